using System.Numerics;

namespace StackTide.Engine.Raylib;

/// <summary>
/// The two edges of a thick polyline with mitred corners, so a closed outline has no gaps at its corners
/// whichever way it winds. Built into reused lists: one instance serves every line of a frame.
/// </summary>
public sealed class LineMesh
{
    /// <summary>A corner's mitre is cut at this many half widths, so a hairpin turn does not shoot a spike.</summary>
    public const float MiterLimit = 4f;

    private readonly List<Vector2> _points = [];
    private readonly List<float> _along = [];

    /// <summary>Left edge (seen walking from the first point), one per vertex.</summary>
    public List<Vector2> Left { get; } = [];
    public List<Vector2> Right { get; } = [];
    /// <summary>Where each vertex lies along the line, 0 at the start and 1 at the end (blends width and colour).</summary>
    public List<float> T { get; } = [];

    /// <summary>Vertices built; quads join vertex i to i + 1.</summary>
    public int Count => Left.Count;

    /// <summary>
    /// Builds the strip through <paramref name="points"/>. A line whose last point repeats its first is closed,
    /// as is one with <paramref name="loop"/> set; a closed strip ends on a copy of its first vertex at t = 1.
    /// </summary>
    public void Build(ReadOnlySpan<Vector2> points, bool loop, float startWidth, float endWidth)
    {
        Left.Clear();
        Right.Clear();
        T.Clear();
        _points.Clear();
        _along.Clear();

        // Repeated points make zero-length segments with no direction: drop them.
        foreach (var p in points)
            if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1], p) > 1e-12f) _points.Add(p);
        bool closed = loop;
        if (_points.Count > 2 && Vector2.DistanceSquared(_points[0], _points[^1]) <= 1e-12f)
        {
            _points.RemoveAt(_points.Count - 1);
            closed = true;
        }
        int n = _points.Count;
        if (n < 2) return;
        if (n == 2) closed = false;

        float total = 0f;
        _along.Add(0f);
        for (int i = 1; i < n; i++)
        {
            total += Vector2.Distance(_points[i - 1], _points[i]);
            _along.Add(total);
        }
        if (closed) total += Vector2.Distance(_points[n - 1], _points[0]);
        if (total <= 0f) return;

        for (int i = 0; i < n; i++)
        {
            float t = _along[i] / total;
            float half = 0.5f * (startWidth + (endWidth - startWidth) * t);
            var p = _points[i];
            bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
            var dIn = hasPrev ? Vector2.Normalize(p - _points[(i - 1 + n) % n]) : Vector2.Zero;
            var dOut = hasNext ? Vector2.Normalize(_points[(i + 1) % n] - p) : Vector2.Zero;
            Offset(hasPrev ? dIn : dOut, hasNext ? dOut : dIn, half, out var offset);
            Left.Add(p + offset);
            Right.Add(p - offset);
            T.Add(t);
        }
        if (closed)
        {
            Left.Add(Left[0]);
            Right.Add(Right[0]);
            T.Add(1f);
        }
    }

    private static void Offset(Vector2 dIn, Vector2 dOut, float half, out Vector2 offset)
    {
        var nIn = new Vector2(-dIn.Y, dIn.X);
        var nOut = new Vector2(-dOut.Y, dOut.X);
        var sum = nIn + nOut;
        float len = sum.Length();
        if (len < 1e-4f)
        {
            // The line doubles back on itself: no corner to mitre.
            offset = nIn * half;
            return;
        }
        var miter = sum / len;
        float cos = Vector2.Dot(miter, nIn);
        float reach = cos > 1f / MiterLimit ? half / cos : half * MiterLimit;
        offset = miter * reach;
    }
}
