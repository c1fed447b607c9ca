using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// A running animation of the tween layer. It steps once a frame at the host's tween point, on scaled time unless
/// told otherwise, and ends by completing (end values, completion callback) or by being killed.
/// Configure it with the extension methods in <see cref="TweenSettings"/> right after creating it.
/// </summary>
public abstract class Tween
{
    private float _elapsed;
    private bool _started;
    private bool _paused;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback;
    internal SceneObject? BoundObject;

    protected Tween(float duration)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : throw new ArgumentOutOfRangeException(nameof(duration), "a tween needs a finite duration");
    }

    /// <summary>The object animated (a transform, a renderer, a label...); kill-by-target matches it.</summary>
    internal object? Target { get; set; }
    internal object? Id { get; set; }
    /// <summary>Seconds of one cycle.</summary>
    internal float Duration { get; set; }
    internal float Delay { get; set; }
    /// <summary>Number of cycles; -1 repeats without end.</summary>
    internal int Loops { get; set; } = 1;
    internal LoopType LoopType { get; set; }
    internal Ease Ease { get; set; } = Tweens.DefaultEase;
    internal float Overshoot { get; set; } = Tweens.DefaultOvershoot;
    /// <summary>Runs on unscaled time: it goes on while the time scale is 0.</summary>
    internal bool IsUnscaled { get; set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    internal bool IsComplete { get; private set; }
    internal bool IsPlaying => IsActive && !_paused && (Parent is null || Parent.IsPlaying);
    /// <summary>Whether the tween has passed its delay and taken its start values.</summary>
    internal bool HasStarted => _started;
    internal bool IsInSequence => Parent is not null;

    /// <summary>Seconds from the start of the delay to the end of the last cycle (infinity for endless loops).</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void Pause() => _paused = true;
    internal void Play() => _paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end values and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
        OnStopped();
        Invoke(KillCallback);
    }

    /// <summary>Jumps to the end values (the end of the current cycle for endless loops) and completes.</summary>
    internal void Complete()
    {
        if (!IsActive) return;
        Finish(Loops >= 0 ? Loops : CycleAt(_elapsed) + 1);
    }

    /// <summary>Ends without any callback: its target or bound object is gone.</summary>
    internal void KillSilently()
    {
        if (!IsActive) return;
        IsActive = false;
        OnStopped();
    }

    internal void Advance(float dt) => Goto(_elapsed + dt);

    /// <summary>Moves to <paramref name="time"/> seconds since the tween began (delay included) and applies the values there.</summary>
    internal void Goto(float time)
    {
        if (!IsActive) return;
        if (IsGone()) { KillSilently(); return; }
        _elapsed = time;
        if (time < Delay) return;
        if (!EnsureStarted()) return;
        float pos = time - Delay;
        if (Loops >= 0 && pos >= Duration * Loops) { Finish(Loops); return; }
        // An endless tween of no length cannot loop: it ends at once.
        if (Loops < 0 && Duration <= 0f) { Finish(1); return; }
        int cycle = CycleAt(time);
        float p = Duration <= 0f ? 1f : (pos - cycle * Duration) / Duration;
        Render(cycle, p);
        if (!IsActive) return;
        Invoke(UpdateCallback);
    }

    private bool EnsureStarted()
    {
        if (_started) return true;
        _started = true;
        Begin();
        Invoke(StartCallback);
        return IsActive;
    }

    private void Finish(int cycles)
    {
        if (IsGone()) { KillSilently(); return; }
        if (!EnsureStarted()) return;
        RenderEnd(Math.Max(1, cycles));
        if (!IsActive) return;
        Invoke(UpdateCallback);
        if (!IsActive) return;
        IsComplete = true;
        IsActive = false;
        OnStopped();
        Invoke(CompleteCallback);
        Invoke(KillCallback);
    }

    private int CycleAt(float time)
    {
        if (Duration <= 0f) return 0;
        int c = (int)MathF.Floor(Math.Max(0f, time - Delay) / Duration);
        return Loops > 0 ? Math.Min(c, Loops - 1) : c;
    }

    /// <summary>Progress within a cycle folded for yoyo loops (odd cycles run backwards).</summary>
    protected float Fold(int cycle, float p) => LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - p : p;

    protected float Eased(float p) => Easing.Evaluate(Ease, p, Overshoot);

    /// <summary>Takes the start values (at the end of the delay).</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the values at progress <paramref name="p"/> of cycle <paramref name="cycle"/>.</summary>
    protected virtual void Render(int cycle, float p) { }

    /// <summary>Applies the values at the end of <paramref name="cycles"/> cycles.</summary>
    protected virtual void RenderEnd(int cycles) => Render(cycles - 1, 1f);

    internal virtual void OnStopped() { }

    /// <summary>True when the target or the bound object has been destroyed.</summary>
    internal virtual bool IsGone() => Gone(Target) || (BoundObject is not null && BoundObject.IsDestroyed);

    internal static bool Gone(object? o) => o switch
    {
        null => false,
        EngineObject e => e.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    internal virtual bool Matches(object targetOrId, object? normalised) =>
        (Id is not null && Id.Equals(targetOrId)) || (Target is not null && ReferenceEquals(Target, normalised));

    internal void EnsureConfigurable()
    {
        if (_started) throw new InvalidOperationException("a tween cannot be changed once it has started");
    }

    private static void Invoke(Action? a) => a?.Invoke();
}
