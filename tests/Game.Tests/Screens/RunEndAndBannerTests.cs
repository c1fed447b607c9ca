/*
 * Plays whole runs, from the splash to the results, to check when a revive is offered and when the
 * banner is visible. Launch starts the local services and wraps the loaded main scene in a
 * GameSession. The tests then lose runs on purpose and read the screens, the banner and the
 * recorded analytics events. A JSON config sets how rewarded ads behave, which decides the path
 * taken at the end of a run.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Services;
using StackTide.Game.Tests.Support;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Screens;

/// <summary>The end of a run between the revive offer and the results, and where the banner stands, on the stand-ins.</summary>
public sealed class RunEndAndBannerTests
{
    /// <summary>
    /// The tutorial flag and the remote config file are in place before the splash starts. The
    /// scene check stops a test early if the splash has not led to the main scene within 3.2
    /// seconds. The caller owns the returned run and disposes it.
    /// </summary>
    private static (ServiceRun run, GameSession s) Launch(string? config = null)
    {
        var run = new ServiceRun(config, st => st.SetInt(Globals.TutorialPassedKey, 1));
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        return (run, new GameSession(run));
    }

    /// <summary>
    /// An offer needs two conditions. The first two cases each break one of them, and the last
    /// meets both.
    /// </summary>
    public enum Case { RevivesUsedUpWithAReadyAd, AReviveLeftButNoAdLoaded, AReviveLeftAndAReadyAd }

    [Theory]
    [InlineData(Case.RevivesUsedUpWithAReadyAd, """{ "ads": { "rewarded": { "seconds": 1 } } }""", false)]
    [InlineData(Case.AReviveLeftButNoAdLoaded, """{ "ads": { "rewarded": { "fill": 0 } } }""", false)]
    [InlineData(Case.AReviveLeftAndAReadyAd, null, true)]
    public void The_end_of_a_run_offers_a_revive_only_with_one_left_and_a_ready_ad(Case c, string? config, bool offered)
    {
        var (run, s) = Launch(config);
        using var _ = run;
        var screens = s.Screens;
        s.Click("PlayButton");
        s.Seconds(0.7f);
        if (c == Case.RevivesUsedUpWithAReadyAd)
        {
            // The one revive of the run, watched to its reward; the next ad loads meanwhile.
            ScreenEventsTests.LoseTheRun(s);
            s.Seconds(0.5f);
            s.Click("ReviveButton");
            s.Seconds(1.2f);
            run.Click(run.AdViews.RewardedClose);
            s.Seconds(1.5f);
            Assert.False(Globals.isGameOver);
        }

        ScreenEventsTests.LoseTheRun(s);
        // This guards the setup: when the revives are used up an ad is still ready, so the missing
        // offer can only come from the revive count.
        Assert.Equal(c != Case.AReviveLeftButNoAdLoaded, AdsManager.Instance!.isRewardedReady());
        // The event count is taken as the run ends, so anything sent while the offer waits shows
        // up as a difference two seconds later.
        int recorded = run.EventNames().Count;
        bool gameOverSent = run.EventNames().Contains("GameOver_Score");
        // The results start on the very frame the run ends.
        Assert.Equal(!offered, screens.GameOverUI.SceneObject.ActiveSelf);
        Assert.Equal(!offered, gameOverSent);

        s.Seconds(2f);
        Assert.Equal(offered, screens.ReviveUI.SceneObject.ActiveSelf);
        Assert.Equal(!offered, screens.GameOverUI.SceneObject.ActiveSelf);
        Assert.False(screens.InGameUI.SceneObject.ActiveSelf);
        if (offered)
        {
            // The offer waits for a press and tells analytics nothing meanwhile.
            Assert.Equal(recorded, run.EventNames().Count);
            Assert.DoesNotContain(run.EventNames(), e => e.StartsWith("Revive_") || e.StartsWith("GameOver_"));
        }
    }

    [Fact]
    public void The_banner_hides_on_the_menu_shows_in_play_hides_on_the_results_and_shows_after_a_restart()
    {
        // With a fill of 0 no rewarded ad loads, so the lost run goes straight to the results with
        // no revive offer in between.
        var (run, s) = Launch("""{ "ads": { "rewarded": { "fill": 0 } } }""");
        using var _ = run;
        var banner = run.AdViews.BannerStrip;
        Assert.False(banner.ActiveSelf);

        s.Click("PlayButton");
        s.Seconds(0.3f);
        Assert.True(banner.ActiveSelf);

        ScreenEventsTests.LoseTheRun(s);
        Assert.False(banner.ActiveSelf);
        // The banner is checked at the loss and again 3.4 seconds later, so it may not return
        // while the results are up.
        s.Seconds(3.4f);
        Assert.False(banner.ActiveSelf);

        s.Click(s.Screens.GameOverUI.RestartBtn.GetComponent<Button>()!);
        // Two frames are enough for the reload. The restart leads straight back into play, which
        // is why the menu is inactive and the banner is visible without another press.
        s.Frames(2);
        Assert.False(s.Screens.MainMenuUI.ActiveSelf);
        Assert.True(banner.ActiveSelf);
    }
}
