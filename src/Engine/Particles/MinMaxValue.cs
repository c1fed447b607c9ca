namespace StackTide.Engine;

public enum MinMaxMode { Constant, TwoConstants, Curve, TwoCurves }

/// <summary>
/// A particle setting that is a constant, a random value between two constants, a curve over the effect's
/// duration, or a random value between two curves. Curves are scaled by <see cref="CurveMultiplier"/> when the
/// effect samples them; the raw data stays readable by mode.
/// </summary>
public sealed class MinMaxValue
{
    public MinMaxMode Mode { get; set; }
    public float Constant { get; set; }
    internal float ConstantMin { get; set; }
    public float ConstantMax { get; set; }
    /// <summary>The curve of <see cref="MinMaxMode.Curve"/>, and the upper curve of <see cref="MinMaxMode.TwoCurves"/>.</summary>
    public Curve? CurveMax { get; set; }
    /// <summary>The lower curve of <see cref="MinMaxMode.TwoCurves"/>.</summary>
    public Curve? CurveMin { get; set; }
    internal float CurveMultiplier { get; set; } = 1f;

    public static MinMaxValue Of(float constant) => new() { Mode = MinMaxMode.Constant, Constant = constant };
    public static MinMaxValue Between(float min, float max) => new() { Mode = MinMaxMode.TwoConstants, ConstantMin = min, ConstantMax = max };
    public static MinMaxValue OfCurve(Curve curve, float multiplier = 1f) => new() { Mode = MinMaxMode.Curve, CurveMax = curve, CurveMultiplier = multiplier };

    public static MinMaxValue BetweenCurves(Curve min, Curve max, float multiplier = 1f) =>
        new() { Mode = MinMaxMode.TwoCurves, CurveMin = min, CurveMax = max, CurveMultiplier = multiplier };

    /// <summary>The value at <paramref name="time01"/> of the effect's cycle, <paramref name="random01"/> choosing between the bounds.</summary>
    internal float Sample(float time01, float random01) => Mode switch
    {
        MinMaxMode.Constant => Constant,
        MinMaxMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random01,
        MinMaxMode.Curve => (CurveMax?.Evaluate(time01) ?? 0f) * CurveMultiplier,
        _ => Lerp(CurveMin?.Evaluate(time01) ?? 0f, CurveMax?.Evaluate(time01) ?? 0f, random01) * CurveMultiplier,
    };

    internal MinMaxValue Clone() => new()
    {
        Mode = Mode,
        Constant = Constant,
        ConstantMin = ConstantMin,
        ConstantMax = ConstantMax,
        CurveMax = CurveMax?.Clone(),
        CurveMin = CurveMin?.Clone(),
        CurveMultiplier = CurveMultiplier,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
