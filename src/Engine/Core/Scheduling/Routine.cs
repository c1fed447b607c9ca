using System.Collections;

namespace StackTide.Engine;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal readonly Stack<IEnumerator> _stack = new();
    internal Component Owner { get; }
    internal double WakeScaled = double.NegativeInfinity;
    internal double WakeUnscaled = double.NegativeInfinity;
    internal Routine? Awaited;
    /// <summary>Frame of the last step; a routine takes at most one step per frame.</summary>
    internal int SteppedFrame = -1;
    internal bool IsRunning { get; set; } = true;
}
