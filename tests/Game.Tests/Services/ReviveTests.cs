/*
 * Plays one launch for each way a rewarded ad can end. The path is shared up to the revive click:
 * splash, menu, three lost pieces, then the offer. A switch then acts out the ad's outcome, and
 * the checks after it cover first what holds for each outcome and then the two endings. LoseAPiece
 * costs a life through the physics rather than by setting a counter, and AssertTrayOut checks that
 * the tray has left its camera's view.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Services;

/// <summary>
/// The whole revive of a launch on the stand-ins, played as a player meets it: the last life goes, the offer slides in,
/// the revive button starts the rewarded house ad, and the ad's end decides between the run going on and the results.
/// </summary>
public sealed class ReviveTests
{
    public enum Outcome { WatchedToTheEnd, ClosedEarly, FailsToDisplay }

    [Theory]
    [InlineData(Outcome.WatchedToTheEnd)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.FailsToDisplay)]
    public void A_rewarded_ad_revives_the_lost_run_only_when_watched_to_its_reward(Outcome outcome)
    {
        // Spliced into the config as a bare JSON true or false, so a failing display is staged
        // before the launch.
        string displayFails = outcome == Outcome.FailsToDisplay ? "true" : "false";
        using var run = new ServiceRun($$"""{ "ads": { "rewarded": { "displayFails": {{displayFails}}, "seconds": 5 } } }""",
            s => s.SetInt(Globals.TutorialPassedKey, 1));
        // An empty object lets the remote config fetch succeed with no values. Without the file
        // the fetch would log an error, and the check for no errors at the end would fail.
        File.WriteAllText(run.PathOf(Sdks.Local.LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        var s = new GameSession(run);
        var screens = s.Screens;
        var display = screens.InGameUI;
        int LivesShown() => display.LivesUI.Count(o => o.ActiveSelf);

        s.Click("PlayButton");
        s.Seconds(0.7f);
        Assert.True(run.AdViews.BannerStrip.ActiveSelf);
        for (int life = 0; life < 3; life++)
        {
            s.Seconds(3.1f);
            LoseAPiece(s);
        }
        Assert.True(Globals.isGameOver);
        Assert.Equal(0, LivesShown());

        // The offer instead of the results, while display and tray leave.
        s.Seconds(0.5f);
        Assert.True(screens.ReviveUI.SceneObject.ActiveSelf);
        Assert.False(display.SceneObject.ActiveSelf);
        Assert.False(screens.GameOverUI.SceneObject.ActiveSelf);
        AssertTrayOut(s);
        // Counted before the click, so that the one request that follows the ad can be told from
        // earlier ones.
        int requests = run.Info.Count(m => m == "Rewarded requested");

        s.Click("ReviveButton");
        s.Frames(2);
        var page = run.AdViews.RewardedPage;
        switch (outcome)
        {
            case Outcome.WatchedToTheEnd:
                Assert.True(page.ActiveSelf);
                Assert.Equal("Reward in 5", run.AdViews.RewardedCountdown.Text);
                // Just past the ad's 5 seconds. The run is revived with 3 lives while the page is
                // still open; the close button only ends the ad.
                s.Seconds(5.1f);
                Assert.False(Globals.isGameOver);
                Assert.Equal(3, LivesShown());
                run.Click(run.AdViews.RewardedClose);
                break;
            case Outcome.ClosedEarly:
                Assert.True(page.ActiveSelf);
                // 2 of the 5 seconds, so the reward has not been earned when the page closes.
                s.Seconds(2f);
                run.Click(run.AdViews.RewardedClose);
                break;
            case Outcome.FailsToDisplay:
                Assert.False(page.ActiveSelf);
                break;
        }
        s.Seconds(1.5f);

        Assert.False(page.ActiveSelf);
        Assert.False(screens.ReviveUI.SceneObject.ActiveSelf);
        var events = run.EventNames();
        // Taking the offer logs these three in this order, whatever becomes of the ad.
        Assert.Equal(["Revive_Yes", "Revive_Score", "Revive_Height"], events.Where(e => e.StartsWith("Revive_")).ToArray());
        // Another rewarded ad is requested after each outcome, a failed display included.
        Assert.Equal(requests + 1, run.Info.Count(m => m == "Rewarded requested"));
        // "RV" stands in the events only if the ad was shown; closing it early still counts as
        // shown.
        Assert.Equal(outcome != Outcome.FailsToDisplay, events.Contains("RV"));
        Assert.Equal(outcome == Outcome.ClosedEarly, run.Info.Contains("User closed the ad before earning reward"));
        if (outcome == Outcome.WatchedToTheEnd)
        {
            // The run goes on where it stood: display and tray back, banner up, and the next piece places.
            Assert.Equal(3, LivesShown());
            Assert.True(display.SceneObject.ActiveSelf);
            Assert.False(screens.GameOverUI.SceneObject.ActiveSelf);
            Assert.True(run.AdViews.BannerStrip.ActiveSelf);
            Assert.DoesNotContain("GameOver_Score", events);
            int placed = s.PlacedPieces().Count;
            // Slot 0 may have been emptied by the lost pieces, in which case slot 1 is used.
            s.DropOnTower(s.PieceInSlot(0) is null ? 1 : 0, 0f);
            Assert.Equal(placed + 1, s.PlacedPieces().Count);
        }
        else
        {
            Assert.True(Globals.isGameOver);
            Assert.True(screens.GameOverUI.SceneObject.ActiveSelf);
            Assert.False(display.SceneObject.ActiveSelf);
            AssertTrayOut(s);
            Assert.Contains("GameOver_Score", events);
            Assert.Contains("GameOver_Height", events);
        }
        Assert.Empty(run.Errors);
    }

    /// <summary>Places a piece on the platform, then throws it into the water, as a tower that sheds a piece does.</summary>
    private static void LoseAPiece(GameSession s)
    {
        // Earlier losses empty slots, so the first filled one is taken; First throws if all three
        // are empty.
        int slot = Enumerable.Range(0, 3).First(i => s.PieceInSlot(i) is not null);
        var piece = s.DropOnTower(slot, 0f);
        s.Seconds(0.3f);
        // The piece has had 0.3 seconds on the platform. It is then put well to the side and sent
        // downwards, so it misses the tower and the 0.6 seconds that follow can register the loss.
        piece.Transform.Position = new Vector3(7f, -0.5f, 0);
        piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -6f);
        s.Seconds(0.6f);
    }

    private static void AssertTrayOut(GameSession s)
    {
        // OrthographicSize is half the height of the view, so the camera's y minus it is the
        // bottom edge. Even a renderer's top must lie below that.
        float bottom = s.TrayCam.Transform.Position.Y - s.TrayCam.OrthographicSize;
        foreach (var r in s.Screens.ShapeTray!.GetComponentsInChildren<Renderer>())
            Assert.True(r.WorldBounds.Max.Y < bottom, $"{r.Name} reaches {r.WorldBounds.Max.Y}, above the view's bottom {bottom}");
    }
}
