using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>
/// The screens in the real window, clicked through with the mouse as the window delivers it
/// (tests/EndToEnd.Tests/ScenePlayer --screens): the main menu, play with the tutorial hand, pause and resume, a lost
/// run, the results with their new bests, and a restart straight into play. Each picture is checked where the
/// player would look, and the records and both switches must still be in the settings file when the game is started again.
/// </summary>
public sealed class ScreensPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void Menu_play_pause_resume_a_lost_run_results_and_restart_with_the_mouse_look_right_and_keep_records_and_switches()
    {
        if (GameProcess.XvfbRun is null)
        {
            output.WriteLine("Skipped: xvfb-run is not installed, so no window can be opened here.");
            return;
        }
        using var dir = new TempDir();
        string shots = Path.Combine(dir.Path, "shots"), data = Path.Combine(dir.Path, "data");
        var run = GameProcess.RunDllUnderXvfb(GameProcess.ScenePlayerDll, ["--screens", shots, "--data-dir", data, "--seed", "2"], timeout: TimeSpan.FromMinutes(3));
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var facts = Facts(run.Stdout);

        // ---- the flow, as the game saw it ----
        Assert.Equal([1f], facts["menu"]);
        Assert.Equal([1f, 0f], facts["tutorial"]);          // the hand shows, the display waits
        Assert.Equal([1f, 0f, 1f], facts["first_piece"]);   // placed: hand gone, display in
        Assert.Equal([0f, 1f], facts["paused"]);            // time stands still under the pause panel
        Assert.Equal([0f, 0f, 0f], facts["switches"]);      // sound and vibration off, the game muted
        Assert.Equal([1f, 0f, 1f], facts["resumed"]);
        Assert.Equal([1f, 0f], facts["revive_offer"]);      // a rewarded ad is loaded: the offer first, declined
        var results = facts["results"];
        Assert.True(results[0] > 0 && results[1] > 0, $"the run scored {results[0]} and reached {results[1]}m");
        Assert.Equal([1f, 1f], results[2..]);               // a first run sets both records
        Assert.Equal(results[..2], facts["stored_best"]);
        Assert.Equal([0f, 1f, 0f], facts["restarted"]);     // straight into play, a fresh run

        // ---- the pictures ----
        var menu = Png.Load(Path.Combine(shots, "menu.png"));
        Assert.True(Share(menu, facts["menu_play"], IsOrange) > 0.6, "the play button is not the big orange button");
        Assert.True(Share(menu, facts["menu_records"], IsCream) > 0.6, "the records card is missing");
        Assert.True(Count(menu, 0, 140, menu.Width, 130, p => p.r > 245 && p.g > 245 && p.b > 245) > 3000, "no white title at the top");

        var tutorial = Png.Load(Path.Combine(shots, "tutorial.png"));
        var hand = facts["tutorial_hand"];
        Assert.True(Count(tutorial, hand[0], hand[1], hand[2], hand[3], p => p.r > 245 && p.g > 245 && p.b > 245) > 400, "no white hand");
        Assert.True(Count(tutorial, hand[0], hand[1], hand[2], hand[3], p => p.r < 60 && p.g < 80 && p.b < 110) > 150, "the hand has no outline");
        var block = facts["tutorial_block"];
        Assert.InRange(block[0], hand[0], hand[0] + hand[2]);  // the hand stands on the demo block

        var pause = Png.Load(Path.Combine(shots, "pause.png"));
        Assert.True(Share(pause, Inset(facts["pause_panel"], 0.2f), IsCreamOrInk) > 0.3, "no pause panel");
        Assert.True(Count(pause, facts["pause_panel"], IsBlue) > 5000, "no blue switches on the pause panel");

        var revive = Png.Load(Path.Combine(shots, "revive.png"));
        Assert.True(Share(revive, Inset(facts["revive_panel"], 0.2f), IsCreamOrInk) > 0.3, "no revive panel");

        var over = Png.Load(Path.Combine(shots, "results.png"));
        Assert.True(Share(over, Inset(facts["results_panel"], 0.2f), IsCreamOrInk) > 0.4, "no results panel");
        Assert.True(Share(over, Inset(facts["results_badge"], 0.25f), IsGold) > 0.3, "no new-best badge");

        var restart = Png.Load(Path.Combine(shots, "restart.png"));
        Assert.True(Count(restart, restart.Width * 0.65f, 0, restart.Width * 0.35f, 100, IsHeart) > 1500, "no hearts in the display after the restart");
        Assert.False(IsCream(restart[restart.Width / 2, restart.Height / 2]), "a panel still covers the play field");
        // The tray has slid back into view with its pieces above the banner, and the score's ink stands at the top centre.
        int trayPieces = WindowTests.Palette.Count(c => WindowTests.FaceMatches(restart, c.r, c.g, c.b).Count(p => p.y is > 700 and < 880) > 150);
        Assert.InRange(trayPieces, 1, 3);
        Assert.True(Count(restart, 200, 0, 140, 140, p => p.r < 60 && p.g < 80 && p.b < 110) > 300, "no score at the top centre");

        // ---- the records outlive the program ----
        Assert.Equal((int)results[0], Stored(data, "BestScore"));
        var again = GameProcess.RunUnderXvfb(["--data-dir", data, "--frames", "300", "--screenshot", Path.Combine(shots, "again.png")]);
        output.WriteLine(again.ToString());
        Assert.Equal(0, again.ExitCode);
        Assert.Equal((int)results[0], Stored(data, "BestScore"));
        Assert.Equal((int)results[1], Stored(data, "BestHeight"));
        Assert.Equal(0, Stored(data, "SoundToggle"));
        Assert.Equal(0, Stored(data, "VibrationToggle"));
        Assert.True(Share(Png.Load(Path.Combine(shots, "again.png")), facts["menu_play"], IsOrange) > 0.6, "the game did not open on the menu again");
    }

    private static Dictionary<string, float[]> Facts(string stdout)
    {
        var facts = new Dictionary<string, float[]>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            var values = parts.Skip(1).Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN).ToArray();
            if (values.Length > 0 && values.All(v => !float.IsNaN(v))) facts[parts[0]] = values;
        }
        return facts;
    }

    private static int Stored(string dataDir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.GetProperty(key).GetInt32();
    }

    private static float[] Inset(float[] r, float share) =>
        [r[0] + r[2] * share, r[1] + r[3] * share, r[2] * (1 - 2 * share), r[3] * (1 - 2 * share)];

    private static int Count(Png png, float[] r, Func<(byte r, byte g, byte b), bool> what) => Count(png, r[0], r[1], r[2], r[3], what);

    private static int Count(Png png, float x, float y, float w, float h, Func<(byte r, byte g, byte b), bool> what)
    {
        int n = 0;
        for (int py = Math.Max(0, (int)y); py < Math.Min(png.Height, (int)(y + h)); py++)
            for (int px = Math.Max(0, (int)x); px < Math.Min(png.Width, (int)(x + w)); px++)
                if (what(png[px, py])) n++;
        return n;
    }

    private static float Share(Png png, float[] r, Func<(byte r, byte g, byte b), bool> what) =>
        Count(png, r, what) / Math.Max(1f, r[2] * r[3]);

    private static bool IsOrange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 100 and < 190 && p.b < 90;
    private static bool IsCream((byte r, byte g, byte b) p) => p.r > 225 && p.g > 220 && p.b > 205 && p.r >= p.b;
    private static bool IsCreamOrInk((byte r, byte g, byte b) p) => IsCream(p) || (p.r < 90 && p.b > p.r);
    private static bool IsBlue((byte r, byte g, byte b) p) => p.b > 200 && p.r < 100 && p.g is > 110 and < 170;
    private static bool IsGold((byte r, byte g, byte b) p) => p.r > 230 && p.g > 170 && p.b < 110;
    private static bool IsHeart((byte r, byte g, byte b) p) => p.r > 180 && p.g < 90 && p.b < 100;
}
