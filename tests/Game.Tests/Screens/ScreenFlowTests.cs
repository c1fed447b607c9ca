/*
 * Plays the game scene through a GameSession: clicks, piece presses and simulated seconds go in,
 * and panel activity, positions, label texts, sound plays and stored settings are read back. The
 * private helpers give the tray's resting height and check that the tray is out of view or a panel
 * at home. The tests take their expected times from the slides and counts, so the waits between
 * assertions are part of what is tested. A click on home or restart reloads the scene and replaces
 * the UIManager, so s.Screens has to be read again afterwards. Time, Globals and
 * SoundManager.Instance are static, reached without going through the session.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Screens;

/// <summary>The screens of the game scene played with the mouse as a player meets them: menu, tutorial, pause, results, reloads.</summary>
public class ScreenFlowTests
{
    private static float TrayY(GameSession s) => s.Screens.ShapeTray!.Transform.Position.Y;

    /// <summary>Where the tray rests in view: its slots a margin above the tray camera's bottom edge.</summary>
    private static float TrayHome(GameSession s) => s.TrayCam.Transform.Position.Y - s.TrayCam.OrthographicSize + Scenes.MainScene.TrayBottomMargin;

    /// <summary>The tray is wholly below the tray camera's view.</summary>
    private static void AssertTrayOut(GameSession s)
    {
        // The camera's position is the middle of its view and OrthographicSize is half the view's
        // height, so the difference is the bottom edge.
        float bottom = s.TrayCam.Transform.Position.Y - s.TrayCam.OrthographicSize;
        // The top edge of each renderer is compared, because a tray whose centre is out of view
        // could still show the upper part of a tall piece.
        foreach (var r in s.Screens.ShapeTray!.GetComponentsInChildren<Renderer>())
            Assert.True(r.WorldBounds.Max.Y < bottom, $"{r.Name} reaches {r.WorldBounds.Max.Y}, above the view's bottom {bottom}");
    }

    private static void AssertAtHome(SceneObject panel, Vector2 home)
    {
        // Activity is checked first because position alone proves nothing: a panel that has been
        // slid out is hidden and put back at its home.
        Assert.True(panel.ActiveSelf, $"{panel.Name} is hidden");
        Assert.Equal(home.Y, panel.GetComponent<UIRect>()!.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_first_game_opens_on_the_menu_shows_the_hand_a_second_after_play_and_the_display_at_the_first_piece()
    {
        using var s = new GameSession(atMenu: true);
        var ui = s.Screens;
        var display = ui.InGameUI.SceneObject;
        Assert.True(ui.MainMenuUI.ActiveSelf);
        Assert.Equal("0", s.Find<MainMenuUI>().mainMenuBestScore!.Text);
        Assert.Equal("0m", s.Find<MainMenuUI>().mainMenuBestHeight!.Text);
        // The display went out at once: hidden, back at its home.
        Assert.False(display.ActiveSelf);
        Assert.Equal(Vector2.Zero, display.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.False(ui.PauseMenuUI.SceneObject.ActiveSelf);
        AssertTrayOut(s);
        Assert.Equal(1f, Time.TimeScale);

        s.Click("PlayButton");
        // The checks at 0.9 s and 1.1 s after the press bracket the hand's one-second delay. The
        // menu must be gone and the tray already at rest by the first of them.
        s.Seconds(0.9f);
        Assert.False(ui.tutorial.SceneObject.ActiveSelf);
        Assert.False(ui.MainMenuUI.ActiveSelf);
        Assert.Equal(TrayHome(s), TrayY(s), 0.001f);
        s.Seconds(0.2f);
        Assert.True(ui.tutorial.SceneObject.ActiveSelf);
        Assert.False(display.ActiveSelf);

        // The hand's fingertip stands over the demo block as the camera shows it, wherever the block has moved to.
        s.Seconds(0.5f);
        var tutorial = ui.tutorial;
        var block = s.MainCam.WorldToScreenPoint(tutorial.O2_Block.Transform.Position).XY();
        var hand = tutorial.UI_HandHolder.Transform.Position.XY();
        // handScreenOffset is multiplied by the canvas's ScaleFactor to bring it to screen units
        // before it is added to the block's screen point. The hand may then be less than one unit
        // away.
        var handCanvas = tutorial.canvas!;
        Assert.True(Vector2.Distance(block + tutorial.handScreenOffset * handCanvas.ScaleFactor, hand) < 1f, $"the hand is at {hand}, the block at {block}");

        // Over a whole back-and-forth the shadow shows exactly while the block is above its threshold.
        var seen = new HashSet<bool>();
        // The comparison is made after each single frame, so a shadow that switches even one frame
        // late fails the test.
        for (int i = 0; i < 150; i++)
        {
            s.Frames();
            bool above = tutorial.O2_Block.Transform.Position.Y > tutorial.yThreshold;
            Assert.Equal(above, tutorial.O2_BlockShadow!.ActiveSelf);
            seen.Add(above);
        }
        // Both states must have occurred; otherwise the loop would also pass with a block that
        // stayed on one side of the threshold.
        Assert.Equal(2, seen.Count);

        // Picking a piece hides the hand, sending it back shows it again, placing one passes the tutorial.
        s.Press(1);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        s.Release();
        Assert.True(tutorial.SceneObject.ActiveSelf);
        // Unlike the press and release above, this really places the piece, which stores the
        // tutorial as passed, hides the hand for good and brings the display in.
        s.DropOnTower(1, 0f);
        Assert.Equal(1, s.Host.Settings.GetInt(Globals.TutorialPassedKey));
        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.True(display.ActiveSelf);
        var passed = ui.InGameUI.TutorialPassedStrings;
        Assert.True(passed.ActiveSelf);
        s.Seconds(0.7f);
        AssertAtHome(display, Vector2.Zero);
        // Together with the 0.7 s above, the checks fall 4.9 s and 5.1 s after the drop, so the
        // message has to stay for about five seconds.
        s.Seconds(4.2f);
        Assert.True(passed.ActiveSelf);
        s.Seconds(0.2f);
        Assert.False(passed.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_game_time_while_its_slides_complete_and_resume_brings_play_back()
    {
        using var s = new GameSession(tutorialPassed: true);
        var ui = s.Screens;
        s.Click("PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        // Taken right after the click and compared for exact equality half a second later: no
        // scaled time may pass during a pause. The menu still reaches its home in that time, so
        // its slide cannot depend on scaled time.
        float gameTime = Time.ScaledTime;
        s.Seconds(0.5f);
        Assert.Equal(gameTime, Time.ScaledTime);
        AssertAtHome(ui.PauseMenuUI.SceneObject, Vector2.Zero);
        Assert.False(ui.InGameUI.SceneObject.ActiveSelf);
        AssertTrayOut(s);

        s.Click("ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        s.Seconds(0.7f);
        Assert.False(ui.PauseMenuUI.SceneObject.ActiveSelf);
        AssertAtHome(ui.InGameUI.SceneObject, Vector2.Zero);
        Assert.Equal(TrayHome(s), TrayY(s), 0.001f);
        // Of the 0.7 s since the resume click, more than 0.5 s must have counted as game time,
        // which shows that the clock runs again and not only that TimeScale was set.
        Assert.True(Time.ScaledTime > gameTime + 0.5f);
    }

    [Theory]
    [InlineData("HomeButton", true)]
    [InlineData("RestartButton", false)]
    public void Home_reloads_into_the_menu_and_restart_straight_into_play(string button, bool atMenu)
    {
        using var s = new GameSession(tutorialPassed: true);
        var before = s.Screens;
        s.Click("PauseButton");
        s.Seconds(0.5f);
        // The button is looked up under the pause menu only, so one of the same name on another
        // panel cannot be pressed. Single fails if the name is missing there or occurs twice.
        s.Click(s.Screens.PauseMenuUI.GetComponentsInChildren<Button>().Single(b => b.Name == button));
        s.Frames(2);
        var after = s.Screens;
        Assert.NotSame(before, after);
        // The old manager must be destroyed as well as replaced, which tells a real reload from a
        // second scene built beside the first.
        Assert.True(before.IsDestroyed);
        // The flag must be down after either reload. Restart differs from home only in the panel
        // that is open: InGameUI for restart, MainMenuUI for home.
        Assert.False(Globals.GameRestarted);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(atMenu, after.MainMenuUI.ActiveSelf);
        Assert.Equal(!atMenu, after.InGameUI.SceneObject.ActiveSelf);
        s.Seconds(0.7f);
        if (atMenu) AssertTrayOut(s);
        else Assert.Equal(TrayHome(s), TrayY(s), 0.001f);
    }

    [Fact]
    public void A_lost_run_without_an_ad_manager_goes_to_the_results_which_keep_a_new_best_in_the_settings_file_and_restart_into_play()
    {
        // The run gets a data directory of its own so that the settings file can be read back from
        // disk below.
        var dir = Directory.CreateTempSubdirectory("stacktide-results-").FullName;
        try
        {
            using var s = new GameSession(tutorialPassed: true, dataDir: dir);
            var ui = s.Screens;
            var sound = SoundManager.Instance!;
            s.DropOnTower(1, 0f);
            s.Seconds(1.5f);
            var rules = s.Find<GameManager>();
            // Three deductions end the run, with 3.1 s between one and the next. No time passes
            // after the third, so the checks that follow see the results from their first frame.
            for (int i = 0; i < 3; i++)
            {
                rules.TryDeductLife();
                if (i < 2) s.Seconds(3.1f);
            }
            var (score, height) = ui.LastRun;
            // One placed piece is worth 4 here. The height of at least 2 m matters further down,
            // where it guarantees at least one tick of the count.
            Assert.Equal(4, score);
            Assert.True(height >= 2, $"the run's height is {height}m");

            // Straight to the results: the panel pops in now, the display and tray leave 0.2 s later.
            s.Frames();
            var results = ui.GameOverUI;
            Assert.True(results.SceneObject.ActiveSelf);
            Assert.True(results.Transform.LocalScale.X < 0.8f);
            Assert.True(ui.InGameUI.SceneObject.ActiveSelf);
            // Long enough for the display and tray to leave, but the counts are still running, so
            // the texts are checked only after another 2.2 s.
            s.Seconds(1f);
            Assert.False(ui.InGameUI.SceneObject.ActiveSelf);
            AssertTrayOut(s);

            s.Seconds(2.2f);
            Assert.Equal(score.ToString(), results.gameOverScore!.Text);
            Assert.Equal($"{height}m", results.gameOverHeight!.Text);
            Assert.Equal($"{height}m", results.gameOverBestHeight!.Text);
            Assert.True(results.isBestScoreTxt.ActiveSelf);
            Assert.True(results.isBestHeightTxt.ActiveSelf);
            // Only the height ticks here, once per full 2 m, so a height of 3 gives 3 / 2 = 1
            // tick. The score of 4 is too small to add one.
            Assert.Equal(height / 2, s.Audio.PlaysOf(sound.countLoopSfx!).Count());
            // A second store opened on the same directory reads the file itself, so the records
            // must have been written to disk and not just held in the running session's memory.
            var stored = new SettingsStore(dir);
            Assert.Equal(score, stored.GetInt(Globals.BestScoreKey));
            Assert.Equal(height, stored.GetInt(Globals.BestHeightKey));

            s.Click(results.RestartBtn.GetComponent<Button>()!);
            s.Frames(2);
            Assert.False(s.Screens.MainMenuUI.ActiveSelf);
            Assert.True(s.Screens.InGameUI.SceneObject.ActiveSelf);
            Assert.False(Globals.GameRestarted);
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before this line
            // removes the directory it works in.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // stored best score and height, the run's score and height, whether each is a new best
    [InlineData(0, 0, 35, 3, true, true)]
    [InlineData(35, 3, 35, 3, false, false)]
    [InlineData(40, 2, 35, 3, false, true)]
    [InlineData(0, 0, 0, 0, false, false)]
    public void Results_count_up_with_a_tick_per_step_and_store_only_a_strictly_better_record_even_while_paused(
        int bestScore, int bestHeight, int score, int height, bool newScore, bool newHeight)
    {
        using var s = new GameSession(tutorialPassed: true, settings: st =>
        {
            // The records go into the settings before the scene is built, so the screens start
            // with them as an earlier run would have left them.
            st.SetInt(Globals.BestScoreKey, bestScore);
            st.SetInt(Globals.BestHeightKey, bestHeight);
        });
        var results = s.Screens.GameOverUI;
        var sound = SoundManager.Instance!;
        // With scaled time stopped, the counts can finish only if they run on unscaled time.
        Time.TimeScale = 0f;
        results.ShowGameOver(score, height, 1f, 1f, 20, 2);
        Assert.Equal(bestScore.ToString(), results.gameOverBestScore!.Text);
        // At 2.05 s the score's verdict is in, but the restart button must still be hidden. It may
        // appear only with the height's verdict, checked at 3.25 s.
        s.Seconds(2.05f);
        Assert.Equal(newScore, results.isBestScoreTxt.ActiveSelf);
        Assert.False(results.RestartBtn.ActiveSelf);
        s.Seconds(1.2f);
        Assert.Equal(newHeight, results.isBestHeightTxt.ActiveSelf);
        Assert.True(results.RestartBtn.ActiveSelf);
        // Each record is kept separately: with 40 and 2 stored, a run of 35 and 3 leaves the score
        // at 40 and raises the height to 3.
        Assert.Equal(Math.Max(score, bestScore), s.Host.Settings.GetInt(Globals.BestScoreKey));
        Assert.Equal(Math.Max(height, bestHeight), s.Host.Settings.GetInt(Globals.BestHeightKey));
        Assert.Equal(Math.Max(score, bestScore).ToString("N0"), results.gameOverBestScore.Text);
        // One tick per full step of 20 points and of 2 m: a run of 35 and 3 gives 35 / 20 + 3 / 2
        // = 1 + 1 = 2 ticks, and a run of 0 and 0 gives none.
        Assert.Equal(score / 20 + height / 2, s.Audio.PlaysOf(sound.countLoopSfx!).Count());
        Assert.Single(s.Audio.PlaysOf(sound.restartAppearSfx!));
    }

    [Fact]
    public void A_revive_pressed_without_an_ad_manager_declines_with_both_clicks_and_shows_the_results()
    {
        using var s = new GameSession(tutorialPassed: true);
        var ui = s.Screens;
        var sound = SoundManager.Instance!;
        // As the offer would stand: the panel in view with the run over.
        ui.ReviveUI.SceneObject.SetActive(true);
        // A slide in of zero length puts the panel at its home at once, so the button can be
        // clicked after a single frame.
        ui.AnimateUI(ui.ReviveUI.SceneObject, false, 0f);
        s.Frames();
        // Earlier plays are counted first, so only the difference made by this press is checked:
        // one click for the revive button and one for the decline it turns into.
        int clicks = s.Audio.PlaysOf(sound.uiClickClip!).Count();
        s.Click("ReviveButton");
        Assert.Equal(clicks + 2, s.Audio.PlaysOf(sound.uiClickClip!).Count());
        // The results are up in the same press, while the revive panel still needs its slide out
        // before it is hidden.
        Assert.True(ui.GameOverUI.SceneObject.ActiveSelf);
        s.Seconds(0.5f);
        Assert.False(ui.ReviveUI.SceneObject.ActiveSelf);
    }
}
