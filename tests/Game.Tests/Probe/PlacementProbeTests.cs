/*
 * Checks the shadow and ghost that MoveSnapper makes from a picked piece: how they are built, how
 * far they count as clear of their surroundings, and where they snap. A test presses a tray slot
 * to pick up a piece, then either inspects the two copies or moves the shadow and asks for an
 * overlap distance or a landing spot. The press has to come first, because the shadow is read
 * right after it without a null check. Sizes are taken from the blocks' own scale, so the expected
 * values follow the cell size.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Probe;

/// <summary>The shadow and ghost made at a pick-up, in the real game scene; slot 1 holds an O until the first placement.</summary>
public class ShadowConstructionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case plays in its own
    /// session and disposes it afterwards.
    /// </summary>
    private readonly GameSession _s = new();
    public void Dispose() => _s.Dispose();

    private MoveSnapper Snapper => _s.Find<MoveSnapper>();

    /// <summary>
    /// The object itself is part of the sequence, so a search by name covers the root as well as
    /// its descendants.
    /// </summary>
    private static IEnumerable<Transform> Tree(SceneObject o) => o.Transform.SelfAndDescendants();

    [Fact]
    public void A_piece_picked_while_it_grows_gives_a_full_size_shadow_of_six_tenths_squares_centred_on_its_blocks()
    {
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        // The upper bound matters: with the piece still below full size, a shadow that merely took
        // over its scale would fail the unit-scale check below.
        Assert.InRange(piece.Transform.LocalScale.X, 0.3f, 0.99f);   // still growing from its tray size

        var shadow = Snapper.ShapeShadow!;
        Assert.Null(shadow.Transform.Parent);
        Assert.Equal(Vector3.One, shadow.Transform.LocalScale);
        Assert.False(shadow.GetComponent<RigidBody2D>()!.Simulated);
        Assert.Null(shadow.GetComponent<CompositeCollider2D>());

        var blocks = shadow.Transform.Children;
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.Null(b.SceneObject.GetComponent<BoxCollider2D>()));
        // The mean of the block positions in the shadow's own space has to be the origin, which
        // shows that the blocks are centred on the root.
        var mid = blocks.Aggregate(Vector3.Zero, (m, b) => m + b.LocalPosition) / blocks.Count;
        Assert.Equal(0f, mid.X, 4);   // an O's blocks are symmetric, so their mean is the bounds' centre
        Assert.Equal(0f, mid.Y, 4);

        var poly = shadow.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(blocks.Count, poly.PathCount);
        for (int i = 0; i < poly.PathCount; i++)
        {
            var path = poly.GetPath(i);
            // The extremes start at the opposite ends of the float range, so the first point of
            // the path replaces them.
            var min = path.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
            var max = path.Aggregate(new Vector2(float.MinValue), Vector2.Max);
            var centre = (min + max) / 2;
            // Paths are matched to blocks by position, so their order is free. Single fails when a
            // path's centre lies on no block or on two.
            var block = blocks.Single(b => Vector2.Distance(b.LocalPosition.XY(), centre) < 1e-3f);
            float cell = block.LocalScale.X;
            // With a cell of 1 the square is 0.6 wide, which leaves a margin of 0.2 on each side
            // of the block. The reach cases of the probe tests rest on that margin.
            Assert.Equal(0.6f * cell, max.X - min.X, 3);
            Assert.Equal(0.6f * cell, max.Y - min.Y, 3);
        }

        // The piece's grow tween stays with the piece: the shadow never leaves unit scale.
        for (int f = 0; f < 20; f++)
        {
            _s.Frames();
            Assert.Equal(Vector3.One, Snapper.ShapeShadow!.Transform.LocalScale);
        }
        Assert.Equal(1f, piece.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Shadow_and_ghost_lose_the_outline_and_draw_their_blocks_at_alpha_085_and_order_0()
    {
        var piece = _s.PieceInSlot(1)!;
        // The colour is read before the press, so the copies are compared with the piece as it lay
        // in the tray.
        var pieceColor = piece.GetComponentInChildren<SpriteRenderer>()!.Color;
        _s.Press(1);
        var shadow = Snapper.ShapeShadow!;
        var ghost = Snapper.ShapeShadowGhost!;
        Assert.NotSame(shadow, ghost);
        Assert.False(ghost.ActiveSelf);
        Assert.False(ghost.GetComponent<RigidBody2D>()!.Simulated);

        foreach (var copy in new[] { shadow, ghost })
        {
            Assert.DoesNotContain(Tree(copy), t => t.Name == "Outline");
            Assert.Empty(copy.GetComponentsInChildren<LineRenderer>(includeInactive: true));
            // The ghost is inactive at this point, so inactive objects must be included or its
            // four sprites would not be counted.
            var sprites = copy.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            Assert.Equal(4, sprites.Count);
            Assert.All(sprites, sr =>
            {
                Assert.Equal(0.85f, sr.Color.A, 4);
                Assert.Equal(pieceColor.R, sr.Color.R, 4);
                Assert.Equal(pieceColor.G, sr.Color.G, 4);
                Assert.Equal(pieceColor.B, sr.Color.B, 4);
                Assert.Equal(0, sr.SortingOrder);
            });
        }

        // The carried piece keeps its own looks.
        Assert.Contains(Tree(piece), t => t.Name == "Outline");
        Assert.All(piece.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), sr =>
        {
            Assert.Equal(1f, sr.Color.A, 4);
            Assert.Equal(6, sr.SortingOrder);
        });
    }

    [Fact]
    public void A_second_pick_up_before_the_first_pair_is_gone_leaves_one_shadow_and_one_ghost()
    {
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        // The first pair is kept here because the snapper's properties point to a new pair after
        // the calls below.
        var first = (Snapper.ShapeShadow!, Snapper.ShapeShadowGhost!);
        // Two calls run with no frame between them, so the second meets a pair that was made in
        // the same frame. The frame afterwards lets pending destruction finish before the objects
        // are counted.
        Snapper.GenerateShadowOfPickedShape(piece);
        Snapper.GenerateShadowOfPickedShape(piece);
        _s.Frames();

        string name = Snapper.SceneObject.Name + "_Shadow";
        // Both copies carry names that begin with this prefix, so one match finds shadow and ghost
        // alike. Objects that only wait for their destruction are left out.
        var copies = _s.Host.Objects.Where(o => o.Name.StartsWith(name, StringComparison.Ordinal) && !o.IsDestroyPending).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(Snapper.ShapeShadow!, copies);
        Assert.Contains(Snapper.ShapeShadowGhost!, copies);
        Assert.True(first.Item1.IsDestroyed);
        Assert.True(first.Item2.IsDestroyed);
        // The new shadow was cloned from the piece, not from a half-destroyed copy: still four blocks and no outline.
        Assert.Equal(4, Snapper.ShapeShadow!.Transform.ChildCount);
        Assert.Equal(4, Snapper.ShapeShadowGhost!.Transform.ChildCount);

        // No frame runs after the release, so the copies may still be listed, but they must
        // already be marked for destruction.
        _s.Release();
        Assert.DoesNotContain(_s.Host.Objects, o => o.Name.StartsWith(name, StringComparison.Ordinal) && !o.IsDestroyPending);
    }
}

/// <summary>What the probe measures against the tower and the ground, and where it snaps.</summary>
public class ProbeMeasureTests : IDisposable
{
    private readonly GameSession _s = new();
    public void Dispose() => _s.Dispose();

    private MoveSnapper Snapper => _s.Find<MoveSnapper>();

    /// <summary>
    /// Puts a solid box into the scene. The layer name is what the tests vary, since it decides
    /// whether the probe takes notice of the box.
    /// </summary>
    private static SceneObject Box(string layer, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject("Neighbour") { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = centre.ToVector3();
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    /// <summary>Shadow edges from its blocks (whole cells, not the probe squares).</summary>
    private (float right, float bottom) BlockEdges()
    {
        // Positions are in world space while the half size comes from a local scale, which agrees
        // only because the shadow's root has unit scale. One block's size stands for all of them.
        var blocks = Snapper.ShapeShadow!.Transform.Children;
        float half = blocks[0].LocalScale.X / 2;
        return (blocks.Max(b => b.Position.X) + half, blocks.Min(b => b.Position.Y) - half);
    }

    [Fact]
    public void With_no_shape_or_ground_in_the_circle_nothing_overlaps_and_the_distance_stays_infinite()
    {
        _s.Press(1);
        // Far to the side, over the lives zone: only "Water" and "Default" colliders are near.
        Box("Default", new Vector2(41.5f, 0f), new Vector2(1f, 1f));
        // This box spans x 38 to 42 and y -2 to 2, so the shadow is placed right inside it. Only
        // its layer can keep it from counting.
        Box("Water", new Vector2(40f, 0f), new Vector2(4f, 4f));
        Snapper.MoveShadowWithShape(new Vector2(40f, 0f));
        Assert.False(Snapper.IsShadowOverlapping(out float d));
        Assert.Equal(float.PositiveInfinity, d);

        // High above the platform too.
        Snapper.MoveShadowWithShape(new Vector2(0f, 40f));
        Assert.False(Snapper.IsShadowOverlapping(out d));
        Assert.Equal(float.PositiveInfinity, d);
    }

    /// <summary>
    /// The rows close in on the limit of 0.2 from both sides with 0.19 and 0.22. None sits on 0.2
    /// itself, where rounding would decide the result.
    /// </summary>
    public static TheoryData<string, float, bool> Reaches => new()
    {
        // neighbour, how far the carried piece's blocks reach into it (cells), overlapping
        { "ground", 0f, false },
        { "ground", 0.15f, false },
        { "ground", 0.19f, false },
        { "ground", 0.22f, true },
        { "ground", 0.5f, true },
        { "side", 0.19f, false },
        { "side", 0.22f, true },
        { "side", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void The_blocks_may_reach_a_fifth_of_a_cell_into_a_neighbour_before_the_probe_overlaps(string neighbour, float reach, bool overlapping)
    {
        _s.Press(1);
        // The edges and the root are read before the move, because only their differences are
        // used: how far the blocks extend to the right of the root and below it.
        var (right, bottom) = BlockEdges();
        var root = Snapper.ShapeShadow!.Transform.Position.XY();
        float cell = Snapper.ShapeShadow!.Transform.GetChild(0).LocalScale.X;
        // The root is placed so that the lowest blocks end at minus reach times cell. For an O
        // with a cell of 1 the bottom lies 1 below the root, so a reach of 0.22 puts the root at
        // 0.78 and the bottom at -0.22.
        if (neighbour == "ground")
        {
            // The platform: "Ground", its top at 0.
            Snapper.MoveShadowWithShape(new Vector2(0f, root.Y - bottom - reach * cell));
        }
        else
        {
            // A placed column to the right on "Shape", well above the platform.
            Box("Shape", new Vector2(5.5f, 6f), new Vector2(1f, 4f));
            // The box's left face is at 5.5 - 0.5 = 5. For an O with a cell of 1 and a reach of
            // 0.22, x becomes 5 - 1 + 0.22 = 4.22 and the right edge stands at 5.22.
            float x = 5f - (right - root.X) + reach * cell;
            Snapper.MoveShadowWithShape(new Vector2(x, 6f));
        }

        bool result = Snapper.IsShadowOverlapping(out float d);
        Assert.Equal(overlapping, result);
        // The distance is the gap left between the probe square and the neighbour: a reach of 0.15
        // with a cell of 1 leaves 0.05. Past the margin it turns negative.
        if (overlapping) Assert.True(d < 0f, $"distance {d}");
        else Assert.Equal(0.2f * cell - reach * cell, d, 2);
    }

    public static TheoryData<Rotation> Lines => new() { Rotation.R0, Rotation.R90 };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_held_far_left_of_the_lattice_snaps_only_when_it_stands_upright(Rotation rot)
    {
        _s.PutInSlot(0, TetrominoType.I, rot);
        _s.Press(0);
        var shadow = Snapper.ShapeShadow!.Transform;
        // The line is upright when all blocks share one local x. This ties the rotation's name to
        // the real layout before the results are judged by it.
        bool upright = shadow.Children.Select(b => b.LocalPosition.X).Distinct().Count() == 1;
        Assert.Equal(rot == Rotation.R90, upright);

        Snapper.MoveShadowWithShape(new Vector2(-14f, 6f));
        bool snapped = Snapper.TryShapeSnapToNearestValidPlace(_s.Drag.CurrentShape!, out var spot);

        var grid = _s.Find<Grid>();
        // Y is the column here and X the row. Held this far left, every block is given column 0,
        // so a flat line has one cell for four blocks and is refused, while an upright one gets
        // four rows and fits.
        Assert.All(Snapper.cellIndices, c => Assert.Equal(0, c.Y));
        if (!upright)
        {
            Assert.False(snapped);
            Assert.Single(Snapper.cellIndices);
        }
        else
        {
            Assert.True(snapped);
            Assert.Equal(4, Snapper.cellIndices.Distinct().Count());
            // Moved by the snap, the first block sits on column 0 of its row.
            var firstBlock = shadow.GetChild(0).Position - shadow.Position + spot;
            var column0 = grid.GetWorldPositionOfCell(Snapper.cellIndices[0].X, 0);
            Assert.Equal(column0.X, firstBlock.X, 4);
            Assert.Equal(column0.Y, firstBlock.Y, 4);
        }
    }

    [Fact]
    public void The_landing_spot_lies_at_z_0_from_the_first_drag_frame_even_when_the_tray_does_not()
    {
        var tray = _s.Drag.shapeSlots![1]!.Transform.Parent!;
        // The tray is pushed back in depth before the pick-up, so the shadow starts at z 2 and the
        // later zeros cannot be inherited from the piece.
        tray.Position = tray.Position with { Z = 2f };
        _s.Frames();
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        Assert.Equal(2f, Snapper.ShapeShadow!.Transform.Position.Z);

        // A single step is enough to show that the first movement already brings the shadow to z
        // 0.
        _s.CarryTo(1, new Vector2(0.2f, 1.3f), steps: 1);
        Assert.Equal(0f, Snapper.ShapeShadow!.Transform.Position.Z);
        Assert.True(Snapper.TryShapeSnapToNearestValidPlace(piece, out var spot));
        Assert.Equal(0f, spot.Z);
        var ghost = Snapper.ShapeShadowGhost!;
        Assert.True(ghost.ActiveSelf);
        Assert.Equal(0f, ghost.Transform.Position.Z);
        _s.Release();
        Assert.Equal("Shape", Layers.LayerToName(piece.Layer));
        Assert.Equal(0f, piece.Transform.Position.Z);
    }
}
