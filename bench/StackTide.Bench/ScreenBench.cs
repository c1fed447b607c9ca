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
    /// Restarts from the pause menu and Home from it, as a player presses them: the frame that runs the load at its end
    /// and the frame after it (the new scene's first-frame calls), timed and their bytes counted.
    /// </summary>
    private static void Reloads()
    {
        using var tour = new ScreenTour();
        tour.Seconds(2.5f);
        tour.ToMenu();
        tour.Seconds(1f);
        tour.ToPlay();
        tour.Seconds(1f);
        int loadedAt = -1, frame = 0;
        tour.Host.Scenes.SceneLoaded += _ => loadedAt = frame;
        var restart = new List<(double LoadMs, double FirstMs, long Bytes)>();
        var home = new List<(double LoadMs, double FirstMs, long Bytes)>();
        for (int i = 0; i < Loads; i++)
        {
            bool toHome = i % 2 == 1;
            tour.ToPause();
            tour.Seconds(0.3f);
            tour.Press(toHome ? "HomeButton" : "RestartButton");
            loadedAt = -1;
            var times = new List<(double Ms, long Bytes)>();
            for (frame = 0; loadedAt < 0 || frame <= loadedAt + 1; frame++)
            {
                if (frame > 600) throw new InvalidOperationException("the press loaded no scene");
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                tour.Host.RunFrame(ScreenTour.Frame);
                times.Add((Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - b0));
            }
            var load = times[loadedAt];
            var first = times[loadedAt + 1];
            (toHome ? home : restart).Add((load.Ms, first.Ms, load.Bytes + first.Bytes));
            tour.Seconds(1f);
            if (toHome) tour.ToPlay();
            tour.Seconds(1f);
        }
        Console.WriteLine($"  reloads of the game scene ({Loads / 2} restarts and {Loads / 2} Home presses from the pause menu, alternating; the first of each not counted):");
        Console.WriteLine("  press     load frame ms (median, max)  first frame ms (median, max)  both, max  MB (median)");
        Print("Restart", restart.Skip(1).ToList());
        Print("Home", home.Skip(1).ToList());

        static void Print(string what, List<(double LoadMs, double FirstMs, long Bytes)> xs)
        {
            var load = xs.Select(x => x.LoadMs).Order().ToArray();
            var first = xs.Select(x => x.FirstMs).Order().ToArray();
            double both = xs.Max(x => x.LoadMs + x.FirstMs);
            double mb = xs.Select(x => x.Bytes).Order().ElementAt(xs.Count / 2) / 1e6;
            Console.WriteLine($"  {what,-8}  {load[load.Length / 2],8:0.00} {load[^1],8:0.00}  {"",11}  {first[first.Length / 2],8:0.00} {first[^1],8:0.00}  {"",11}  {both,7:0.00}  {mb,6:0.00}");
        }
    }
}
