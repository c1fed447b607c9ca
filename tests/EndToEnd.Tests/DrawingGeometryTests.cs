using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;

namespace StackTide.EndToEnd.Tests;

/// <summary>The shapes the window draws, checked without a window.</summary>
public sealed class DrawingGeometryTests
{
    private static readonly Vector2[] SquareCcw = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    public static TheoryData<bool, bool> Windings => new()
    {
        // clockwise, closed by repeating the first point (otherwise by Loop)
        { false, true }, { true, true }, { false, false }, { true, false },
    };

    [Theory]
    [MemberData(nameof(Windings))]
    public void A_closed_square_outline_is_a_gapless_ring_of_the_right_width(bool clockwise, bool repeatFirst)
    {
        var pts = clockwise ? SquareCcw.Reverse().ToList() : SquareCcw.ToList();
        if (repeatFirst) pts.Add(pts[0]);
        var mesh = new LineMesh();
        mesh.Build(pts.ToArray(), loop: !repeatFirst, startWidth: 0.2f, endWidth: 0.2f);

        // Four corners plus the copy of the first that closes the ring.
        Assert.Equal(5, mesh.Count);
        Assert.Equal(mesh.Left[0], mesh.Left[^1]);
        Assert.Equal(1f, mesh.T[^1]);
        // Mitred corners: one edge runs 0.1 outside the square, the other 0.1 inside, at every corner.
        for (int i = 0; i < 4; i++)
        {
            var a = mesh.Left[i];
            var b = mesh.Right[i];
            var (outer, inner) = a.Length() > b.Length() ? (a, b) : (b, a);
            Assert.Equal(1.1f, MathF.Abs(outer.X), 3);
            Assert.Equal(1.1f, MathF.Abs(outer.Y), 3);
            Assert.Equal(0.9f, MathF.Abs(inner.X), 3);
            Assert.Equal(0.9f, MathF.Abs(inner.Y), 3);
        }

        // Points on the ring, at the corners and along the sides, are all covered; the hole is not.
        var onRing = new List<Vector2>();
        foreach (var c in SquareCcw) { onRing.Add(c * 1.08f); onRing.Add(c * 0.93f); onRing.Add(c); }
        onRing.AddRange([new(0, 1.05f), new(0, -0.95f), new(1.02f, 0.3f), new(-0.96f, -0.5f)]);
        foreach (var p in onRing) Assert.True(Covered(mesh, p), $"gap at {p}");
        foreach (var p in new Vector2[] { new(0, 0), new(0.85f, 0.85f), new(1.15f, 0), new(0, -1.12f) })
            Assert.False(Covered(mesh, p), $"{p} is drawn but lies off the outline");
    }

    [Fact]
    public void An_open_line_blends_its_width_along_its_length()
    {
        var mesh = new LineMesh();
        // An L of lengths 3 and 1: the corner lies at three quarters of the way.
        mesh.Build([new(0, 0), new(3, 0), new(3, 1)], loop: false, startWidth: 0.2f, endWidth: 1.0f);

        Assert.Equal(3, mesh.Count);
        Assert.Equal([0f, 0.75f, 1f], mesh.T);
        // Square ends: the first vertex sits straight across the line, half the start width each side.
        Assert.Equal(new Vector2(0, 0.1f), mesh.Left[0]);
        Assert.Equal(new Vector2(0, -0.1f), mesh.Right[0]);
        Assert.Equal(new Vector2(2.5f, 1f), mesh.Left[2]);
        Assert.Equal(new Vector2(3.5f, 1f), mesh.Right[2]);
        // The corner is mitred at width 0.8: its edges lie 0.4 off both segments.
        Assert.Equal(2.6f, mesh.Left[1].X, 4);
        Assert.Equal(0.4f, mesh.Left[1].Y, 4);
        Assert.Equal(3.4f, mesh.Right[1].X, 4);
        Assert.Equal(-0.4f, mesh.Right[1].Y, 4);
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 0, 0 })]                               // all one point
    [InlineData(new float[] { 0, 0, 2, 0, 2, 0, 2, 0, 4, 0 })]              // repeated points inside
    [InlineData(new float[] { 0, 0, 5, 0, 0, 0.01f })]                      // a hairpin turn
    [InlineData(new float[] { 0, 0, 5, 0, 0, 0 })]                          // straight back on itself
    public void Degenerate_lines_build_finite_edges_within_the_mitre_limit(float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var mesh = new LineMesh();
        mesh.Build(pts, loop: false, startWidth: 0.5f, endWidth: 0.5f);
        for (int i = 0; i < mesh.Count; i++)
        {
            Assert.True(float.IsFinite(mesh.Left[i].X) && float.IsFinite(mesh.Left[i].Y) && float.IsFinite(mesh.Right[i].X));
            var mid = (mesh.Left[i] + mesh.Right[i]) / 2;
            Assert.True(Vector2.Distance(mesh.Left[i], mid) <= 0.25f * LineMesh.MiterLimit + 1e-4f);
        }
    }

    public static TheoryData<string, float, Vector3, Vector2, bool, bool, Vector3[]> SpriteCases => new()
    {
        // A 2 × 1 sprite (128 × 64 texels at 64 per unit). Expected corners: top-left, bottom-left, bottom-right, top-right.
        { "centred", 0f, Vector3.One, new(0.5f, 0.5f), false, false, [new(-1, 0.5f, 0), new(-1, -0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0)] },
        { "pivot bottom-left", 0f, Vector3.One, new(0f, 0f), false, false, [new(0, 1, 0), new(0, 0, 0), new(2, 0, 0), new(2, 1, 0)] },
        { "turned a quarter", 90f, Vector3.One, new(0.5f, 0.5f), false, false, [new(-0.5f, -1, 0), new(0.5f, -1, 0), new(0.5f, 1, 0), new(-0.5f, 1, 0)] },
        { "stretched", 0f, new(2, 3, 1), new(0f, 0f), false, false, [new(0, 3, 0), new(0, 0, 0), new(4, 0, 0), new(4, 3, 0)] },
        { "mirrored by scale", 0f, new(-1, 1, 1), new(0f, 0f), false, false, [new(0, 1, 0), new(0, 0, 0), new(-2, 0, 0), new(-2, 1, 0)] },
        { "flipped in x about the pivot", 0f, Vector3.One, new(0f, 0f), true, false, [new(0, 1, 0), new(0, 0, 0), new(-2, 0, 0), new(-2, 1, 0)] },
        { "flipped in y about the pivot", 0f, Vector3.One, new(0f, 0f), false, true, [new(0, -1, 0), new(0, 0, 0), new(2, 0, 0), new(2, -1, 0)] },
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void A_sprite_quad_follows_its_full_world_matrix(string _, float angle, Vector3 scale, Vector2 pivot, bool flipX, bool flipY, Vector3[] expected)
    {
        var sprite = new Sprite(new Texture(128, 64), 64f, pivot);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(10, 20, 0);
        Span<QuadCorner> corners = stackalloc QuadCorner[4];
        SpriteQuad.Corners(sprite, world, flipX, flipY, corners);

        Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        for (int i = 0; i < 4; i++)
        {
            var want = expected[i] + new Vector3(10, 20, 0);
            Assert.True(Vector3.Distance(want, corners[i].World) < 1e-4f, $"corner {i}: {corners[i].World}, expected {want}");
            // The picture's top-left texel stays with its corner, so a flip mirrors the picture too.
            Assert.Equal(uv[i], corners[i].Uv);
        }
    }

    private static bool Covered(LineMesh mesh, Vector2 p)
    {
        for (int k = 0; k + 1 < mesh.Count; k++)
        {
            if (InTriangle(p, mesh.Left[k], mesh.Right[k], mesh.Right[k + 1])) return true;
            if (InTriangle(p, mesh.Left[k], mesh.Right[k + 1], mesh.Left[k + 1])) return true;
        }
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
