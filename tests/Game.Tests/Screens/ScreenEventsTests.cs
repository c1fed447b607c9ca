using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Services;
using StackTide.Game.Tests.Support;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Screens;

/// <summary>
/// What the screens send to analytics and the banner, read back from the stand-ins' records while a player plays a
/// launch from its splash.
/// </summary>
public sealed class ScreenEventsTests
{
    private static readonly HashSet<string> ScreenEvents =
    [
        "Start_Play", "Restart_PauseMenu", "Restart_Gameover", "GameOver_Score", "GameOver_Height",
        "Revive_Yes", "Revive_NoThanks", "Revive_Score", "Revive_Height",
    ];

    /// <summary>A launch with the tutorial passed, past its splash on the main menu.</summary>
    private static (ServiceRun run, GameSession s) Launch(string? config = null)
    {
        var run = new ServiceRun(config, st => st.SetInt(Globals.TutorialPassedKey, 1));
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        return (run, new GameSession(run));
    }

    private static List<string> Sent(ServiceRun run) => run.EventNames().Where(ScreenEvents.Contains).ToList();

    private static string Param(ServiceRun run, string eventName, string param) =>
        (string)run.Records(LocalAnalytics.EventsFile).Last(r => (string)r["event"]! == eventName)["params"]![param]!;

    /// <summary>Throws placed pieces into the water until the run is over; returns on the frame it ends.</summary>
    internal static void LoseTheRun(GameSession s)
    {
        while (!Globals.isGameOver)
        {
            s.Seconds(3.1f);
            int slot = Enumerable.Range(0, 3).First(i => s.PieceInSlot(i) is not null);
            var piece = s.DropOnTower(slot, 0f);
            s.Seconds(0.3f);
            piece.Transform.Position = new Vector3(7f, -0.5f, 0);
            piece.GetComponent<RigidBody2D>()!.LinearVelocity = new Vector2(0, -6f);
            for (int i = 0; i < 60 && !Globals.isGameOver; i++) s.Frames();
        }
    }

    public enum Route { PauseRestart, ResultsRestart, ReviveWithNoAdLoaded, Decline, ReviveWithAd }

    public static TheoryData<Route, string?, string[]> Paths => new()
    {
        { Route.PauseRestart, null, ["Start_Play", "Restart_PauseMenu"] },
        { Route.ResultsRestart, """{ "ads": { "rewarded": { "fill": 0 } } }""", ["Start_Play", "GameOver_Score", "GameOver_Height", "Restart_Gameover"] },
        // The offer came with a loaded ad that went stale before the press.
        { Route.ReviveWithNoAdLoaded, """{ "ads": { "rewarded": { "loads": ["fill"], "fill": 0, "expireSeconds": 40 } } }""",
            ["Start_Play", "Revive_Yes", "Revive_NoThanks", "GameOver_Score", "GameOver_Height"] },
        { Route.Decline, null, ["Start_Play", "Revive_NoThanks", "GameOver_Score", "GameOver_Height"] },
        { Route.ReviveWithAd, null, ["Start_Play", "Revive_Yes", "Revive_Score", "Revive_Height"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_screens_send_their_events_in_the_order_the_player_causes_them(Route path, string? config, string[] expected)
    {
        var (run, s) = Launch(config);
        using var _ = run;
        Assert.Empty(Sent(run));
        s.Click("PlayButton");
        Assert.Equal(["Start_Play"], Sent(run));
        s.Seconds(0.7f);

        if (path == Route.PauseRestart)
        {
            var before = s.Screens;
            s.Click("PauseButton");
            s.Seconds(0.5f);
            s.Click("RestartButton");
            s.Frames(2);
            Assert.NotSame(before, s.Screens);
            Assert.True(s.Screens.InGameUI.SceneObject.ActiveSelf);
            Assert.Equal(expected, Sent(run));
            // The event goes before the interstitial request and the reload that follow it.
            var lines = run.Log.Entries.Select(e => e.Message).ToList();
            Assert.InRange(lines.IndexOf("[Firebase] Logged event 'Restart_PauseMenu'"), 0, lines.IndexOf(AdsManager.FirstOpenAdRequestCountKey) - 1);
            return;
        }

        LoseTheRun(s);
        var (score, height) = s.Screens.LastRun;
        var results = s.Screens.GameOverUI;
        if (path == Route.ResultsRestart)
        {
            // Sent as the results start, while the pop-in runs and nothing has counted yet.
            Assert.Equal(expected[..3], Sent(run));
            Assert.Equal("0", results.gameOverScore!.Text);
            s.Seconds(3.4f);
            s.Click(results.RestartBtn.GetComponent<Button>()!);
            s.Frames(2);
            Assert.Equal(expected, Sent(run));
        }
        else
        {
            s.Seconds(0.5f);
            Assert.True(s.Screens.ReviveUI.SceneObject.ActiveSelf);
            Assert.Equal(["Start_Play"], Sent(run));
            if (path == Route.ReviveWithNoAdLoaded)
            {
                for (int i = 0; i < 60 * 40 && AdsManager.Instance!.isRewardedReady(); i++) s.Frames();
                Assert.False(AdsManager.Instance!.isRewardedReady());
            }
            s.Click(path == Route.Decline ? "NoThanksButton" : "ReviveButton");
            Assert.Equal(expected, Sent(run));
            if (path == Route.ReviveWithAd)
            {
                Assert.True(run.AdViews.RewardedPage.ActiveSelf);
                Assert.Equal(score.ToString(), Param(run, "Revive_Score", "score"));
                Assert.Equal(height.ToString(), Param(run, "Revive_Height", "height"));
            }
            else Assert.Equal("0", results.gameOverScore!.Text);
        }
        if (path != Route.ReviveWithAd)
        {
            Assert.Equal(score.ToString(), Param(run, "GameOver_Score", "score"));
            Assert.Equal(height.ToString(), Param(run, "GameOver_Height", "height"));
            Assert.True(score > 0);
        }
        // The first interstitial requests of an installation are skipped with an error line of their own.
        Assert.DoesNotContain(run.Errors, e => e != AdsManager.FirstOpenAdRequestCountKey);
    }
}
