using System.Diagnostics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Scenes;
using StackTide.Tests.Shared;

namespace StackTide.Bench;

/// <summary>
/// Every screen of a launch on the service stand-ins, in the headless host: bytes a frame on each once it has settled;
/// then the cost of loading the game scene again (a restart) with its first frame: time and bytes.
/// </summary>
internal static class ScreenBench
{
    private const int Frames = 300;
    private const int Loads = 30;

    public static void Run()
    {
        Console.WriteLine($"screens: a launch on the service stand-ins in the headless host, {Frames} frames of 1/60 s on each screen after 2 s there");
        // A first tour warms up the JIT and is not printed.
        Tour(Frames);
        Console.WriteLine("  screen    B/frame");
        foreach (var (screen, bytes) in Tour(Frames)) Console.WriteLine($"  {screen,-8} {bytes,8:0.0}");
        Reloads();
    }

    /// <summary>Bytes a frame on each screen of one launch, each frame run by <paramref name="frame"/> (none: the headless host's).</summary>
    public static List<(ScreenTour.Screen Screen, double Bytes)> Tour(int frames, Action<GameHost>? frame = null)
    {
        var result = new List<(ScreenTour.Screen, double)>();
        using var tour = new ScreenTour(frame);
        tour.Visit(settle: 2f, screen =>
        {
            int n = screen == ScreenTour.Screen.Splash ? Math.Min(frames, 20) : frames;
            long before = GC.GetAllocatedBytesForCurrentThread();
            tour.Frames(n);
            result.Add((screen, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n));
        });
        return result;
    }

    /// <summary>
    /// Restarts from the pause menu and Home from it, as a player presses them: the frame that runs the load at its end,
    /// the frame after it (the new scene's first-frame calls) and the rest of the second after, timed and their bytes
    /// counted. <paramref name="timedFrame"/> runs one frame and says its milliseconds (none: the headless host's update).
    /// </summary>
    public static void Reloads(Func<GameHost, double>? timedFrame = null, int loads = Loads)
    {
        timedFrame ??= static h =>
        {
            long t0 = Stopwatch.GetTimestamp();
            h.RunFrame(ScreenTour.Frame);
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        };
        List<(double Ms, long Bytes)>? recording = null;
        using var tour = new ScreenTour(h =>
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double ms = timedFrame(h);
            recording?.Add((ms, GC.GetAllocatedBytesForCurrentThread() - b0));
        });
        tour.Seconds(2.5f);
        tour.ToMenu();
        tour.Seconds(1f);
        tour.ToPlay();
        tour.Seconds(1f);
        int loadedAt = -1;
        tour.Host.Scenes.SceneLoaded += _ => loadedAt = recording!.Count;
        var restart = new List<Press>();
        var home = new List<Press>();
        for (int i = 0; i < loads; i++)
        {
            bool toHome = i % 2 == 1;
            tour.ToPause();
            tour.Seconds(0.3f);
            tour.Press(toHome ? "HomeButton" : "RestartButton");
            loadedAt = -1;
            var times = recording = [];
            for (int n = 0; loadedAt < 0 || times.Count <= loadedAt + 1; n++)
            {
                if (n > 600) throw new InvalidOperationException("the press loaded no scene");
                tour.Frames(1);
            }
            tour.Seconds(1f);
            recording = null;
            // The load runs at the end of a frame, before that frame's time is added: loadedAt is its index.
            var load = times[loadedAt];
            var first = times[loadedAt + 1];
            (toHome ? home : restart).Add(new Press(load.Ms, first.Ms, load.Bytes + first.Bytes,
                times.Count(t => t.Ms > 16.0), times.Count(t => t.Ms > 33.0), times.Where((_, k) => k < loadedAt || k > loadedAt + 1).Max(t => t.Ms)));
            if (toHome) tour.ToPlay();
            tour.Seconds(1f);
        }
        Console.WriteLine($"  reloads of the game scene ({loads / 2} restarts and {loads / 2} Home presses from the pause menu, alternating; the first of each not counted),");
        Console.WriteLine("  from the press to 1 s after the load:");
        Console.WriteLine("  press     load frame ms (median, max)  first frame ms (median, max)  other frames max ms  frames over 16 / 33 ms (most in one press)  MB (median)");
        Print("Restart", restart.Skip(1).ToList());
        Print("Home", home.Skip(1).ToList());

        static void Print(string what, List<Press> xs)
        {
            var load = xs.Select(x => x.LoadMs).Order().ToArray();
            var first = xs.Select(x => x.FirstMs).Order().ToArray();
            double mb = xs.Select(x => x.Bytes).Order().ElementAt(xs.Count / 2) / 1e6;
            Console.WriteLine($"  {what,-8}  {load[load.Length / 2],8:0.00} {load[^1],8:0.00}  {"",11}  {first[first.Length / 2],8:0.00} {first[^1],8:0.00}  {"",11}  {xs.Max(x => x.OthersMaxMs),8:0.00}  {"",10}  {xs.Max(x => x.Over16),4} / {xs.Max(x => x.Over33),-4} {"",30}  {mb,6:0.00}");
        }
    }

    private readonly record struct Press(double LoadMs, double FirstMs, long Bytes, int Over16, int Over33, double OthersMaxMs);
}
