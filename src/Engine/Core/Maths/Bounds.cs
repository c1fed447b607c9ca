/*
 * Stores a centre and half-size and derives the corners on demand, so growing the box goes to
 * corners and back.
 */
using System.Numerics;

namespace StackTide.Engine;

/// <summary>Axis-aligned box: centre and half-extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    internal Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    internal void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, so adding (2, 0, 0) to it gives centre (1, 0, 0)
    /// and extents (1, 0, 0).
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    public override readonly string ToString() => $"Center {Center}, Extents {Extents}";
}
