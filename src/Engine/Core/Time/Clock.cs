/*
 * Turns each raw frame time into a bounded unscaled step and a scaled one, and adds them to
 * running totals that Time exposes to game code. BeginFrame advances them together; FixedTime and
 * InPhysicsStep are set from outside the class.
 */
namespace StackTide.Engine;

/// <summary>The host's clocks.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameDelta = 1f / 3f;

    private readonly Func<double>? _realTime;
    private float _timeScale = 1f;

    internal Clock(Func<double>? realTime) => _realTime = realTime;

    public float TimeScale
    {
        get => _timeScale;
        // NaN needs its own test because NaN < 0 is false. The throw comes before the assignment,
        // so a rejected value leaves the old scale; 0 stops scaled time while unscaled time runs
        // on.
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more") : value;
    }

    public float UnscaledDeltaTime { get; private set; }
    internal float ScaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; internal set; }
    internal int FrameCount { get; private set; }
    internal bool InPhysicsStep { get; set; }

    /// <summary>-1: as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;

    /// <summary>Seconds since the host started: wall-clock in a window, the sum of frame times when headless.</summary>
    internal double RealTimeSinceStart => _realTime?.Invoke() ?? UnscaledTime;

    internal void BeginFrame(float rawDelta)
    {
        // Clamp would let NaN through and spoil the totals for good, so non-finite input counts as
        // 0. A 1 s stall counts as 1/3 s, which at scale 0.5 adds about 0.167 s to ScaledTime.
        float dt = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameDelta) : 0f;
        UnscaledDeltaTime = dt;
        ScaledDeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        ScaledTime += ScaledDeltaTime;
        FrameCount++;
    }
}
