using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>The real executable in a real window on a virtual X display.</summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    // The palette; each cell's face is a grey between 0.82 and 0.9 tinted by one of these.
    internal static readonly (string name, byte r, byte g, byte b)[] Palette =
    [
        ("#D43F3B", 0xD4, 0x3F, 0x3B), ("#EEBA4B", 0xEE, 0xBA, 0x4B), ("#3F60E3", 0x3F, 0x60, 0xE3),
        ("#43B950", 0x43, 0xB9, 0x50), ("#9464D8", 0x94, 0x64, 0xD8), ("#E86A45", 0xE8, 0x6A, 0x45),
    ];

    private bool NoXvfb()
    {
        if (GameProcess.XvfbRun is not null) return false;
        output.WriteLine("Skipped: xvfb-run is not installed, so no window can be opened here.");
        return true;
    }

    [Fact]
    public void Screenshot_of_the_opening_shows_the_main_menu_over_sky_and_platform_with_tray_and_display_out_of_view()
    {
        if (NoXvfb()) return;
        using var data = new TempDir();
        string shot = Path.Combine(data.Path, "shots", "frame300.png");

        // The splash stays 3 s; frames of at least 1/60 s put frame 300 well into the game scene.
        var run = GameProcess.RunUnderXvfb(["--frames", "300", "--screenshot", shot, "--data-dir", data.Path, "--seed", "7"]);
        output.WriteLine(run.ToString());

        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        string log = File.ReadAllText(Path.Combine(data.Path, "stacktide.log"));
        // Where a sound device exists (CI opens ALSA's null device) the cues go to it; elsewhere the game says it is silent.
        Assert.True(log.Contains("Audio: playing through the default sound device.") || log.Contains("the game runs silent"), log);
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null)
            Assert.Contains("Audio: playing through the default sound device.", log);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Sky beside the menu: blue, lighter towards the horizon.
        var zenith = png[20, 300];
        var lower = png[20, 580];
        Assert.True(zenith.b > zenith.r + 60, $"no blue sky up high, found {zenith}");
        Assert.True(lower.r + lower.g > zenith.r + zenith.g, $"the sky does not lighten downwards: {zenith} above {lower}");

        // The stone platform stands across the middle of the lower half: warm grey, red above blue.
        int stone = 0;
        for (int y = 560; y < 760; y++)
            for (int x = 120; x < 420; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > b + 12 && r > 110 && r < 210 && Math.Abs(r - g) < 25) stone++;
            }
        Assert.True(stone > 8000, $"no platform: {stone} stone pixels");

        // The menu: the white title up high and the big orange play button in the middle.
        int title = 0, play = 0;
        for (int y = 120; y < 250; y++)
            for (int x = 0; x < png.Width; x++)
                if (png[x, y] is { r: > 245, g: > 245, b: > 245 }) title++;
        for (int y = 440; y < 580; y++)
            for (int x = 100; x < 440; x++)
                if (png[x, y] is { r: > 200, g: > 100 and < 190, b: < 90 }) play++;
        Assert.True(title > 3000, $"no title ({title} white pixels)");
        Assert.True(play > 15000, $"no play button ({play} orange pixels)");

        // Until play is pressed the tray and the display are out of view: no piece at the bottom, no heart anywhere.
        foreach (var (name, r, g, b) in Palette)
        {
            int n = FaceMatches(png, r, g, b).Count(p => p.y > 780);
            Assert.True(n < 50, $"{n} {name} face pixels at the bottom: the tray is in view");
        }
        int hearts = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (png[x, y] is { r: > 180, g: < 90, b: < 100 }) hearts++;
        Assert.True(hearts < 50, $"{hearts} heart pixels: the display is in view");
    }

    [Fact]
    public void The_splash_shows_the_title_over_the_sky_and_the_house_banner_once_the_ad_service_is_up()
    {
        if (NoXvfb()) return;
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, "services.json"), """{ "ads": { "initLatency": 0, "banner": { "loadLatency": 0 } } }""");
        string shot = Path.Combine(data.Path, "splash.png");

        // A frame's time is capped at 1/3 s, so frame 8 comes before the splash's 3 s are over.
        var run = GameProcess.RunUnderXvfb(["--frames", "8", "--screenshot", shot, "--data-dir", data.Path]);
        output.WriteLine(run.ToString());

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("AppLovin MAX initialized", run.Stdout);
        var png = Png.Load(shot);
        var zenith = png[270, 40];
        Assert.True(zenith.b > zenith.r + 60, $"no blue sky up high, found {zenith}");
        int ink = 0, banner = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (y is > 280 and < 420 && Near(p, (23, 43, 77), 30)) ink++;
                if (Near(p, (33, 92, 158), 12)) { if (y > 870) banner++; else Assert.Fail($"a banner pixel at ({x}, {y})"); }
            }
        Assert.True(ink > 3000, $"no title across the middle ({ink} ink pixels)");
        Assert.True(banner > 20000, $"no banner strip at the bottom ({banner} pixels)");
    }

    [Fact]
    public void Sigterm_ends_the_frame_loop_cleanly()
    {
        if (NoXvfb()) return;
        using var data = new TempDir();
        // The log file appears once the game is running; terminate it then and report its exit status.
        string script = """
            $GAME --data-dir "$DIR" & pid=$!
            i=0; while [ ! -e "$DIR/stacktide.log" ] && [ $i -lt 600 ]; do sleep 0.1; i=$((i+1)); done
            sleep 1; kill -TERM $pid; wait $pid; echo "status=$?"
            """;
        var run = GameProcess.ShellUnderXvfb(script, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());
        Assert.Contains("status=0", run.Stdout);
    }

    [Fact]
    public void A_window_hidden_mid_drag_sends_the_piece_back_to_its_slot()
    {
        if (NoXvfb()) return;
        if (!File.Exists("/usr/bin/xdotool") || !File.Exists("/usr/bin/xwininfo"))
        {
            output.WriteLine("Skipped: xdotool and xwininfo are needed to drive the mouse and hide the window.");
            return;
        }
        using var data = new TempDir();
        string shot = Path.Combine(data.Path, "after.png");
        // The window gives its focus away first, so nothing but its hiding can tell it that the button went up
        // elsewhere; then the pointer comes back over the shown window with no button held.
        // The tutorial is passed, so no demo block swings through the sky; play is clicked once the game scene
        // has loaded after the splash (it logs its remote-configuration fetch then).
        string script = $$"""
            echo '{"TutorialPassed": 1}' > "$DIR/settings.json"
            $GAME --data-dir "$DIR" --frames 720 --screenshot "{{shot}}" & pid=$!
            w=$(xdotool search --sync --name '^StackTide$' | head -1)
            i=0; while ! grep -q 'Fetching data' "$DIR/stacktide.log" 2>/dev/null && [ $i -lt 300 ]; do sleep 0.1; i=$((i+1)); done
            sleep 0.5
            xdotool mousemove --window $w 270 505 mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 1
            xdotool windowfocus --sync $(xwininfo -root | awk '/Window id/ {print $4}')
            xdotool mousemove --window $w 270 784 mousedown 1
            for y in 760 720 680 640 600 560 520; do sleep 0.05; xdotool mousemove --window $w 270 $y; done
            sleep 0.3; xdotool windowunmap --sync $w
            sleep 0.3; xdotool mouseup 1
            sleep 0.3; xdotool windowmap --sync $w
            sleep 0.2; xdotool mousemove --window $w 100 300
            wait $pid; echo "status=$?"
            """;
        var run = GameProcess.ShellUnderXvfb(script, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());
        Assert.Contains("status=0", run.Stdout);

        // No piece face in the sky between the display and the platform; three in the tray, above the banner.
        var png = Png.Load(shot);
        int inSky = 0, inTray = 0;
        foreach (var (_, r, g, b) in Palette)
            foreach (var (_, y) in FaceMatches(png, r, g, b))
                if (y is > 150 and < 600) inSky++;
                else if (y is > 700 and < 880) inTray++;
        Assert.True(inSky < 50, $"{inSky} piece pixels float in the sky");
        Assert.True(inTray > 450, $"only {inTray} piece pixels in the tray");
    }

    public static TheoryData<string, string, string> DataFolders => new()
    {
        // environment variable set, its value below the temporary folder, where the files go below it
        { "XDG_DATA_HOME", "xdg", "xdg/StackTide" },
        { "HOME", "home", "home/.local/share/StackTide" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void Without_data_dir_the_files_go_to_the_standard_data_folder(string variable, string value, string expected)
    {
        if (NoXvfb()) return;
        using var tmp = new TempDir();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["HOME"] = Path.Combine(tmp.Path, "home") };
        env[variable] = Path.Combine(tmp.Path, value);
        var run = GameProcess.RunUnderXvfb(["--frames", "2"], env);
        output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(Path.Combine(tmp.Path, expected, "stacktide.log")), $"no log in {expected}");
    }

    internal static List<(int x, int y)> FaceMatches(Png png, byte r, byte g, byte b)
    {
        var found = new List<(int, int)>();
        float cc = r * r + g * g + b * b;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (pr, pg, pb) = png[x, y];
                float s = (pr * r + pg * g + pb * b) / cc;
                if (s < 0.78f || s > 0.94f) continue;
                if (MathF.Abs(pr - s * r) <= 10 && MathF.Abs(pg - s * g) <= 10 && MathF.Abs(pb - s * b) <= 10) found.Add((x, y));
            }
        return found;
    }

    private static bool Near((byte r, byte g, byte b) p, (int r, int g, int b) q, int tolerance) =>
        Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance;

    private static int CountNear(Png png, (byte r, byte g, byte b) colour, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (Near(png[x, y], colour, tolerance)) n++;
        return n;
    }
}
