/*
 * Checks the parent and child arithmetic of Transform: local and world positions, angles and
 * scales through reparenting, point conversion and later changes to an ancestor. Several tests
 * start from Pair, which leaves its two objects unattached so that each test chooses how to join
 * them. Expected values are worked out by hand or with RotateZ and compared within Eps, since
 * sines and cosines leave small rounding errors.
 */
using System.Numerics;

namespace StackTide.Engine.Tests;

public sealed class TransformTests : HostTest
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Measures the distance over all three axes, so a wrong Z fails as well.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>A parent at (3, 4) turned 90° with scale 2, and a free object at (5, 4) turned 30°.</summary>
    private (Transform parent, Transform child) Pair()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(3, 4, 0);
        parent.Angle = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(5, 4, 0);
        child.Angle = 30;
        return (parent, child);
    }

    [Fact]
    public void SetParent_keeping_world_values_keeps_position_angle_and_scale()
    {
        var (parent, child) = Pair();
        child.SetParent(parent, keepWorldValues: true);

        Near(new Vector3(5, 4, 0), child.Position);
        Assert.Equal(30f, child.Angle, Eps);
        Near(Vector3.One, child.LossyScale);
        // The world offset (5, 4) − (3, 4) = (2, 0), turned back 90°, is (0, −2), and halved (0,
        // −1). Likewise the angle is 30 − 90 = −60 and the scale 1 / 2.
        Near(new Vector3(0, -1, 0), child.LocalPosition);
        Assert.Equal(-60f, child.LocalAngle, Eps);
        Near(new Vector3(0.5f, 0.5f, 1), child.LocalScale);

        // With no parent, local and world values are the same, so the first world values must now
        // show up as local ones.
        child.SetParent(null, keepWorldValues: true);
        Near(new Vector3(5, 4, 0), child.LocalPosition);
        Assert.Equal(30f, child.LocalAngle, Eps);
        Near(Vector3.One, child.LocalScale);
    }

    [Fact]
    public void SetParent_without_keeping_world_values_keeps_the_local_ones()
    {
        var (parent, child) = Pair();
        child.SetParent(parent, keepWorldValues: false);

        Near(new Vector3(5, 4, 0), child.LocalPosition);
        // (5, 4) turned 90° and doubled, from (3, 4).
        Near(new Vector3(3 - 8, 4 + 10, 0), child.Position);
        // Angles add, 90 + 30, and scales multiply, 2 × 1.
        Assert.Equal(120f, child.Angle, Eps);
        Near(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void SetParent_refuses_a_cycle()
    {
        var (parent, child) = Pair();
        child.SetParent(parent);
        // The first call would close a loop through the child attached above; the second is the
        // shortest loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    public static TheoryData<Vector3> Points => new() { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(-2.5f, 7, 0), new Vector3(0.3f, -0.4f, 2) };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_its_inverse_round_trip_under_rotation_and_scale(Vector3 local)
    {
        var root = new SceneObject("root").Transform;
        root.Position = new Vector3(-1, 2, 0);
        root.Angle = 37;
        root.LocalScale = new Vector3(2, 0.5f, 1);
        var leaf = new SceneObject("leaf").Transform;
        leaf.SetParent(root, keepWorldValues: false);
        leaf.LocalPosition = new Vector3(1, 1, 0);
        leaf.LocalAngle = -80;
        leaf.LocalScale = new Vector3(3, 3, 1);

        var world = leaf.TransformPoint(local);
        Near(local, leaf.InverseTransformPoint(world));
        // The round trip alone would also pass with a wrong mapping that can be undone, so the
        // point is worked out a second way: scale, turn, shift by the leaf's position, then
        // through the root. The root's scale is uneven and the leaf is turned, so the two cannot
        // be folded into one angle and one scale per axis; the root has to act on the finished
        // point.
        Near(world, root.TransformPoint(leaf.LocalPosition + RotateZ(local * leaf.LocalScale, -80)));
    }

    /// <summary>
    /// Turns counterclockwise for positive degrees and leaves Z alone, without using the engine's
    /// own rotation.
    /// </summary>
    private static Vector3 RotateZ(Vector3 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r), v.Z);
    }

    [Fact]
    public void Setting_a_world_position_under_a_turned_parent_lands_there()
    {
        var (parent, child) = Pair();
        child.SetParent(parent, keepWorldValues: false);
        child.Position = new Vector3(1, 1, 0);
        Near(new Vector3(1, 1, 0), child.Position);
        // (1, 1) − (3, 4) = (−2, −3), turned back 90° and halved.
        Near(new Vector3(-1.5f, 1, 0), child.LocalPosition);

        // Local angle: 10 − 90 = −80.
        child.Angle = 10;
        Assert.Equal(-80f, child.LocalAngle, Eps);
    }

    [Fact]
    public void Moving_a_parent_moves_every_descendant_even_after_their_positions_were_read()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.LocalPosition = new Vector3(1, 0, 0);
        // This read matters: a world position remembered from it would be stale after the changes
        // to a and b that follow.
        Near(new Vector3(1, 0, 0), c.Position);

        a.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), c.Position);
        a.Angle = 90;
        // The offset (1, 0) turned 90° is (0, 1), added to (0, 5); doubling it through b then
        // gives (0, 7).
        Near(new Vector3(0, 6, 0), c.Position);
        b.LocalScale = new Vector3(2, 2, 1);
        Near(new Vector3(0, 7, 0), c.Position);
        // Twice in a row before reading, with the children still pending.
        a.Position = new Vector3(10, 0, 0);
        a.Angle = 0;
        // The scale of 2 on b is still in force: 10 + 2 × 1 = 12.
        Near(new Vector3(12, 0, 0), c.Position);
    }
}
