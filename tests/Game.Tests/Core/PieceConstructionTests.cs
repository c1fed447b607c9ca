/*
 * Builds pieces through ShapeGenerator.CreatePiece and inspects the resulting tree: four cells,
 * one merged polygon collider, a body and a closed outline drawn inside it. Construction uses
 * helper colliders that are gone only after the frame ends, so Make runs one frame before
 * returning. Generator and template settings are read at creation, so tests change them first.
 * Other tests replay the random draws from the same seed, or call BuildFromPolygon and the test
 * spawners directly.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Core;

public class PieceConstructionTests : IDisposable
{
    private readonly TrayFixture _f = new(fillTray: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// For settings that yield a piece. Tests that expect null call CreatePiece themselves, since
    /// this helper assumes a result.
    /// </summary>
    private SceneObject Make(TetrominoType t, Rotation r, Vector3 at = default)
    {
        var piece = _f.Generator.CreatePiece(t, r, at)!;
        _f.Frames();
        return piece;
    }

    /// <summary>
    /// Shoelace formula: the modulo joins the last point to the first. A unit square sums to 2 and
    /// gives 1, or -1 when wound clockwise, so callers take the absolute value.
    /// </summary>
    private static float SignedArea(Vector2[] path)
    {
        float s = 0;
        for (int i = 0; i < path.Length; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Length];
            s += a.X * b.Y - a.Y * b.X;
        }
        return s / 2;
    }

    /// <summary>
    /// Pairs each kind with each rotation, so a value added to either enum is tested without
    /// touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllKindsAndRotations() =>
        from t in Enum.GetValues<TetrominoType>() from r in Enum.GetValues<Rotation>() select new object[] { t, r };

    [Theory]
    [MemberData(nameof(AllKindsAndRotations))]
    public void Every_piece_has_one_closed_outline_of_area_four_drawn_as_a_closed_line(TetrominoType t, Rotation r)
    {
        var piece = Make(t, r);
        var poly = piece.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(1, poly.PathCount);
        var path = poly.GetPath(0);
        // Four unit cells merged without gaps or overlap enclose exactly 4.
        Assert.Equal(4f, MathF.Abs(SignedArea(path)), 3);

        var line = Assert.Single(piece.GetComponentsInChildren<LineRenderer>());
        // The line closes by repeating its first point, hence one position more than the path has
        // corners.
        Assert.Equal(path.Length + 1, line.PositionCount);
        Assert.Equal(line.GetPosition(0), line.GetPosition(path.Length));
        Assert.False(line.UseWorldSpace);
        // The outline runs inside the collider: its enclosed area shrinks by about the padding along the perimeter.
        var drawn = Enumerable.Range(0, path.Length).Select(i => line.GetPosition(i).XY()).ToArray();
        // A line drawn on the collider itself would enclose 4, so the upper bound of 3.3 shows
        // that the padding was applied.
        Assert.InRange(MathF.Abs(SignedArea(drawn)), 2.9f, 3.3f);
    }

    [Fact]
    public void A_piece_is_the_named_tree_of_a_body_four_cells_and_an_outline_once_the_frame_ends()
    {
        var piece = _f.Generator.CreatePiece(TetrominoType.T, Rotation.R90, new Vector3(1, 2, 0))!;
        // Checked before a frame runs, while the composite is still on the root; further down it
        // must be gone.
        Assert.NotNull(piece.GetComponent<CompositeCollider2D>());
        _f.Frames();

        Assert.Equal("Piece_T_R90", piece.Name);
        Assert.Equal(new Vector3(1, 2, 0), piece.Transform.Position);
        // Names carry the normalised offsets in the order GetCells returns them, with the outline
        // added last. The Take(4) calls in this class rely on that order.
        Assert.Equal(["Block_1_0", "Block_1_1", "Block_1_2", "Block_0_1", "Outline"], piece.Transform.Children.Select(c => c.Name));
        Assert.Equal(["Path_0"], piece.Transform.Find("Outline")!.Children.Select(c => c.Name));
        Assert.Null(piece.GetComponent<CompositeCollider2D>());
        foreach (var cell in piece.Transform.Children.Take(4))
        {
            // The cell boxes go once their shape is in the root's polygon; the sprites stay.
            Assert.Null(cell.SceneObject.GetComponent<BoxCollider2D>());
            Assert.NotNull(cell.SceneObject.GetComponent<SpriteRenderer>());
        }
        var body = piece.GetComponent<RigidBody2D>()!;
        // The body is already dynamic, but simulation is off, so physics does not move the piece
        // yet.
        Assert.False(body.Simulated);
        Assert.Equal(RigidBodyType2D.Dynamic, body.BodyType);
        Assert.Equal((4.5f, 0.15f, 0.8f), (body.GravityScale, body.LinearDamping, body.AngularDamping));
        Assert.True(body.Interpolation);
        Assert.Same(_f.Sticky, piece.GetComponent<PolygonCollider2D>()!.SharedMaterial);

        var shape = piece.GetComponent<DraggableShape>()!;
        Assert.Equal(TetrominoLibrary.GetCells(TetrominoType.T, Rotation.R90, true), shape.blockOffsets);
        Assert.Same(piece.GetComponentInChildren<LineRenderer>(), Assert.Single(shape.outlineRenderers!));
    }

    [Fact]
    public void Cells_are_centred_about_the_root_unless_asked_not_to()
    {
        var centred = Make(TetrominoType.T, Rotation.R0);
        // T has offsets (0,0), (1,0), (2,0), (1,1). Their middle is (1, 0.5), and subtracting it
        // turns (0,0) into (-1, -0.5).
        Assert.Equal(
            [new(-1, -0.5f, 0), new(0, -0.5f, 0), new(1, -0.5f, 0), new(0, 0.5f, 0)],
            centred.Transform.Children.Take(4).Select(c => c.LocalPosition));

        _f.Generator.centerPivot = false;
        var corner = Make(TetrominoType.J, Rotation.R0);
        // Without centring, the normalised offsets of J are used directly as local positions.
        Assert.Equal(
            [new(1, 0, 0), new(1, 1, 0), new(1, 2, 0), new(0, 2, 0)],
            corner.Transform.Children.Take(4).Select(c => c.LocalPosition));
    }

    [Fact]
    public void The_cell_size_is_the_template_scale()
    {
        _f.BlockTemplate.Transform.LocalScale = new Vector3(1.2f);
        var piece = Make(TetrominoType.I, Rotation.R0);
        Assert.Equal(1.2f, _f.Generator.cellSize);
        var cells = piece.Transform.Children.Take(4).ToList();
        Assert.All(cells, c => Assert.Equal(new Vector3(1.2f), c.LocalScale));
        Assert.Equal(1.2f, cells[1].LocalPosition.X - cells[0].LocalPosition.X, 5);
        var poly = piece.GetComponent<PolygonCollider2D>()!;
        // Four cells of 1.2 by 1.2 cover 5.76.
        Assert.Equal(4 * 1.2f * 1.2f, MathF.Abs(SignedArea(poly.GetPath(0))), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_template_scale_of_zero_or_less_makes_nothing_but_still_draws_the_sprite_index(float scale)
    {
        // Only X is changed, which is enough to make the size invalid: the cell size comes from X.
        _f.BlockTemplate.Transform.LocalScale = new Vector3(scale, 1, 1);
        int before = _f.Host.Objects.Count;
        var expected = new RandomSource(5);
        _f.Host.Random.Reseed(5);
        Assert.Null(_f.Generator.CreatePiece(TetrominoType.O, Rotation.R0, Vector3.Zero));
        Assert.Equal(scale, _f.Generator.cellSize);
        Assert.Equal(before, _f.Host.Objects.Count);
        // Uses up the one draw that the failed call should have made. If both sources then give
        // the same next number, exactly that draw was taken.
        expected.Range(0, _f.Sprites.Length);
        Assert.Equal(expected.NextUInt(), _f.Host.Random.NextUInt());
    }

    [Fact]
    public void A_template_with_physics_of_its_own_still_gives_one_merged_outline()
    {
        // Gives the template a body and a collider of its own, which must neither split the merged
        // outline nor survive on the cells.
        _f.BlockTemplate.AddComponent<RigidBody2D>();
        _f.BlockTemplate.AddComponent<CircleCollider2D>();
        var piece = Make(TetrominoType.S, Rotation.R0);
        var poly = piece.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(1, poly.PathCount);
        Assert.Equal(4f, MathF.Abs(SignedArea(poly.GetPath(0))), 3);
        Assert.All(piece.Transform.Children.Take(4), c => Assert.Null(c.SceneObject.GetComponent<RigidBody2D>()));
        Assert.Single(piece.GetComponentsInChildren<LineRenderer>());
    }

    [Fact]
    public void Without_a_template_nothing_is_made()
    {
        _f.Generator.blockPrefab = null;
        Assert.Null(_f.Generator.CreatePiece(TetrominoType.O, Rotation.R0, Vector3.Zero));
    }

    [Fact]
    public void Random_draws_are_sprite_then_colour_and_one_colour_serves_the_whole_piece()
    {
        _f.Host.Random.Reseed(11);
        // A second source with the same seed predicts the draws. Sprite comes before colour;
        // swapping them in the generator would change the pieces a seed produces.
        var replay = new RandomSource(11);
        int spriteIndex = replay.Range(0, _f.Sprites.Length);
        var color = BlockColorPalette.Colors[replay.Range(0, BlockColorPalette.Colors.Length)];

        var piece = Make(TetrominoType.S, Rotation.R270);
        var cells = piece.Transform.Children.Take(4).Select(c => c.SceneObject.GetComponent<SpriteRenderer>()!).ToList();
        Assert.All(cells, sr => Assert.Same(_f.Sprites[spriteIndex], sr.Sprite));
        // Alpha is left out of the comparison; only the drawn red, green and blue are pinned.
        Assert.All(cells, sr => Assert.Equal((color.R, color.G, color.B), (sr.Color.R, sr.Color.G, sr.Color.B)));
        var line = piece.GetComponentInChildren<LineRenderer>()!;
        // The outline is the piece's colour at half brightness.
        Assert.Equal((color.R * 0.5f, color.G * 0.5f, color.B * 0.5f), (line.StartColor.R, line.StartColor.G, line.StartColor.B));
    }

    [Fact]
    public void Two_pieces_share_one_outline_material_of_the_sprite_shader()
    {
        var a = Make(TetrominoType.L, Rotation.R0).GetComponentInChildren<LineRenderer>()!;
        var b = Make(TetrominoType.Z, Rotation.R90).GetComponentInChildren<LineRenderer>()!;
        Assert.NotNull(a.SharedMaterial);
        // Compares instances, not contents: a material created for each piece would fail here.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal("Sprites/Default", a.SharedMaterial!.Shader!.Name);
    }

    [Fact]
    public void A_new_piece_waits_in_the_tray_stage_small_and_on_the_tray_layer()
    {
        var piece = Make(TetrominoType.O, Rotation.R0);
        int trayLayer = Layers.NameToLayer("ShapeTray");
        Assert.All(piece.Transform.SelfAndDescendants(), t => Assert.Equal(trayLayer, t.SceneObject.Layer));
        Assert.All(piece.GetComponentsInChildren<SpriteRenderer>(), sr => Assert.Equal(6, sr.SortingOrder));
        Assert.Equal(6, piece.GetComponentInChildren<LineRenderer>()!.SortingOrder);
        // The small size is reached by a tween, so it is checked only after enough frames have
        // passed.
        _f.Frames(20);
        Assert.Equal(0.35f, piece.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Outline_padding_zero_follows_the_collider_exactly()
    {
        _f.Generator.outlinePadding = 0f;
        var piece = Make(TetrominoType.T, Rotation.R0);
        var path = piece.GetComponent<PolygonCollider2D>()!.GetPath(0);
        var line = piece.GetComponentInChildren<LineRenderer>()!;
        Assert.Equal(path, Enumerable.Range(0, path.Length).Select(i => line.GetPosition(i).XY()));
    }

    [Fact]
    public void Build_from_polygon_skips_short_paths_and_draws_two_point_paths_without_inset()
    {
        var root = new SceneObject("Root");
        var poly = root.AddComponent<PolygonCollider2D>();
        poly.PathCount = 3;
        // One point makes no line, so this path is skipped. The later ones keep their own index in
        // their names: Path_1 and Path_2.
        poly.SetPath(0, [new Vector2(0, 0)]);
        poly.SetPath(1, [new Vector2(0, 0), new Vector2(2, 0)]);
        poly.SetPath(2, [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)]);
        var lines = ShapeGenerator.BuildFromPolygon(root.Transform, poly, 0.06f, null, "", 3, 0.001f, 0.1f)!;
        Assert.Equal(["Path_1", "Path_2"], lines.Select(l => l.Name));
        // The two points are followed by the first again, and neither is shifted by the 0.1 inset.
        Assert.Equal([new(0, 0, 0), new(2, 0, 0), new(0, 0, 0)], lines[0].Positions.ToArray());
        Assert.Equal(Color.Black, lines[0].StartColor);
        // The depth offset goes on the Outline parent, not into the line's points.
        Assert.Equal(0.001f, root.Transform.Find("Outline")!.LocalPosition.Z);
        // A missing parent or polygon gives null instead of throwing.
        Assert.Null(ShapeGenerator.BuildFromPolygon(null, poly, 0.06f, null, "", 0, 0, 0));
        Assert.Null(ShapeGenerator.BuildFromPolygon(root.Transform, null, 0.06f, null, "", 0, 0, 0));
    }

    [Fact]
    public void Test_spawners_make_unparented_pieces_outside_the_tray()
    {
        _f.Generator.Transform.Position = new Vector3(4, 5, 0);
        _f.Generator.TestSpawnRandom();
        _f.Generator.TestSpawnRandomAtPos(new Vector2(-2, 1));
        _f.Frames();
        var pieces = _f.Host.Objects.Where(o => o.Name.StartsWith("Piece_")).ToList();
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));
        // The first spawner uses the generator's own position and the second the given point at z
        // 0. The comparison relies on the host listing objects in creation order.
        Assert.Equal([new(4, 5, 0), new(-2, 1, 0)], pieces.Select(p => p.Transform.Position));
        // Pieces from the test spawners must not count as tray pieces.
        Assert.Empty(_f.Generator.spawnedShapes);
        Assert.Equal(0, _f.Generator.spawnedShapesCount);
    }
}
