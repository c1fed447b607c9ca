/*
 * Picks a blend function for T once and keeps it as a delegate, so tween steps call it without
 * testing the type again.
 */
using System.Numerics;

namespace StackTide.Engine;

/// <summary>Linear blending of the value kinds a tween can animate.</summary>
internal static class Interp<T> where T : struct
{
    /// <summary>
    /// Runs once per T, on first use; an unsupported T surfaces there as a
    /// TypeInitializationException. The factor is not clamped: incremental loops pass values above
    /// 1.
    /// </summary>
    public static readonly Func<T, T, float, T> Lerp = Make();

    private static Func<T, T, float, T> Make()
    {
        // Integers subtract in double so that distant ends cannot overflow; 0 to 5 at 0.5 gives
        // 2.5, rounded to 3.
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
        // The cast holds because the matched arm built its delegate for exactly this T.
        return (Func<T, T, float, T>)f;
    }
}
