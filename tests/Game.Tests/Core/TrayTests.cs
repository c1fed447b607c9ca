/*
 * Checks how the generator fills, empties, refills and dims the three tray slots, and how the tray
 * follows the camera. The tray tests work on a TrayFixture: with fillTray false the generator
 * waits until the test activates its object, which leaves room to choose a seed or write the
 * tutorial mark first. Taking pieces out through DeleteShapeFromSpawnedShapes lowers a shared
 * count, and reaching zero triggers the refill. The follower tests need no tray fixture and run
 * single frames on a bare GameHost.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Core;

public class TrayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests swap in a fixture with another seed. They dispose the old
    /// one first, since Dispose only reaches the current one.
    /// </summary>
    private TrayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the kind from the second part of the object's name, so "Piece_O" gives O. A name
    /// without a valid kind there throws and fails the test.
    /// </summary>
    private static TetrominoType KindOf(SceneObject piece) => Enum.Parse<TetrominoType>(piece.Name.Split('_')[1]);

    [Fact]
    public void The_first_fill_puts_three_small_pieces_on_their_slots_with_an_O_in_the_middle()
    {
        _f.Frames(30);
        var g = _f.Generator;
        Assert.Equal(3, g.spawnedShapesCount);
        for (int i = 0; i < 3; i++)
        {
            var piece = g.GetShapeAtSlotIndex(i)!;
            Assert.Same(_f.Slots[i].Transform, piece.Transform.Parent);
            Assert.Equal(_f.Slots[i].Transform.Position, piece.Transform.Position);
            Assert.Equal(0.35f, piece.Transform.LocalScale.X, 4);
            Assert.Equal(Layers.NameToLayer("ShapeTray"), piece.Layer);
        }
        Assert.Equal(TetrominoType.O, KindOf(g.GetShapeAtSlotIndex(1)!));
    }

    [Fact]
    public void Once_the_tutorial_is_passed_every_kind_comes_in_the_middle_slot()
    {
        var seen = new HashSet<TetrominoType>();
        // Each seed gives one sample of the middle slot. The loop stops early once all seven kinds
        // have been seen, and sixty seeds is the upper bound.
        for (int seed = 1; seed <= 60 && seen.Count < 7; seed++)
        {
            _f.Dispose();
            _f = new TrayFixture(seed, fillTray: false);
            // Must come before the activation below, which fills the tray; without the mark the
            // middle piece is an O.
            Settings.SetInt(Globals.TutorialPassedKey, 1);
            _f.Generator.SceneObject.SetActive(true);
            _f.Frames();
            seen.Add(KindOf(_f.Generator.GetShapeAtSlotIndex(1)!));
        }
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void The_forced_O_draws_no_kind_so_the_draws_follow_slot_by_slot()
    {
        _f.Dispose();
        _f = new TrayFixture(seed: 42, fillTray: false);
        // A second source with the same seed repeats the generator's draws. The unused results
        // still matter, because each draw moves the sequence on: slot 0 takes four draws, slot 1
        // three, so slot 2's kind is the eighth. A kind drawn for the forced O would push it to
        // the ninth.
        var replay = new RandomSource(42);
        var expected = new List<TetrominoType>();
        for (int slot = 0; slot < 3; slot++)
        {
            var kind = slot == 1 ? TetrominoType.O : (TetrominoType)replay.Range(0, 7);
            replay.Range(0, 4);                      // rotation
            replay.Range(0, _f.Sprites.Length);      // sprite index
            replay.Range(0, 6);                      // colour
            expected.Add(kind);
        }
        _f.Generator.SceneObject.SetActive(true);
        _f.Frames();
        Assert.Equal(expected, Enumerable.Range(0, 3).Select(i => KindOf(_f.Generator.GetShapeAtSlotIndex(i)!)));
    }

    [Fact]
    public void Only_the_third_placement_refills_the_tray_and_placed_pieces_are_left_alone()
    {
        _f.Frames();
        var g = _f.Generator;
        // ToList fixes the three original pieces now; a lazy query would look the slots up again
        // after the refill and return the new ones.
        var first = Enumerable.Range(0, 3).Select(g.GetShapeAtSlotIndex).ToList();
        g.DeleteShapeFromSpawnedShapes(0);
        g.DeleteShapeFromSpawnedShapes(2);
        Assert.Null(g.GetShapeAtSlotIndex(0));
        Assert.Null(g.GetShapeAtSlotIndex(2));
        Assert.Same(first[1], g.GetShapeAtSlotIndex(1));
        Assert.Equal(1, g.spawnedShapesCount);

        // The count goes from 1 to 0, and the refill happens inside this call, before any frame
        // runs.
        g.DeleteShapeFromSpawnedShapes(1);
        Assert.Equal(3, g.spawnedShapesCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.DoesNotContain(g.GetShapeAtSlotIndex(i), first));
        // Gives a pending destroy time to take effect, so the check shows that the placed pieces
        // really survive.
        _f.Frames();
        Assert.All(first, p => Assert.False(p!.IsDestroyed));
    }

    [Fact]
    public void A_refill_destroys_pieces_still_listed_and_reads_the_tutorial_mark_afresh()
    {
        _f.Frames();
        var g = _f.Generator;
        var stale = g.GetShapeAtSlotIndex(1)!;
        Settings.SetInt(Globals.TutorialPassedKey, 1);
        // Forces the count out of step with the slots: the next removal brings it to 0 while slots
        // 1 and 2 still hold pieces, which the refill has to clear away.
        g.spawnedShapesCount = 1;
        g.DeleteShapeFromSpawnedShapes(0);
        _f.Frames();
        Assert.True(stale.IsDestroyed);
        Assert.Equal(3, g.spawnedShapesCount);
    }

    [Fact]
    public void Dimming_fades_every_slot_graphic_and_the_other_pieces_and_undimming_restores_all()
    {
        _f.Frames(30);
        var g = _f.Generator;
        // Leaves slot 2 without a graphic, to show that dimming passes over it and still fades the
        // piece in that slot.
        EngineObject.Destroy(_f.Slots[2].GetComponent<SpriteRenderer>());
        _f.Frames();

        // The argument names the slot whose piece stays opaque; that slot's own graphic fades with
        // the others.
        g.MakeShapeHoldersTransparent(1);
        Assert.Equal(0.2f, _f.Slots[0].GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(0.2f, _f.Slots[1].GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(0.2f, PieceAlpha(0));
        Assert.Equal(1f, PieceAlpha(1));
        Assert.Equal(0.2f, PieceAlpha(2));
        Assert.All(g.GetShapeAtSlotIndex(0)!.GetComponentsInChildren<LineRenderer>(), l => Assert.Equal(0.2f, l.EndColor.A));

        g.MakeShapeHoldersVisible();
        Assert.Equal(1f, _f.Slots[0].GetComponent<SpriteRenderer>()!.Color.A);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1f, PieceAlpha(i)));

        // No slot has index -1, so no piece is spared.
        g.MakeShapeHoldersTransparent(-1);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0.2f, PieceAlpha(i)));

        float PieceAlpha(int slot) => g.GetShapeAtSlotIndex(slot)!.GetComponentInChildren<SpriteRenderer>()!.Color.A;
    }

    [Fact]
    public void A_used_slot_is_passed_over_by_the_dimming()
    {
        _f.Frames();
        // Two pieces remain, so there is no refill and slot 0 stays empty during the calls below.
        _f.Generator.DeleteShapeFromSpawnedShapes(0);
        _f.Generator.MakeShapeHoldersTransparent(1);
        _f.Generator.MakeShapeHoldersVisible();
        Assert.Equal(1f, _f.Slots[0].GetComponent<SpriteRenderer>()!.Color.A);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1.2f)]
    public void The_cell_size_is_the_template_x_scale(float scale, float expected)
    {
        // The Y scale of 3 would show up if the wrong axis were read, and 1.2 differs from the
        // fallback of 1 used without a template.
        _f.BlockTemplate.Transform.LocalScale = new Vector3(scale, 3f, 1f);
        Assert.Equal(expected, _f.Generator.CellSize);
        _f.Generator.blockPrefab = null;
        Assert.Equal(1f, _f.Generator.CellSize);
    }

    [Fact]
    public void The_slot_box_is_a_centred_trigger_of_its_configured_size()
    {
        var slot = _f.Slots[0].GetComponent<TraySlot>()!;
        slot.colliderSize = new Vector2(2f, 1.5f);
        slot.EnsureCollider();
        var box = _f.Slots[0].GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(2f, 1.5f), Vector2.Zero, true), (box.Size, box.Offset, box.IsTrigger));
    }
}

public class TrayFollowCameraTests : IDisposable
{
    /// <summary>
    /// Lets an exception in a component leave RunFrame and fail the test.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mover lifts the camera to y 10, so with a half height of 5 the bottom edge is at 5 and
    /// the tray belongs at 5.5. Unlocked, X keeps the tray's own 7. A zOffset of 0 keeps its Z of
    /// 2, while 4 is added to the camera's -10 and gives -6.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 3f, 5.5f, 2f)]
    [InlineData(false, 0f, 7f, 5.5f, 2f)]
    [InlineData(true, 4f, 3f, 5.5f, -6f)]
    public void The_follower_sits_above_the_bottom_edge_after_the_camera_moved(bool lockX, float zOffset, float expectedX, float expectedY, float expectedZ)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(3, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var tray = new SceneObject("Tray");
        tray.Transform.Position = new Vector3(7, -40, 2);
        var follow = tray.AddComponent<TrayFollowCamera>();
        follow.lockXToCamera = lockX;
        follow.zOffset = zOffset;
        // Added after the follower, whose result must still use the moved camera; the starting y
        // of 0 would give -4.5.
        camObject.AddComponent<CameraMover>();
        _host.RunFrame(1 / 60f);
        Assert.Same(cam, follow.cam);
        var p = tray.Transform.Position;
        Assert.Equal((expectedX, expectedY, expectedZ), (p.X, p.Y, p.Z));
    }

    /// <summary>Moves the camera up to y 10 in its late step, as the tower camera does.</summary>
    private sealed class CameraMover : Component
    {
        protected override void OnLateFrame() => Transform.Position = Transform.Position with { Y = 10 };
    }

    [Fact]
    public void Without_any_camera_the_follower_leaves_its_object_alone()
    {
        var tray = new SceneObject("Tray");
        tray.Transform.Position = new Vector3(1, 2, 3);
        tray.AddComponent<TrayFollowCamera>();
        _host.RunFrame(1 / 60f);
        Assert.Equal(new Vector3(1, 2, 3), tray.Transform.Position);
    }
}
