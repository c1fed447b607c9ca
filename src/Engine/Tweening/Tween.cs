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
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    /// <summary>Number of cycles; -1 repeats without end.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
    public float Overshoot { get; internal set; } = Tweens.DefaultOvershoot;
    /// <summary>Runs on unscaled time: it goes on while the time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPlaying => IsActive && !_paused && (Parent is null || Parent.IsPlaying);
    /// <summary>Whether the tween has passed its delay and taken its start values.</summary>
    public bool HasStarted => _started;
    /// <summary>Seconds this tween has run, delay included.</summary>
    public float Elapsed => _elapsed;
    public bool IsInSequence => Parent is not null;

    /// <summary>Seconds from the start of the delay to the end of the last cycle (infinity for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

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
    public void Complete()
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

/// <summary>A tween of one value from where it stands when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T>? _endFromStart;
    private T _end;
    private T _start;

    /// <param name="endFromStart">when given, the end value is made from the start value once it is read</param>
    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T>? endFromStart = null) : base(duration)
    {
        _get = getter;
        _set = setter;
        _end = end;
        _endFromStart = endFromStart;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    protected override void Begin()
    {
        _start = _get();
        if (_endFromStart is not null) _end = _endFromStart(_start);
    }

    protected override void Render(int cycle, float p)
    {
        float f = Eased(Fold(cycle, p));
        // Incremental loops carry on from where the previous cycle ended.
        if (LoopType == LoopType.Incremental) f += cycle;
        _set(Interp<T>.Lerp(_start, _end, f));
    }

    protected override void RenderEnd(int cycles)
    {
        if (LoopType == LoopType.Incremental) _set(Interp<T>.Lerp(_start, _end, cycles));
        else if (LoopType == LoopType.Yoyo && cycles % 2 == 0) _set(_start);
        else _set(_end);
    }
}

/// <summary>A tween that only waits, then completes: a delayed call when given a completion callback.</summary>
public sealed class TimerTween : Tween
{
    internal TimerTween(float duration) : base(duration) { }
}

/// <summary>Shakes a vector value around where it stood and brings it back there exactly.</summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3 _start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _get = getter;
        _set = setter;
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    public Vector3 Punch { get; }
    /// <summary>Swings out and back, counted as pairs.</summary>
    public int Vibrato { get; }
    /// <summary>How far each swing back goes past the start, as a share of the swing out (0..1).</summary>
    public float Elasticity { get; }

    protected override void Begin() => _start = _get();

    protected override void Render(int cycle, float p) => _set(_start + Punch * Offset(Eased(p)));

    protected override void RenderEnd(int cycles) => _set(_start);

    /// <summary>Share of the punch at progress <paramref name="t"/>: half-sine lobes, alternating in sign and shrinking to 0.</summary>
    internal float Offset(float t)
    {
        int lobes = 2 * Vibrato;
        float x = Math.Clamp(t, 0f, 1f) * lobes;
        int k = (int)MathF.Floor(x);
        if (k >= lobes) return 0f;
        float amplitude = 1f - (float)k / lobes;
        float sign = (k & 1) == 0 ? 1f : -Elasticity;
        return sign * amplitude * MathF.Sin(MathF.PI * (x - k));
    }
}

/// <summary>Linear blending of the value kinds a tween can animate.</summary>
internal static class Interp<T> where T : struct
{
    public static readonly Func<T, T, float, T> Lerp = Make();

    private static Func<T, T, float, T> Make()
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, float>)((a, b, x) => a + (b - a) * x),
            var t when t == typeof(int) => (Func<int, int, float, int>)((a, b, x) => (int)Math.Round(a + ((double)b - a) * x, MidpointRounding.AwayFromZero)),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, Vector2>)((a, b, x) => a + (b - a) * x),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, Vector3>)((a, b, x) => a + (b - a) * x),
            var t when t == typeof(Color) => (Func<Color, Color, float, Color>)Color.LerpUnclamped,
            var t when t == typeof(ColorPair) => (Func<ColorPair, ColorPair, float, ColorPair>)((a, b, x) =>
                new ColorPair(Color.LerpUnclamped(a.Start, b.Start, x), Color.LerpUnclamped(a.End, b.End, x))),
            _ => throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported"),
        };
        return (Func<T, T, float, T>)f;
    }
}

/// <summary>The two end colours of a line.</summary>
public readonly record struct ColorPair(Color Start, Color End);
