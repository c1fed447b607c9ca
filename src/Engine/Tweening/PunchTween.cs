using System.Numerics;

namespace StackTide.Engine;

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

    internal Vector3 Punch { get; }
    /// <summary>Swings out and back, counted as pairs.</summary>
    internal int Vibrato { get; }
    /// <summary>How far each swing back goes past the start, as a share of the swing out (0..1).</summary>
    internal float Elasticity { get; }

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
