using StackTide.Engine;
using StackTide.Game.Scenes;

namespace StackTide.Game.Tests.Services;

/// <summary>The rewarded ad's hand-over in the game scene, after the splash, as the revive offer starts it.</summary>
public sealed class ReviveTests
{
    public enum Outcome { WatchedToTheEnd, ClosedEarly, FailsToDisplay }

    [Theory]
    [InlineData(Outcome.WatchedToTheEnd)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.FailsToDisplay)]
    public void A_rewarded_ad_revives_the_lost_run_only_when_watched_to_its_reward(Outcome outcome)
    {
        string config = outcome == Outcome.FailsToDisplay ? """{ "ads": { "rewarded": { "displayFails": true } } }""" : "{}";
        using var run = new ServiceRun(config);
        File.WriteAllText(run.PathOf(Sdks.Local.LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        var rules = run.Host.FindFirst<GameManager>()!;
        var screens = run.Host.FindFirst<UIManager>()!;
        var display = run.Host.FindFirst<InGameUI>()!;
        int LivesShown() => display.LivesUI.Count(o => o.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            rules.TryDeductLife();
            run.Seconds(3.1f);
        }
        Assert.True(Globals.isGameOver);
        Assert.Equal(0, LivesShown());

        var ads = AdsManager.Instance!;
        Assert.True(ads.isRewardedReady());
        ads.SetGameManager(rules);
        ads.SetUIManager(screens);
        int requests = run.Info.Count(m => m == "Rewarded requested");
        ads.ShowRewarded();
        run.Frames(2);
        var page = run.AdViews.RewardedPage;

        switch (outcome)
        {
            case Outcome.WatchedToTheEnd:
                Assert.True(page.ActiveSelf);
                Assert.Equal("Reward in 5", run.AdViews.RewardedCountdown.Text);
                run.Seconds(5.1f);
                Assert.False(Globals.isGameOver);
                Assert.Equal(3, LivesShown());
                Assert.True(run.AdViews.BannerStrip.ActiveSelf);
                Assert.Equal(requests, run.Info.Count(m => m == "Rewarded requested"));
                run.Click(run.AdViews.RewardedClose);
                break;
            case Outcome.ClosedEarly:
                run.Seconds(2f);
                run.Click(run.AdViews.RewardedClose);
                run.Seconds(6f);
                Assert.Contains("User closed the ad before earning reward", run.Info);
                break;
            case Outcome.FailsToDisplay:
                Assert.False(page.ActiveSelf);
                break;
        }
        run.Frames(2);

        bool revived = outcome == Outcome.WatchedToTheEnd;
        Assert.False(page.ActiveSelf);
        Assert.Equal(!revived, Globals.isGameOver);
        Assert.Equal(revived ? 3 : 0, LivesShown());
        Assert.Equal(outcome == Outcome.ClosedEarly, run.Info.Contains("User closed the ad before earning reward"));
        Assert.Equal(requests + 1, run.Info.Count(m => m == "Rewarded requested"));
        Assert.Equal(outcome != Outcome.FailsToDisplay, run.EventNames().Contains("RV"));
        Assert.Empty(run.Errors);
    }
}
