namespace StackTide.Engine;

/// <summary>Yield this from a timed routine to wait for seconds of unscaled time.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    internal float Seconds { get; } = seconds;
}
