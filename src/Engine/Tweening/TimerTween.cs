namespace StackTide.Engine;

/// <summary>A tween that only waits, then completes: a delayed call when given a completion callback.</summary>
public sealed class TimerTween : Tween
{
    internal TimerTween(float duration) : base(duration) { }
}
