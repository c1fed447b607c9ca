namespace StackTide.Engine;

public sealed class HostOptions
{
    /// <summary>Folder of the settings file and the log; null keeps settings in memory and writes no log file.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Wall clock for the real-time readout; null counts frame times (deterministic, for tests).</summary>
    public Func<double>? RealTime { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Tests set this so a failing component call fails the test instead of only being logged.</summary>
    public bool RethrowComponentErrors { get; init; }
}
