/*
 * Pins the stored setting names, the starting values of the static Globals and the defaults read
 * on an empty data folder, and checks that a scene reload keeps the flags.
 */
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Core;

public class GlobalsTests
{
    [Fact]
    public void Keys_and_first_values_are_the_stored_names()
    {
        // Globals are static and may carry values from an earlier test, so they are reset before
        // being read.
        Globals.ResetForNewProcess();
        Assert.Equal(
            ["BestScore", "BestHeight", "TutorialPassed", "SoundToggle", "VibrationToggle"],
            [Globals.BestScoreKey, Globals.BestHeightKey, Globals.TutorialPassedKey, Globals.soundToggleKey, Globals.vibrationToggleKey]);
        Assert.Equal(20L, Globals.cooldown_int);
        Assert.Equal(60L, Globals.cooldown_int_bg);
        Assert.False(Globals.isGameOver || Globals.GameRestarted || Globals.VibrationOnFlag || Globals.AdsManagerInit);
    }

    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        // The fresh GUID names a folder with nothing stored, so each read falls back to the
        // default passed in.
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "stacktide-" + Guid.NewGuid()) });
        Assert.Equal(0, Settings.GetInt(Globals.BestScoreKey, 0));
        Assert.Equal(0, Settings.GetInt(Globals.BestHeightKey, 0));
        Assert.Equal(0, Settings.GetInt(Globals.TutorialPassedKey, 0));
        Assert.Equal(1, Settings.GetInt(Globals.soundToggleKey, 1));
        Assert.Equal(1, Settings.GetInt(Globals.vibrationToggleKey, 1));
    }

    [Fact]
    public void Flags_survive_a_scene_reload()
    {
        using var host = new GameHost();
        host.Scenes.Register("A", () => new SceneObject("thing"));
        host.Scenes.LoadNow("A");
        Globals.GameRestarted = true;
        host.Scenes.Load("A");
        // Load is only a request here; the frame gives it the chance to take effect.
        host.RunFrame(1 / 60f);
        Assert.True(Globals.GameRestarted);
        Globals.ResetForNewProcess();
    }
}
