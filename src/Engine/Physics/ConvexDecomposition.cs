/*
 * Turns collider outlines into counter-clockwise convex polygons of bounded size. Decompose first
 * runs the paths through Clean, then takes one of two routes. If the whole set is axis-aligned,
 * SlabRectangles combines the paths into rectangles; a single slanted edge anywhere sends the set
 * down the other route, where paths are handled one at a time. There a small convex path passes
 * straight through, and the library's parts go through AddConvex, which drops slivers and splits
 * oversized ones. Nothing is kept between calls, and results are appended to the caller's list.
 */
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace StackTide.Engine;

/// <summary>Splits polygon paths (possibly concave, several per collider) into convex parts of at most 8 vertices.</summary>
internal static class ConvexDecomposition
{
    /// <summary>
    /// Must stay at least 3: the fan in AddConvex moves on by MaxVertices - 2 corners per piece, so
    /// a value of 2 would never finish.
    /// </summary>
    public const int MaxVertices = 8;

    /// <summary>
    /// Axis-aligned outlines (unions of cells) become as few rectangles as a slab split finds, which keeps
    /// stacked pieces steady; other outlines go through Bayazit's decomposition.
    /// </summary>
    public static void Decompose(IReadOnlyList<Vector2[]> paths, List<Vector2[]> output)
    {
        var clean = new List<Vector2[]>(paths.Count);
        foreach (var p in paths)
        {
            var c = Clean(p);
            if (c is not null) clean.Add(c);
        }
        // When no path survives cleaning, the output list is left as it was.
        if (clean.Count == 0) return;

        if (clean.TrueForAll(IsAxisAligned))
        {
            var rows = SlabRectangles(clean, swap: false);
            var cols = SlabRectangles(clean, swap: true);
            // The same area can split differently each way: a T with a 3-wide bar on a 1-wide stem
            // gives 2 rows but 3 columns, and lying on its side the reverse. A tie keeps the rows.
            output.AddRange(cols.Count < rows.Count ? cols : rows);
            return;
        }

        foreach (var p in clean)
        {
            if (IsConvex(p) && p.Length <= MaxVertices)
            {
                output.Add(CounterClockwise(p));
                continue;
            }
            List<Vertices>? parts = null;
            try
            {
                parts = Triangulate.ConvexPartition(ToVertices(p), TriangulationAlgorithm.Bayazit, true, 0.0001f, false);
            }
            catch (Exception)
            {
                // Not simple enough for Bayazit: fall back to ear clipping.
                try { parts = Triangulate.ConvexPartition(ToVertices(p), TriangulationAlgorithm.Earclip, true, 0.0001f, true); }
                catch (Exception) { parts = null; }
            }
            // A path that both algorithms reject adds nothing, and the remaining paths still go
            // through.
            if (parts is null) continue;
            foreach (var part in parts) AddConvex(part, output);
        }
    }

    private static void AddConvex(Vertices part, List<Vector2[]> output)
    {
        if (part.Count < 3) return;
        var pts = new Vector2[part.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(part[i].X, part[i].Y);
        pts = CounterClockwise(pts);
        // Parts with almost no area are dropped even when they have three or more corners.
        if (MathF.Abs(SignedArea(pts)) < 1e-10f) return;
        if (pts.Length <= MaxVertices)
        {
            output.Add(pts);
            return;
        }
        // A convex polygon with too many corners: fan it into pieces sharing the first vertex.
        int start = 1;
        // With 10 corners the first piece takes corner 0 and corners 1 to 7 (8 in all), the second
        // corner 0 and corners 7 to 9. Starting again at the previous end makes neighbouring
        // pieces share an edge, so no gap opens between them.
        while (start < pts.Length - 1)
        {
            int end = Math.Min(start + MaxVertices - 2, pts.Length - 1);
            var piece = new Vector2[end - start + 2];
            piece[0] = pts[0];
            Array.Copy(pts, start, piece, 1, end - start + 1);
            output.Add(piece);
            start = end;
        }
    }

    /// <summary>Rectangles from horizontal slabs (vertical ones when swapped), even-odd over all paths; equal spans in touching slabs merge.</summary>
    private static List<Vector2[]> SlabRectangles(List<Vector2[]> paths, bool swap)
    {
        // Swapping X and Y on the way in lets the same horizontal sweep produce vertical slabs;
        // the corners are swapped back when the quads are built.
        Vector2 S(Vector2 v) => swap ? new Vector2(v.Y, v.X) : v;
        var ys = new List<float>();
        foreach (var p in paths) foreach (var v in p) ys.Add(S(v).Y);
        ys.Sort();
        ys = Dedup(ys);

        var rects = new List<(float x0, float x1, float y0, float y1)>();
        var open = new List<int>();
        var crossings = new List<float>();
        for (int k = 0; k + 1 < ys.Count; k++)
        {
            // Slab borders are the distinct corner heights, so the middle of a slab lies between
            // corners and the outline's cross-section is constant through it.
            float y0 = ys[k], y1 = ys[k + 1], mid = (y0 + y1) * 0.5f;
            crossings.Clear();
            foreach (var p in paths)
            {
                for (int i = 0; i < p.Length; i++)
                {
                    var a = S(p[i]);
                    var b = S(p[(i + 1) % p.Length]);
                    // An edge counts when its ends lie on opposite sides of the middle, which
                    // leaves out horizontal edges. The X average absorbs the small slant
                    // IsAxisAligned tolerates.
                    if ((a.Y < mid) != (b.Y < mid)) crossings.Add((a.X + b.X) * 0.5f);
                }
            }
            crossings.Sort();
            var nextOpen = new List<int>();
            // Sorted crossings pair up as entry and exit. A ring with outer sides at 0 and 3 and a
            // hole from 1 to 2 gives 0, 1, 2, 3 in its middle slab, hence the spans 0..1 and 2..3
            // with the hole left out.
            for (int i = 0; i + 1 < crossings.Count; i += 2)
            {
                float x0 = crossings[i], x1 = crossings[i + 1];
                if (x1 - x0 < 1e-7f) continue;
                // The open list holds the rectangles that reached the top of the previous slab, so
                // a span can grow one of those but not one that ended lower down.
                int found = open.FindIndex(r => Near(rects[r].x0, x0) && Near(rects[r].x1, x1) && Near(rects[r].y1, y0));
                if (found >= 0)
                {
                    int r = open[found];
                    rects[r] = (rects[r].x0, rects[r].x1, rects[r].y0, y1);
                    nextOpen.Add(r);
                }
                else
                {
                    rects.Add((x0, x1, y0, y1));
                    nextOpen.Add(rects.Count - 1);
                }
            }
            open = nextOpen;
        }

        var result = new List<Vector2[]>(rects.Count);
        foreach (var (x0, x1, y0, y1) in rects)
        {
            var quad = new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };
            if (swap) for (int i = 0; i < 4; i++) quad[i] = new Vector2(quad[i].Y, quad[i].X);
            // Swapping the axes back mirrors the quad and turns its winding round, so the order
            // has to be restored here.
            result.Add(CounterClockwise(quad));
        }
        return result;
    }

    /// <summary>
    /// Expects sorted input. Values are compared with the last one kept, so a run of nearly equal
    /// heights collapses to its first and makes no paper-thin slab.
    /// </summary>
    private static List<float> Dedup(List<float> sorted)
    {
        var r = new List<float>(sorted.Count);
        foreach (var y in sorted)
            if (r.Count == 0 || !Near(r[^1], y)) r.Add(y);
        return r;
    }

    /// <summary>
    /// The tolerance grows with the coordinates but has a floor: 0.00001 for values up to 1, and
    /// 0.01 around 1000, where floats are coarser.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Drops repeated and collinear points; null when fewer than 3 remain.</summary>
    public static Vector2[]? Clean(Vector2[] path)
    {
        var pts = new List<Vector2>(path.Length);
        foreach (var v in path)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], v) > 1e-12f) pts.Add(v);
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        bool removed = true;
        // Removing a corner changes the angle at its neighbours, including ones already passed, so
        // whole passes repeat until one removes nothing.
        while (removed && pts.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                var prev = pts[(i - 1 + pts.Count) % pts.Count];
                var cur = pts[i];
                var next = pts[(i + 1) % pts.Count];
                var e1 = cur - prev;
                var e2 = next - cur;
                float cross = e1.X * e2.Y - e1.Y * e2.X;
                // Scaling by both edge lengths makes this a test of the angle's sine, independent
                // of the polygon's size. It also removes spikes, where the path doubles back on
                // itself.
                if (MathF.Abs(cross) <= 1e-6f * e1.Length() * e2.Length())
                {
                    pts.RemoveAt(i);
                    removed = true;
                    // The next corner has moved into this index and must be tested too.
                    i--;
                }
            }
        }
        return pts.Count >= 3 ? [.. pts] : null;
    }

    /// <summary>
    /// An edge passes if its smaller component is at most 0.00001 of its larger one, so long edges
    /// may drift slightly off the axis.
    /// </summary>
    private static bool IsAxisAligned(Vector2[] p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var d = p[(i + 1) % p.Length] - p[i];
            float tol = 1e-5f * MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            if (MathF.Abs(d.X) > tol && MathF.Abs(d.Y) > tol) return false;
        }
        return true;
    }

    /// <summary>
    /// Compares the turn direction at successive corners: a left turn and a right turn in the same
    /// path make it concave. Straight corners are ignored, and either winding is accepted.
    /// </summary>
    public static bool IsConvex(Vector2[] p)
    {
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise paths: the unit square (0,0), (1,0), (1,1),
    /// (0,1) gives (0 + 1 + 1 + 0) / 2 = 1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - a.Y * b.X;
        }
        return s * 0.5f;
    }

    /// <summary>
    /// Returns the same array when the order is already right or the area is zero, and a reversed
    /// copy otherwise. The input is never changed, but callers can't assume they got a new array.
    /// </summary>
    public static Vector2[] CounterClockwise(Vector2[] p)
    {
        if (SignedArea(p) >= 0) return p;
        var r = (Vector2[])p.Clone();
        Array.Reverse(r);
        return r;
    }

    private static Vertices ToVertices(Vector2[] p)
    {
        var v = new Vertices(p.Length);
        foreach (var q in CounterClockwise(p)) v.Add(new AVec(q.X, q.Y));
        return v;
    }
}
