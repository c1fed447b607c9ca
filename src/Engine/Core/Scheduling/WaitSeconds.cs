namespace StackTide.Engine;

/// <summary>Yield this from a timed routine to wait for seconds of scaled time.</summary>
public sealed class WaitSeconds(float seconds)
{
    internal float Seconds { get; } = seconds;
}
