using System.Runtime.InteropServices;
using StackTide.Bench;

// dotnet run -c Release --project bench/StackTide.Bench -- [stability|cost|tweens|presentation|scene|screens|placement|window|all]
// (window needs a display: xvfb-run -a -s '-screen 0 720x1280x24' ...; all leaves it out)
string what = args.Length > 0 ? args[0].ToLowerInvariant() : "all";
if (what == "window-bare") return StartUpRuns.BareChild();
// One part of the window mode alone, when working on it.
if (what == "window-startup") { StartUpRuns.Run(); return 0; }
if (what == "window-screens") return WindowBench.ScreensOnly();
string[] known = ["stability", "cost", "tweens", "presentation", "scene", "screens", "placement", "window", "all"];
if (args.Length > 1 || !known.Contains(what))
{
    Console.Error.WriteLine("usage: StackTide.Bench [stability|cost|tweens|presentation|scene|screens|placement|window|all]");
    return 2;
}

// The headless host reports the missing sound device on every start; only errors matter here.
StackTide.Engine.Log.MinimumLevel = StackTide.Engine.LogLevel.Error;
Console.WriteLine($"StackTide benchmarks: {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} processors, {CpuModel()}");
if (what is "stability" or "all") StabilityBench.Run();
if (what is "cost" or "all") CostBench.Run();
if (what is "tweens" or "all") TweenBench.Run();
if (what is "presentation" or "all") PresentationBench.Run();
if (what is "scene" or "all") SceneBench.Run();
if (what is "screens" or "all") ScreenBench.Run();
if (what is "placement" or "all") PlacementBench.Run();
if (what is "window") return WindowBench.Run();
return 0;

static string CpuModel()
{
    try
    {
        foreach (var line in File.ReadLines("/proc/cpuinfo"))
            if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
    }
    catch (IOException) { }
    catch (UnauthorizedAccessException) { }
    return "unknown CPU";
}
