/*
 * Checks how the boxes of several cells merge into one outline and how the polygon collider made
 * from it is split into fixtures. Most tests get a finished piece from the base class's builder
 * and measure its paths with the shoelace helper at the end. The last test sets up a body, a
 * composite and one box by hand, to follow who owns the fixture before the merge, during it and
 * after the composite is gone.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

public sealed class CompositeTests : PhysicsScene
{
    /// <summary>
    /// Each layout has four unit cells, so the merged area is 4 throughout. The T has 8 corners and
    /// splits into its 3 x 1 bar and the single cell on it; the L has 6 corners and also needs two
    /// rectangles.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int> Layouts => new()
    {
        // name, cells, corners of the merged outline, rectangles it is split into
        { "I flat", [(0, 0), (1, 0), (2, 0), (3, 0)], 4, 1 },
        { "I upright", [(0, 0), (0, 1), (0, 2), (0, 3)], 4, 1 },
        { "O", [(0, 0), (1, 0), (0, 1), (1, 1)], 4, 1 },
        { "T", [(0, 0), (1, 0), (2, 0), (1, 1)], 8, 2 },
        { "T on its side", [(0, 0), (0, 1), (0, 2), (1, 1)], 8, 2 },
        { "L", [(0, 0), (0, 1), (0, 2), (1, 0)], 6, 2 },
        { "S", [(0, 0), (1, 0), (1, 1), (2, 1)], 8, 2 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Merged_cell_boxes_give_one_closed_path_of_area_four(string name, (int, int)[] cells, int corners, int rectangles)
    {
        var piece = MakePiece(name, cells, new Vector2(3f, 4f));
        Assert.Equal(1, piece.PathCount);
        var path = piece.GetPath(0);
        Assert.Equal(corners, path.Length);
        Assert.Equal(4f, MathF.Abs(Area(path)), 4);
        // In the root's local space: centred about the piece's origin, not at its world position.
        var centre = path.Aggregate(Vector2.Zero, (s, p) => s + p) / path.Length;
        // The piece stands at (3, 4), 5 units from the origin, so a path in world space would fail
        // this limit.
        Assert.True(centre.Length() < 1.5f, $"{name}: path centre {centre}");
        Assert.Equal(rectangles, piece.FixtureCount);
        Host.RunFrame(0f); // the cell boxes and the composite go at the end of the frame
        // The mass equals the merged area of 4.
        Assert.Equal(4f, piece.AttachedRigidBody!.Mass, 3);
    }

    [Fact]
    public void Cells_scaled_to_a_smaller_cell_size_merge_in_the_roots_units()
    {
        var piece = MakePiece("T small", [(0, 0), (1, 0), (2, 0), (1, 1)], Vector2.Zero, cellSize: 0.5f);
        Assert.Equal(1, piece.PathCount);
        // Four cells of 0.5 x 0.5 make an area of 1, and the bar of three is 1.5 wide.
        Assert.Equal(1f, MathF.Abs(Area(piece.GetPath(0))), 4);
        Assert.Equal(1.5f, piece.Bounds.Size.X, 4);
    }

    [Fact]
    public void Boxes_that_do_not_touch_stay_separate_paths()
    {
        // Shrunken squares (0.6 of a cell) like a probe's: one path per cell, each its own fixture.
        var piece = MakePiece("Probe", [(0, 0), (1, 0), (2, 0), (1, 1)], Vector2.Zero, boxSize: 0.6f);
        Assert.Equal(4, piece.PathCount);
        // Each box is 0.6 x 0.6 = 0.36, with gaps of 0.4 between neighbours.
        for (int i = 0; i < 4; i++) Assert.Equal(0.36f, MathF.Abs(Area(piece.GetPath(i))), 4);
        Assert.Equal(4, piece.FixtureCount);
    }

    [Fact]
    public void Merged_boxes_make_no_fixtures_of_their_own_and_the_composite_goes_at_the_end_of_the_frame()
    {
        var root = new SceneObject("Root");
        root.AddComponent<RigidBody2D>().Simulated = false;
        var composite = root.AddComponent<CompositeCollider2D>();
        composite.GenerationType = CompositeGenerationType.Manual;
        composite.GeometryType = CompositeGeometryType.Polygons;
        var cell = new SceneObject("Cell");
        cell.Transform.SetParent(root.Transform, false);
        var box = cell.AddComponent<BoxCollider2D>();
        Physics2D.SyncTransforms();
        // A composite on the parent is not enough to take over the box: until its operation is set
        // to Merge it keeps its own fixture.
        Assert.Equal(1, box.FixtureCount);

        box.CompositeOperation = CompositeOperation2D.Merge;
        Physics2D.SyncTransforms();
        Assert.Equal(0, box.FixtureCount);
        Assert.Equal(0, composite.PathCount); // manual: nothing until asked

        composite.GenerateGeometry();
        Assert.Equal(1, composite.PathCount);
        Assert.Equal(1, composite.FixtureCount);

        EngineObject.Destroy(composite);
        // Destroy only marks the component; it can still be found until the frame ends.
        Assert.Same(composite, root.GetComponent<CompositeCollider2D>());
        Host.RunFrame(0f);
        Assert.Null(root.GetComponent<CompositeCollider2D>());
        Physics2D.SyncTransforms();
        Assert.Equal(1, box.FixtureCount); // with the composite gone the box stands for itself again
    }

    /// <summary>
    /// Shoelace sum, positive for a counterclockwise path and negative for a clockwise one, so
    /// callers take the absolute value. The modulo closes the path from the last corner to the
    /// first. A unit square gives cross terms 0, 1, 1, 0, which halve to 1.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++) s += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return s / 2f;
    }
}
