using System.Numerics;
using Raylib_cs;

namespace StackTide.Engine.Raylib;

/// <summary>The rim of a radial fill in a rectangle's 0..1 coordinates, without a window.</summary>
public static class RadialFill
{
    /// <summary>
    /// Points along the rectangle's edge from the origin side's middle, sweeping <paramref name="fill"/> of a full turn
    /// (clockwise or not), with every corner passed on the way; the fill is the fan of triangles from the centre
    /// through consecutive points. Returns how many points were written (at most 7; none for an empty fill).
    /// </summary>
    public static int Rim(FillOrigin origin, bool clockwise, float fill, Span<Vector2> into)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f) return 0;
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = fill * 360f, dir = clockwise ? -1f : 1f;
        int n = 0;
        into[n++] = OnEdge(start);
        // Corners sit at 45° + k·90°; the first one past the start (in the sweep's direction) lies 45° on.
        for (float passed = 45f; passed < sweep; passed += 90f)
            into[n++] = OnEdge(start + dir * passed);
        into[n++] = OnEdge(start + dir * sweep);
        return n;
    }

    private static Vector2 OnEdge(float degrees)
    {
        float rad = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float reach = Math.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * (0.5f / reach);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
