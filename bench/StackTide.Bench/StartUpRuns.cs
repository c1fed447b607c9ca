using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using StackTide.Engine.Raylib;

namespace StackTide.Bench;

/// <summary>
/// Fresh processes: the game as its run command starts it, with the frame record on and the mouse scripted, and a
/// bare raylib window; start to first frame and the first ten seconds' frames. The mouse presses PLAY once the splash
/// has given way to the menu and places two pieces; a run whose pieces did not both land (its score says) fails the bench.
/// </summary>
internal static class StartUpRuns
{
    private const int Runs = 3;
    private const string FrameTimesVariable = "STACKTIDE_FRAME_TIMES";
    /// <summary>The game's last frame of each run, to see that the scripted mouse placed its two pieces.</summary>
    private static readonly string LastShot = Path.Combine(Path.GetTempPath(), "stacktide-window-bench-last.png");

    // Seconds from the window's appearing: the splash stands for 3 s, then the menu; the tray slides in after PLAY.
    private const double PlayAt = 4.5, FirstPieceAt = 6.0, SecondPieceAt = 8.5;
    /// <summary>Two pieces landed in a row: 4 for the first, 8 for the second of the streak.</summary>
    private const string BothLanded = "12";

    public static void Run()
    {
        string repo = RepoRoot();
        var (play, press0, carry0, press1, carry1) = Gestures();
        Console.WriteLine(Inv($"  mouse (window pixels): PLAY {play} at {PlayAt} s, slot 0 {press0} -> {carry0} at {FirstPieceAt} s, slot 1 {press1} -> {carry1} at {SecondPieceAt} s"));
        var bare = new List<double>();
        var game = new List<(double First, double[] Work, double MaxDelta, string Worst)>();
        // One run of each first, not counted: the game's build (if the run command makes one) and the disk caches.
        RunGame(repo, play, press0, carry0, press1, carry1);
        RunBare();
        for (int i = 0; i < Runs; i++)
        {
            bare.Add(RunBare());
            game.Add(RunGame(repo, play, press0, carry0, press1, carry1));
        }
        Console.WriteLine("  run  start to first frame ms (game / bare raylib, ratio)  first 10 s: frames  max  p99  p95  median ms  over 16 ms  largest dt  worst frames (s after first: ms)");
        for (int i = 0; i < Runs; i++)
        {
            var g = game[i];
            var w = (double[])g.Work.Clone();
            Array.Sort(w);
            Console.WriteLine(Inv($"  {i + 1,3}  {g.First,8:0} / {bare[i],4:0}, {g.First / bare[i],4:0.00}x {"",28}{w.Length,6} {w[^1],5:0.0} {P(w, 0.99),4:0.0} {P(w, 0.95),4:0.0} {P(w, 0.5),6:0.00} {w.Count(x => x > 16.0),11} {g.MaxDelta * 1000,8:0} ms  {g.Worst}"));
        }
        double gm = Med(game.Select(g => g.First)), bm = Med(bare);
        Console.WriteLine($"  the last run's last frame: {LastShot}");
        Console.WriteLine(Inv($"  median start to first frame: game {gm:0} ms, bare raylib {bm:0} ms, {gm / bm:0.00}x; frames over 16 ms a run: {string.Join(", ", game.Select(g => g.Work.Count(x => x > 16.0)))}"));
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * q) - 1)];

    private static double Med(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "StackTide.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Window pixels (y down) of the menu's PLAY button, of the two first tray slots and of the finger that carries
    /// each above the platform.
    /// </summary>
    private static (Vector2, Vector2, Vector2, Vector2, Vector2) Gestures()
    {
        Vector2 play;
        using (var tour = new StackTide.Tests.Shared.ScreenTour())
        {
            tour.Seconds(2.5f);
            tour.ToMenu();
            play = tour.Host.FindAll<StackTide.Engine.Button>().First(b => b.Name == "PlayButton").Rect.WorldRect.Center;
        }
        using var scene = new GameScene(seed: 1, groundWidth: 6f);
        int h = scene.Host.ScreenHeight;
        Vector2 Flip(Vector2 p) => new(p.X, h - p.Y);
        return (Flip(play), Flip(scene.SlotOnScreen(0)), Flip(scene.FingerFor(0, new Vector2(-1f, 1.4f))),
                Flip(scene.SlotOnScreen(1)), Flip(scene.FingerFor(1, new Vector2(1.5f, 1.4f))));
    }

    // ---- the bare window, in a child process of this bench ----

    /// <summary>The child: the window as the game opens it, one cleared frame, then the time since process start.</summary>
    public static int BareChild()
    {
        using var self = Process.GetCurrentProcess();
        var started = self.StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        double beforeInit = (DateTime.Now - started).TotalMilliseconds;
        var init = Stopwatch.StartNew();
        Raylib.InitWindow(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight, RaylibWindow.Title);
        Console.Error.WriteLine(Inv($"T bare before-init {beforeInit:0} init {init.Elapsed.TotalMilliseconds:0}"));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - started).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(Inv($"first-frame-ms {ms:0.0}"));
        return 0;
    }

    private static double RunBare()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (!Environment.ProcessPath!.EndsWith("StackTide.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(StartUpRuns).Assembly.Location);
        psi.ArgumentList.Add("window-bare");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("first-frame-ms ", StringComparison.Ordinal)) return double.Parse(line[15..], CultureInfo.InvariantCulture);
        throw new InvalidOperationException("the bare window printed no time: " + output + p.StandardError.ReadToEnd());
    }

    // ---- the game ----

    private static (double First, double[] Work, double MaxDelta, string Worst) RunGame(string repo, Vector2 play, Vector2 press0, Vector2 carry0, Vector2 press1, Vector2 carry1)
    {
        string dir = Directory.CreateTempSubdirectory("stacktide-bench-").FullName;
        string times = Path.Combine(dir, "frames.txt");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, RedirectStandardOutput = true, RedirectStandardError = true };
        // One seed, so every run's tray offers the same pieces: the gestures' spots suit those (an upright I would not fit).
        foreach (var a in new[] { "run", "--project", "src/StackTide", "--", "--frames", "780", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--screenshot", LastShot }) psi.ArgumentList.Add(a);
        psi.Environment[FrameTimesVariable] = times;
        using var game = Process.Start(psi)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        string? window = null;
        for (int i = 0; i < 600 && window is null && !game.HasExited; i++)
        {
            window = Xdotool("search", "--name", "^StackTide$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is null) Thread.Sleep(20);
        }
        if (window is not null)
        {
            // Times from the window's appearing; the scene loads and shows its first frame well before the first press.
            var clock = Stopwatch.StartNew();
            Click(window, clock, PlayAt, play);
            Gesture(window, clock, FirstPieceAt, press0, carry0);
            Gesture(window, clock, SecondPieceAt, press1, carry1);
        }
        if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        if (!File.Exists(times))
            throw new InvalidOperationException($"the game wrote no frame times (exit {game.ExitCode}): {string.Join(" | ", output.TakeLast(12))}");
        var lines = File.ReadAllLines(times);
        Directory.Delete(dir, recursive: true);
        string score = lines.FirstOrDefault(l => l.StartsWith("note score ", StringComparison.Ordinal))?["note score ".Length..] ?? "not recorded";
        if (score != BothLanded)
            throw new InvalidOperationException($"the scripted mouse did not land both pieces: the run ended on score {score}, not {BothLanded} (its last frame: {LastShot})");

        double first = double.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var frames = lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => l.Split(' ')).Select(f => (At: double.Parse(f[1], CultureInfo.InvariantCulture), Work: double.Parse(f[2], CultureInfo.InvariantCulture), Delta: double.Parse(f[3], CultureInfo.InvariantCulture)))
            .Where(f => f.At > first && f.At <= first + 10_000).ToArray();
        var worst = frames.OrderByDescending(f => f.Work).Take(3).Select(f => Inv($"{(f.At - first) / 1000:0.00}: {f.Work:0.0}"));
        return (first, frames.Select(f => f.Work).ToArray(), frames.Max(f => f.Delta), string.Join(", ", worst));
    }

    private static void Click(string window, Stopwatch clock, double at, Vector2 point)
    {
        WaitUntil(clock, at);
        Xdotool("mousemove", "--window", window, Px(point.X), Px(point.Y));
        // Down and up a few frames apart, as a hand clicks; both in one frame would be a click the window never sees.
        Xdotool("mousedown", "1");
        WaitUntil(clock, at + 0.1);
        Xdotool("mouseup", "1");
    }

    private static void Gesture(string window, Stopwatch clock, double at, Vector2 press, Vector2 carry)
    {
        WaitUntil(clock, at);
        Xdotool("mousemove", "--window", window, Px(press.X), Px(press.Y));
        Xdotool("mousedown", "1");
        for (int i = 1; i <= 15; i++)
        {
            WaitUntil(clock, at + 0.1 + i * 0.033);
            var p = Vector2.Lerp(press, carry, i / 15f);
            Xdotool("mousemove", "--window", window, Px(p.X), Px(p.Y));
        }
        WaitUntil(clock, at + 1.0);
        Xdotool("mouseup", "1");
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static void WaitUntil(Stopwatch clock, double seconds)
    {
        double left = seconds - clock.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string s = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return s;
    }
}
