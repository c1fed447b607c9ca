using System.Diagnostics;

namespace StackTide.Engine;

/// <summary>A wall clock that starts at zero, for the real window.</summary>
public static class WallClock
{
    public static Func<double> StartNew()
    {
        var sw = Stopwatch.StartNew();
        return () => sw.Elapsed.TotalSeconds;
    }
}
