using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The least move that takes a piece's square cells clear of the tower, found by sweeping the cells (separating axes
/// against each convex part of the colliders added since the last <see cref="Clear"/>) and keeping the first spot
/// along each tried path where nothing comes nearer than the gap.
/// </summary>
internal sealed class LandingClearance
{
    private const int Directions = 16;
    // A piece comes down from above: lifted, it lands on what it was let go over. A move sideways or down changes
    // what it stands on, so it is taken only where it is much shorter than the lift (clearing a side neighbour).
    private const float SidewaysWeight = 3f;
    // The four axes exact, so that a move along one stays on it.
    private static readonly Vector2[] _fan = Enumerable.Range(0, Directions).Select(k =>
    {
        double angle = Math.PI / 2 + k * (2 * Math.PI / Directions);
        var d = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        return k % (Directions / 4) == 0 ? new Vector2(MathF.Round(d.X), MathF.Round(d.Y)) : d;
    }).ToArray();
    // Sweep positions closer than this to an obstacle's edge count as outside it.
    private const float Tolerance = 1e-5f;

    // The tower near the piece is gathered every drag frame: the corner arrays are kept and reused.
    private readonly List<Vector2[]> _corners = [];
    private readonly List<int> _cornerCounts = [];
    private int _parts;
    private readonly List<(float From, float To)> _blocked = [];
    private readonly List<float> _legs = [];

    public void Clear() => _parts = 0;

    public void Add(Collider2D collider)
    {
        int n = collider.PartCount;
        for (int i = 0; i < n; i++)
        {
            if (_parts == _corners.Count)
            {
                _corners.Add(new Vector2[Collider2D.MaxPartCorners]);
                _cornerCounts.Add(0);
            }
            int count = collider.GetPartCorners(i, _corners[_parts]);
            if (count < 2) continue;
            _cornerCounts[_parts] = count;
            _parts++;
        }
    }

    /// <summary>
    /// The cheapest move, at most <paramref name="maxShift"/> long, after which every square of half-side
    /// <paramref name="half"/> centred on <paramref name="cells"/> lies clear of every obstacle by at least
    /// <paramref name="gap"/> (sideways, and up or down); zero when they already do. False when no such move is that
    /// short. A lift costs its length, a move sideways or down <see cref="SidewaysWeight"/> times its length.
    /// </summary>
    /// <remarks>
    /// The moves tried: straight along a fan of directions; and the two-leg moves that go sideways (or up or down)
    /// just far enough to clear one obstacle, then along the other axis until clear. A piece pressed into the row
    /// below and a side neighbour at once is so moved up by the one depth and sideways by the other.
    /// </remarks>
    public bool TryLeastShift(ReadOnlySpan<Vector2> cells, float half, Vector2 gap, float maxShift, out Vector2 shift)
    {
        shift = Vector2.Zero;
        var h = new Vector2(half) + gap;
        float best = float.PositiveInfinity;
        foreach (var d in _fan)
        {
            float unit = Cost(d);
            float t = FirstClearSpot(cells, Vector2.Zero, h, d, MathF.Min(maxShift, best / unit));
            if (t == 0f) return true;
            if (float.IsFinite(t) && t * unit < best)
            {
                best = t * unit;
                shift = d * t;
            }
        }

        foreach (var axis in (ReadOnlySpan<Vector2>)[Vector2.UnitX, Vector2.UnitY])
        {
            var across = new Vector2(axis.Y, axis.X);
            // Where along this axis one obstacle or another stops or starts blocking: the first legs worth trying.
            _legs.Clear();
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                Gather(cells, Vector2.Zero, h, axis * sign);
                foreach (var (from, to) in _blocked)
                {
                    if (to > 0f && to <= maxShift) _legs.Add(to * sign);
                    if (from > 0f && from <= maxShift) _legs.Add(from * sign);
                }
            }
            foreach (float leg in _legs)
            {
                var first = axis * leg;
                float legCost = Cost(first);
                if (legCost >= best) continue;
                foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var d = across * sign;
                    float t = FirstClearSpot(cells, first, h, d, MathF.Min(maxShift, (best - legCost) / Cost(d)));
                    if (!float.IsFinite(t)) continue;
                    var v = first + d * t;
                    // Cost is the sum of its x and y parts, so the two legs' costs add up.
                    if (legCost + t * Cost(d) < best && v.Length() <= maxShift)
                    {
                        best = legCost + t * Cost(d);
                        shift = v;
                    }
                }
            }
        }
        return float.IsFinite(best);
    }

    private static float Cost(Vector2 v) => MathF.Max(v.Y, 0f) + SidewaysWeight * (MathF.Abs(v.X) + MathF.Max(-v.Y, 0f));

    /// <summary>
    /// How far along <paramref name="d"/>, starting from the cells moved by <paramref name="offset"/>, they first
    /// stand clear; +∞ when not within <paramref name="limit"/>.
    /// </summary>
    private float FirstClearSpot(ReadOnlySpan<Vector2> cells, Vector2 offset, Vector2 half, Vector2 d, float limit)
    {
        Gather(cells, offset, half, d);
        float t = 0f;
        for (bool moved = true; moved;)
        {
            moved = false;
            foreach (var (from, to) in _blocked)
            {
                if (t > from + Tolerance && t < to - Tolerance)
                {
                    t = to;
                    moved = true;
                }
            }
            if (t > limit) return float.PositiveInfinity;
        }
        return t;
    }

    /// <summary>Fills the ranges of distance along <paramref name="d"/> over which some cell overlaps some obstacle.</summary>
    private void Gather(ReadOnlySpan<Vector2> cells, Vector2 offset, Vector2 half, Vector2 d)
    {
        _blocked.Clear();
        foreach (var c in cells)
            for (int p = 0; p < _parts; p++)
                if (SweptOverlap(c + offset, half, d, _corners[p].AsSpan(0, _cornerCounts[p]), out float from, out float to) && to > Tolerance)
                    _blocked.Add((from, to));
    }

    /// <summary>
    /// The open range of distances along <paramref name="d"/> over which an axis-aligned box of half-extents
    /// <paramref name="half"/> overlaps a convex polygon (separating axes: the box's two and the polygon's edge
    /// normals). False when it never does.
    /// </summary>
    private static bool SweptOverlap(Vector2 centre, Vector2 half, Vector2 d, ReadOnlySpan<Vector2> poly, out float from, out float to)
    {
        from = float.NegativeInfinity;
        to = float.PositiveInfinity;
        if (!Narrow(centre, half, d, poly, Vector2.UnitX, ref from, ref to)) return false;
        if (!Narrow(centre, half, d, poly, Vector2.UnitY, ref from, ref to)) return false;
        for (int i = 0; i < poly.Length; i++)
        {
            var edge = poly[(i + 1) % poly.Length] - poly[i];
            if (!Narrow(centre, half, d, poly, new Vector2(-edge.Y, edge.X), ref from, ref to)) return false;
        }
        return true;
    }

    // The axis need not be of unit length: every projection along it scales alike.
    private static bool Narrow(Vector2 centre, Vector2 half, Vector2 d, ReadOnlySpan<Vector2> poly, Vector2 axis, ref float from, ref float to)
    {
        float c = Vector2.Dot(centre, axis);
        float r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y);
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in poly)
        {
            float p = Vector2.Dot(v, axis);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        float speed = Vector2.Dot(d, axis);
        if (MathF.Abs(speed) < 1e-9f) return c - r < max && c + r > min;
        float t1 = (min - (c + r)) / speed;
        float t2 = (max - (c - r)) / speed;
        from = MathF.Max(from, MathF.Min(t1, t2));
        to = MathF.Min(to, MathF.Max(t1, t2));
        return from < to;
    }
}
