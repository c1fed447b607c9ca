/*
 * Plays whole drags in the real game scene through GameSession, from pressing a tray slot to
 * releasing over the tower or away from it. A press moves the piece to the NoCollide layer and
 * dims the tray, each carry step lets MoveSnapper look for a landing spot and show its ghost
 * there, and the release either places the piece on that spot or sends it back. The layer tells
 * the outcome: Shape for placed, ShapeTray for in the tray. The edge tests cover the remembered
 * spot, several fingers, emptied slots and a run that ends during a drag.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Play;

public class DragAndDropTests : IDisposable
{
    private readonly GameSession _s = new();

    public void Dispose() => _s.Dispose();

    private static string LayerOf(SceneObject o) => Layers.LayerToName(o.Layer);

    [Fact]
    public void A_piece_dragged_onto_the_platform_lands_on_its_snapped_spot_and_scores_four()
    {
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        Assert.Equal("NoCollide", LayerOf(piece));
        _s.CarryTo(1, new Vector2(0.2f, 1.4f));
        var ghost = _s.Find<MoveSnapper>().ShapeShadowGhost!;
        Assert.True(ghost.ActiveSelf, "the ghost does not show the landing spot");
        // Read before the release, while the ghost still marks the spot that the piece must take.
        var spot = ghost.Transform.Position;
        _s.Release();

        Assert.Equal("Shape", LayerOf(piece));
        Assert.True(piece.GetComponent<RigidBody2D>()!.Simulated);
        Assert.Equal(spot.X, piece.Transform.Position.X, 3);
        // One of the three pieces has left the tray, so two remain.
        Assert.Equal(0, _s.Generator.spawnedShapesCount - 2);
        // The body is simulated from the release on, so the resting height is checked as a range
        // after a second of play.
        _s.Seconds(1f);
        Assert.Equal("4", _s.Find<InGameUI>().ScoreText!.Text);
        Assert.InRange(piece.Transform.Position.Y, 0.9f, 1.1f);
    }
}

public class DragAndDropEdgeTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// False both when there is no ghost and when it is hidden.
    /// </summary>
    private bool GhostShown => _s.Find<MoveSnapper>().ShapeShadowGhost is { ActiveSelf: true };

    // The carried piece hangs under its tray slot, far to the side: its world position comes back through that
    // parent's frame, to float precision.
    private static void AssertAt(Vector3 spot, SceneObject piece) => Assert.True(Vector3.Distance(spot, piece.Transform.Position) < 1e-5f,
        $"placed at {piece.Transform.Position}, not at {spot}");

    [Fact]
    public void A_piece_held_far_above_the_tower_hides_the_ghost_and_goes_back_to_its_slot()
    {
        var piece = _s.PieceInSlot(0)!;
        _s.Press(0);
        _s.CarryTo(0, new Vector2(0f, 9f));
        Assert.False(GhostShown);
        _s.Release();
        // The way back is given half a second before position and scale are compared.
        _s.Seconds(0.5f);
        Assert.Same(piece, _s.PieceInSlot(0));
        Assert.Equal(_s.Drag.shapeSlots![0]!.Transform.Position, piece.Transform.Position);
        Assert.Equal("ShapeTray", Layers.LayerToName(piece.Layer));
        Assert.Equal(0.35f, piece.Transform.LocalScale.X, 3);
        Assert.Equal(3, _s.Generator.spawnedShapesCount);
        var sound = SoundManager.Instance!;
        // Picking up and putting back use the same clip; the lower pitch of 0.8 marks the return.
        Assert.Equal([sound.swooshClip, sound.swooshClip], _s.Audio.Plays.Select(p => (AudioClip?)p.Clip));
        Assert.Equal(0.8f, _s.Audio.Plays[1].Pitch);
        Assert.Null(_s.Find<MoveSnapper>().ShapeShadow);
    }

    [Fact]
    public void The_remembered_spot_holds_within_six_tenths_and_a_release_there_places_the_piece_on_it()
    {
        var piece = _s.PieceInSlot(1)!;
        _s.Press(1);
        _s.CarryTo(1, new Vector2(0.2f, 1.5f));
        Assert.True(GhostShown);
        // Vector3 is a value, so this stays the found spot even when the ghost moves later.
        var spot = _s.Find<MoveSnapper>().ShapeShadowGhost!.Transform.Position;

        // Higher up the landing test fails, but the spot found is still near enough.
        _s.CarryTo(1, new Vector2(spot.X, spot.Y + 0.5f), steps: 1);
        Assert.True(GhostShown);
        Assert.Equal(spot, _s.Find<MoveSnapper>().ShapeShadowGhost!.Transform.Position);
        // At 0.7 the piece is beyond the reach of 0.6, so the ghost goes. The single step avoids
        // probing points in between, which could find another spot.
        _s.CarryTo(1, new Vector2(spot.X, spot.Y + 0.7f), steps: 1);
        Assert.False(GhostShown);

        // Going out of reach does not forget the spot: back at 0.5 a release places the piece
        // there.
        _s.CarryTo(1, new Vector2(spot.X, spot.Y + 0.5f), steps: 1);
        _s.Release();
        AssertAt(spot, piece);
        Assert.Equal("Shape", Layers.LayerToName(piece.Layer));
    }

    [Fact]
    public void A_piece_put_back_keeps_its_spot_and_is_placed_there_when_released_near_it_again()
    {
        var piece = _s.PieceInSlot(2)!;
        _s.Press(2);
        _s.CarryTo(2, new Vector2(-0.5f, 1.6f));
        var spot = _s.Find<MoveSnapper>().ShapeShadowGhost!.Transform.Position;
        // Far above any landing spot, so the release returns the piece to slot 2 while the spot
        // stays remembered.
        _s.CarryTo(2, new Vector2(0f, 10f));
        _s.Release();
        Assert.Same(piece, _s.PieceInSlot(2));

        // Come back round the side and from above, so no other spot is found on the way.
        _s.Press(2);
        _s.CarryTo(2, new Vector2(6.5f, -1f));
        _s.CarryTo(2, new Vector2(6.5f, 9f));
        _s.CarryTo(2, new Vector2(spot.X, 9f));
        // 0.55 is just inside the reach of 0.6, so the ghost returns from the remembered spot.
        _s.CarryTo(2, new Vector2(spot.X, spot.Y + 0.55f));
        Assert.True(GhostShown);
        _s.Release();
        AssertAt(spot, piece);
    }

    [Fact]
    public void A_press_on_an_emptied_slot_does_nothing_and_its_release_only_clears_the_press()
    {
        _s.DragAndDrop(1, new Vector2(0f, 1.5f));
        // Counted after the first drop, so the later comparison shows that neither the empty press
        // nor its release makes a sound.
        int plays = _s.Audio.Plays.Count;
        _s.Press(1);
        // The press is tracked even without a piece, so IsDragging alone does not mean that
        // something is carried; CurrentShape tells that.
        Assert.True(_s.Drag.IsDragging);
        Assert.Null(_s.Drag.CurrentShape);
        _s.CarryTo(1, new Vector2(0, 4));
        _s.Release();
        Assert.False(_s.Drag.IsDragging);
        Assert.Equal(plays, _s.Audio.Plays.Count);
        // The slot graphics must not stay faded after a press that carried nothing.
        Assert.Equal(1f, _s.Drag.shapeSlots![0]!.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void Only_the_first_touch_drives_a_drag()
    {
        var piece = _s.PieceInSlot(0)!;
        _s.Press(0, finger: 1);
        _s.CarryTo(0, new Vector2(-1f, 6f), finger: 1);
        var held = piece.Transform.Position;

        // Finger 0 lands on the sky: it is now the first touch, so finger 1's moves are ignored.
        _s.Touches.Press(0, new Vector2(270, 500));
        _s.Frames();
        _s.CarryTo(0, new Vector2(2f, 7f), finger: 1);
        Assert.Equal(held, piece.Transform.Position);

        // With finger 0 gone, finger 1 is the first touch again and its moves carry the piece on.
        _s.Release(finger: 0);
        _s.CarryTo(0, new Vector2(-1.5f, 8f), finger: 1);
        Assert.NotEqual(held, piece.Transform.Position);
        _s.Release(finger: 1);
        Assert.False(_s.Drag.IsDragging);
    }

    [Fact]
    public void A_second_finger_starts_no_second_carry_and_does_not_hide_the_first_fingers_release()
    {
        var carried = _s.PieceInSlot(0)!;
        var other = _s.PieceInSlot(1)!;
        _s.Press(0, finger: 1);
        _s.CarryTo(0, new Vector2(-1f, 6f), finger: 1);

        // Finger 0 presses the next slot: it is now the first touch, yet the carry stays with finger 1's piece.
        _s.Press(1, finger: 0);
        Assert.Same(carried, _s.Drag.CurrentShape);
        Assert.Equal("ShapeTray", Layers.LayerToName(other.Layer));

        // Finger 1 lets go while finger 0 is still down and first: the piece goes back to its slot.
        _s.Release(finger: 1);
        Assert.False(_s.Drag.IsDragging);
        Assert.Equal("ShapeTray", Layers.LayerToName(carried.Layer));
        Assert.Null(_s.Find<MoveSnapper>().ShapeShadow);
        // This finger never took over the carry, so its release has nothing to place; a fresh
        // press is needed to pick up the other piece.
        _s.Release(finger: 0);

        _s.Press(1);
        Assert.Same(other, _s.Drag.CurrentShape);
    }

    [Fact]
    public void A_run_that_ends_during_a_drag_sends_the_piece_back_at_the_next_step()
    {
        var piece = _s.PieceInSlot(0)!;
        _s.Press(0);
        _s.CarryTo(0, new Vector2(0f, 4f));
        // Setting the flag does not end the drag by itself; the drag manager notices it at the
        // next carry step.
        Globals.isGameOver = true;
        _s.CarryTo(0, new Vector2(0f, 5f), steps: 1);
        Assert.Null(_s.Drag.CurrentShape);
        Assert.Null(_s.Find<MoveSnapper>().ShapeShadow);
        Assert.Equal("ShapeTray", Layers.LayerToName(piece.Layer));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1f, _s.PieceInSlot(i)!.GetComponentInChildren<SpriteRenderer>()!.Color.A));
        // The pitch of 0.8 belongs to the swoosh of a returning piece.
        Assert.Equal(0.8f, _s.Audio.Plays[^1].Pitch);

        // While the run is over a press picks nothing.
        _s.Release();
        _s.Press(1);
        // Unlike a press on an emptied slot, a press after the end of the run does not even count
        // as a drag.
        Assert.False(_s.Drag.IsDragging);
        Assert.Equal("ShapeTray", Layers.LayerToName(_s.PieceInSlot(1)!.Layer));
    }

    [Fact]
    public void The_third_placement_refills_the_tray_before_it_is_undimmed()
    {
        // The first two pieces go to either side, and the third is then released higher up in the
        // middle.
        _s.DropOnTower(0, -1.5f);
        _s.Seconds(0.5f);
        _s.DropOnTower(1, 1.5f);
        _s.Seconds(0.5f);
        var last = _s.PieceInSlot(2)!;
        _s.Press(2);
        Assert.Equal(0.2f, _s.Drag.shapeSlots![0]!.GetComponent<SpriteRenderer>()!.Color.A, 3);
        _s.CarryTo(2, new Vector2(0f, 3.6f));
        _s.Release();
        Assert.Equal("Shape", Layers.LayerToName(last.Layer));
        // The release has emptied the tray and refilled it, so the count is back at 3 and the loop
        // checks new pieces. Both they and the slot graphics must be opaque, although the press
        // had dimmed the tray.
        Assert.Equal(3, _s.Generator.spawnedShapesCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.NotSame(last, _s.PieceInSlot(i));
            Assert.Equal(1f, _s.PieceInSlot(i)!.GetComponentInChildren<SpriteRenderer>()!.Color.A);
            Assert.Equal(1f, _s.Drag.shapeSlots![i]!.GetComponent<SpriteRenderer>()!.Color.A, 3);
        }
    }
}
