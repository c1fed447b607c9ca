/*
 * Checks the questions that can be put to the physics world and to single colliders: overlaps,
 * signed distances, closest points and the corners of convex parts. Each test places shapes whose
 * answers can be worked out by hand and compares. World queries skip bodies out of the simulation,
 * while a collider still answers for itself, and answers must follow a move or reshape at once.
 * Queries with a buffer return how many entries they wrote, so only that many may be read.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsScene
{
    [Fact]
    public void A_body_out_of_the_simulation_is_invisible_to_queries_yet_answers_distance_and_bounds()
    {
        var ground = MakeGround(topY: 0f);
        var probe = MakePiece("Probe", OCells, new Vector2(0f, 3f), simulated: false);
        // Lets the cell boxes and the composite left from building go, so that only the polygon
        // remains on the probe.
        Host.RunFrame(Clock.FixedStep);

        // Moved by code while out of the simulation: the answers follow the transform at once.
        probe.Transform.Position = new Vector3(0.5f, 2.5f, 0f);

        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0.5f, 2.5f)));
        var buffer = new Collider2D[8];
        // The circle spans y from -0.5 to 5.5, so it covers the probe and just reaches the ground,
        // yet only the ground may be reported.
        int n = Physics2D.OverlapCircle(new Vector2(0.5f, 2.5f), 3f, ContactFilter2D.NoFilter, buffer);
        Assert.Equal([ground], buffer.Take(n));

        var d = probe.Distance(ground);
        Assert.True(d.IsValid);
        // The probe is 2 high and centred at 2.5, so its underside is 1.5 above the ground's top
        // at 0.
        Assert.Equal(1.5f, d.Distance, 4);
        Assert.False(d.IsOverlapped);
        Assert.Equal(1.5f, probe.Bounds.Min.Y, 4);
        Assert.Equal(3.5f, probe.Bounds.Max.Y, 4);
        Assert.True(probe.OverlapPoint(new Vector2(0.5f, 2.5f)));

        // Nothing moves it while it is out of the simulation.
        Run(1f);
        Assert.Equal(new Vector3(0.5f, 2.5f, 0f), probe.Transform.Position);

        // No frame or sync follows: the query has to find the body as soon as it is back in the
        // simulation.
        probe.AttachedRigidBody!.Simulated = true;
        Assert.Equal([probe], Physics2D.OverlapPointAll(new Vector2(0.5f, 2.5f)));
    }

    /// <summary>
    /// When the boxes overlap, the distance is minus the smallest push that parts them. At (0.2,
    /// 0.9) they overlap by 0.8 in x and 0.1 in y, so the result is -0.1. The box turned by 45
    /// degrees points a corner down, √0.5 from its centre, which leaves 1.5 - 0.5 - 0.707 = 0.293.
    /// </summary>
    public static TheoryData<string, float, float, float, float> DistanceCases => new()
    {
        // name, B's x, B's y, B's angle, expected signed distance between two unit boxes (A at the origin)
        { "apart sideways", 3f, 0f, 0f, 2f },
        { "apart diagonally", 2f, 2f, 0f, MathF.Sqrt(2f) },
        { "touching", 1f, 0f, 0f, 0f },
        { "overlapping by a quarter", 0.75f, 0f, 0f, -0.25f },
        { "deep, shallowest side wins", 0.2f, 0.9f, 0f, -0.1f },
        { "same place", 0f, 0f, 0f, -1f },
        { "corner of a turned box apart", 0f, 1.5f, 45f, 1.5f - 0.5f - MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(DistanceCases))]
    public void Signed_distance_between_boxes_is_the_gap_or_minus_the_depth(string name, float x, float y, float angle, float expected)
    {
        var a = MakeBox("A", Vector2.Zero, Vector2.One, body: false);
        var b = MakeBox("B", new Vector2(x, y), Vector2.One);
        b.Transform.Angle = angle;
        b.AttachedRigidBody!.Simulated = false;

        var d = Physics2D.Distance(a, b);
        Assert.True(d.IsValid, name);
        Assert.Equal(expected, d.Distance, 3);
        // Touching boxes have distance 0 and must not count as overlapping; the small margin keeps
        // rounding from deciding that.
        Assert.Equal(expected < -1e-4f, d.IsOverlapped);
        // The two points and the normal agree with the distance.
        Assert.Equal(1f, d.Normal.Length(), 3);
        // The normal points from A to B when they are apart. For an overlap the distance is
        // negative, so the step from PointA to PointB runs against the normal.
        var gap = d.PointB - d.PointA;
        Assert.True(Vector2.Distance(gap, d.Normal * d.Distance) < 1e-3f, $"{name}: {gap} vs {d.Normal * d.Distance}");
        // Symmetric.
        Assert.Equal(expected, b.Distance(a).Distance, 3);
    }

    [Theory]
    [InlineData(3f, 1.5f)]      // apart: 3 − 0.5 (circle) − 1 (half of the 2-wide box)
    [InlineData(1.25f, -0.25f)] // overlapping
    [InlineData(0.5f, -1.0f)]   // centre inside the box: deepest face plus the radius
    public void Signed_distance_between_a_circle_and_a_box(float x, float expected)
    {
        var box = MakeBox("Box", Vector2.Zero, new Vector2(2f, 2f), body: false);
        var o = new SceneObject("Ball");
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var circle = o.AddComponent<CircleCollider2D>();
        Assert.Equal(expected, box.Distance(circle).Distance, 3);
        Assert.Equal(expected, circle.Distance(box).Distance, 3);
    }

    [Fact]
    public void Distance_is_invalid_for_a_collider_with_no_shape()
    {
        var a = MakeBox("A", Vector2.Zero, Vector2.One, body: false);
        var o = new SceneObject("Empty");
        // A polygon without a path has no shape to measure, so the result is marked invalid
        // instead of carrying a number.
        var empty = o.AddComponent<PolygonCollider2D>();
        Assert.False(a.Distance(empty).IsValid);
        Assert.False(empty.Distance(a).IsOverlapped);
    }

    [Fact]
    public void A_concave_L_is_split_into_convex_parts_and_its_notch_is_outside()
    {
        var o = new SceneObject("L");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var poly = o.AddComponent<PolygonCollider2D>();
        // The foot is 2 x 1 and the upright arm 1 x 3; the inner corner at (1, 1) makes the
        // outline concave. In the world all of it is shifted by 10 in x.
        poly.SetPath(0, [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)]);
        Physics2D.SyncTransforms();

        Assert.Equal(2, poly.FixtureCount);
        Assert.True(poly.OverlapPoint(new Vector2(10.5f, 2.5f)));  // upright arm
        Assert.True(poly.OverlapPoint(new Vector2(11.5f, 0.5f)));  // foot
        Assert.False(poly.OverlapPoint(new Vector2(11.5f, 2f)));   // notch
        Assert.Equal([poly], Physics2D.OverlapPointAll(new Vector2(10.5f, 2.5f)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(11.5f, 2f)));
        // The circle lies within the L's bounding box but is 0.6 from the arm and 1.1 from the
        // foot, so a radius of 0.5 touches neither.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(11.6f, 2.1f), 0.5f));

        // Not axis-aligned: a concave arrow head still splits into convex parts.
        poly.SetPath(0, [new(0, 0), new(2, 1), new(4, 0), new(2, 3)]);
        Physics2D.SyncTransforms();
        Assert.True(poly.FixtureCount >= 2);
        Assert.False(poly.OverlapPoint(new Vector2(12f, 0.5f)));   // in the notch under the tip
        Assert.True(poly.OverlapPoint(new Vector2(12f, 2f)));
    }

    [Fact]
    public void OverlapCircle_fills_at_most_the_buffer_and_applies_the_filter()
    {
        var shapes = new List<Collider2D>();
        for (int i = 0; i < 5; i++) shapes.Add(MakeBox($"S{i}", new Vector2(i * 1.5f, 0f), Vector2.One, Layer("Shape"), body: false));
        var ground = MakeBox("G", new Vector2(0f, -2f), Vector2.One, Layer("Ground"), body: false);
        var trigger = MakeBox("T", new Vector2(1.5f, 2f), Vector2.One, Layer("Shape"), body: false, trigger: true);
        var far = MakeBox("Far", new Vector2(50f, 0f), Vector2.One, Layer("Shape"), body: false);

        var all = new Collider2D[16];
        // Five shapes, the ground box and the trigger lie within 10 units of (3, 0); the one at x
        // = 50 does not.
        Assert.Equal(7, Physics2D.OverlapCircle(new Vector2(3f, 0f), 10f, ContactFilter2D.NoFilter, all));
        Assert.DoesNotContain(far, all);

        var two = new Collider2D[2];
        // The result is the number written, not the number found: 2 for a buffer of two, 0 for an
        // empty one.
        Assert.Equal(2, Physics2D.OverlapCircle(new Vector2(3f, 0f), 10f, ContactFilter2D.NoFilter, two));
        Assert.All(two, Assert.NotNull);
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(3f, 0f), 10f, ContactFilter2D.NoFilter, []));

        var shapesOnly = new ContactFilter2D { UseTriggers = false };
        shapesOnly.SetLayerMask(Layers.GetMask("Shape"));
        int n = Physics2D.OverlapCircle(new Vector2(3f, 0f), 10f, shapesOnly, all);
        // Entries past n are left from the earlier query, hence Take. Both sides are sorted by id
        // because the order of hits is left open.
        Assert.Equal(shapes.OrderBy(s => s.InstanceId), all.Take(n).OrderBy(s => s!.InstanceId));

        var withTriggers = shapesOnly with { UseTriggers = true };
        n = Physics2D.OverlapCircle(new Vector2(3f, 0f), 10f, withTriggers, all);
        Assert.Contains(trigger, all.Take(n));
        Assert.DoesNotContain(ground, all.Take(n));

        // Exact shapes: the circle reaches the box's corner region only when it really touches it.
        var nearCorner = new Vector2(-0.8f, -0.8f);
        // The first box's corner is at (-0.5, -0.5), 0.3 away in x and in y. A circle of 0.4
        // overlaps the box's bounds without touching the box, so a test on bounds alone would
        // wrongly report it.
        Assert.Equal(0, Physics2D.OverlapCircle(nearCorner, 0.4f, shapesOnly, all)); // 0.424 from the corner
        Assert.Equal(1, Physics2D.OverlapCircle(nearCorner, 0.45f, shapesOnly, all));
    }

    [Fact]
    public void Closest_point_lies_on_the_collider_or_is_the_point_itself_inside()
    {
        // The box covers x from 1 to 3 and y from -1 to 1.
        var box = MakeBox("Box", new Vector2(2f, 0f), new Vector2(2f, 2f), body: false);
        Assert.Equal(new Vector2(1f, 0.5f), box.ClosestPoint(new Vector2(-3f, 0.5f)));
        Assert.Equal(new Vector2(2.2f, 0.1f), box.ClosestPoint(new Vector2(2.2f, 0.1f)));
        var corner = box.ClosestPoint(new Vector2(5f, 5f));
        Assert.True(Vector2.Distance(new Vector2(3f, 1f), corner) < 1e-4f);
    }

    [Fact]
    public void Queries_answer_for_the_new_shape_of_a_collider_reshaped_after_it_was_queried()
    {
        var a = MakeBox("A", Vector2.Zero, Vector2.One, body: false);
        var b = MakeBox("B", new Vector2(3f, 0f), Vector2.One, body: false);
        var buffer = new Collider2D[4];
        var between = new Vector2(1.9f, 0f);

        // These first queries matter: they make the physics take up the old shape, so that an
        // answer kept from it would show after the change. B starts at 2.5, and the circle reaches
        // only 2.4.
        Assert.Equal(2f, Physics2D.Distance(a, b).Distance, 4);
        Assert.Equal(0, Physics2D.OverlapCircle(between, 0.5f, ContactFilter2D.NoFilter, buffer));
        Assert.True(Vector2.Distance(new Vector2(2.5f, 0f), b.ClosestPoint(Vector2.Zero)) < 1e-4f);

        // Three wide: now from 1.5 to 4.5.
        b.Size = new Vector2(3f, 1f);
        Assert.Equal(1f, Physics2D.Distance(a, b).Distance, 4);
        Assert.Equal(1f, Physics2D.Distance(b, a).Distance, 4);
        Assert.Equal([b], buffer.Take(Physics2D.OverlapCircle(between, 0.5f, ContactFilter2D.NoFilter, buffer)));
        Assert.True(Vector2.Distance(new Vector2(1.5f, 0f), b.ClosestPoint(Vector2.Zero)) < 1e-4f);

        // Scaled down to a third: from 2.5 to 3.5 again.
        b.Transform.LocalScale = new Vector3(1f / 3f, 1f, 1f);
        Assert.Equal(2f, Physics2D.Distance(a, b).Distance, 4);
        Assert.Equal(0, Physics2D.OverlapCircle(between, 0.5f, ContactFilter2D.NoFilter, buffer));
    }

    [Fact]
    public void A_collider_gives_the_world_corners_of_its_convex_parts_also_out_of_the_simulation()
    {
        // A turned box on a body: four corners, turned and moved with it.
        var box = MakeBox("Box", new Vector2(2f, 1f), new Vector2(2f, 1f));
        // Turned by 90 degrees, the 2 x 1 box is 1 wide and 2 high, so around (2, 1) it covers x
        // 1.5 to 2.5 and y 0 to 2.
        box.Transform.Angle = 90f;
        box.AttachedRigidBody!.Simulated = false;
        var corners = new Vector2[Collider2D.MaxPartCorners];
        Assert.Equal(1, box.PartCount);
        int n = box.GetPartCorners(0, corners);
        Assert.Equal(4, n);
        // The order of the corners is left open, so only their extremes are compared. The seeds
        // are chosen so that any corner replaces them.
        var min = corners.Take(n).Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = corners.Take(n).Aggregate(new Vector2(float.MinValue), Vector2.Max);
        Assert.Equal(1.5f, min.X, 4);
        Assert.Equal(0f, min.Y, 4);
        Assert.Equal(2.5f, max.X, 4);
        Assert.Equal(2f, max.Y, 4);

        // A concave piece: every part convex, together covering its four cells and nothing more.
        var l = MakePiece("L", [(0, 0), (0, 1), (0, 2), (1, 0)], new Vector2(-3f, 4f));
        Host.RunFrame(Clock.FixedStep);
        Assert.InRange(l.PartCount, 2, 4);
        float area = 0f;
        for (int p = 0; p < l.PartCount; p++)
        {
            int k = l.GetPartCorners(p, corners);
            for (int i = 0; i < k; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % k];
                var c = corners[(i + 2) % k];
                // Corners must run counterclockwise: each turn from one edge to the next is then
                // to the left and its cross product positive. The tolerance allows for rounding on
                // straight runs.
                Assert.True(Cross(b - a, c - b) > -1e-5f, "a part is not convex");
                // Shoelace sum over all parts. As each part has to lie inside the piece, a total
                // of 4 also means that the parts neither overlap nor leave a gap.
                area += Cross(a, b) / 2f;
            }
            var mid = corners.Take(k).Aggregate(Vector2.Zero, (sum, v) => sum + v) / k;
            // A corner lies right on the outline, where rounding could decide either way, so it is
            // pulled a thousandth of the way towards the middle of its part before asking.
            Assert.All(corners.Take(k), v => Assert.True(l.OverlapPoint(v + (mid - v) * 1e-3f), $"{v} lies outside the piece"));
        }
        Assert.Equal(4f, area, 3);

        // A circle: the octagon whose sides touch it.
        var o = new SceneObject("Ball");
        o.Transform.Position = new Vector3(0f, 10f, 0f);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        int m = circle.GetPartCorners(0, corners);
        Assert.Equal(8, m);
        // The sides touch the circle, so the corners lie outside it, at 0.5 / cos(22.5°) = 0.541
        // from the centre.
        Assert.All(corners.Take(m), v => Assert.Equal(0.5f / MathF.Cos(MathF.PI / 8f), Vector2.Distance(v, new Vector2(0f, 10f)), 4));
    }

    /// <summary>
    /// Positive when b points to the left of a: (1, 0) and (0, 1) give 1. For two corners it is
    /// twice the signed area of their triangle with the origin.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
