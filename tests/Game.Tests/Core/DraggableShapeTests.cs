/*
 * Takes one T piece through the pick, return and drop stages and checks what they leave behind:
 * layer, sorting orders, sounds, haptics and scale. xUnit builds a new instance for each test
 * case, so the constructor's piece, parented to the first tray slot and settled at tray size, is
 * where they start. Scale checks step frames by hand, because tweens advance only as frames run.
 * The last tests cover the helpers for outlines, layers and movement, including null arguments and
 * destroyed renderers.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Core;

public class DraggableShapeTests : IDisposable
{
    private readonly TrayFixture _f = new(fillTray: false);
    private readonly RecordingAudioBackend _audio = new();
    private readonly SceneObject _piece;
    private readonly DraggableShape _shape;

    public DraggableShapeTests()
    {
        // Set before the piece exists, so that sounds from its first stage change onwards land in
        // the recorded list.
        _f.Host.Audio.Backend = _audio;
        _piece = _f.Generator.CreatePiece(TetrominoType.T, Rotation.R0, Vector3.Zero)!;
        _piece.Transform.SetParent(_f.Slots[0].Transform, keepWorldValues: true);
        _shape = _piece.GetComponent<DraggableShape>()!;
        // Twenty frames let the shrink to the 0.35 tray scale finish. With fewer, the scale tests
        // would start from a size that is still changing.
        _f.Frames(20);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the first cell and the first outline found, so one cell stands for the four.
    /// </summary>
    private (int cells, int outline) Orders() =>
        (_piece.GetComponentInChildren<SpriteRenderer>()!.SortingOrder, _piece.GetComponentInChildren<LineRenderer>()!.SortingOrder);

    private string LayerName() => Layers.LayerToName(_piece.Layer);

    [Fact]
    public void Each_stage_sets_its_layer_orders_sound_and_haptic()
    {
        Assert.Equal(("ShapeTray", (6, 6)), (LayerName(), Orders()));

        _shape.ShapePicked();
        Assert.Equal(("NoCollide", (6, 7)), (LayerName(), Orders()));
        // LayerName reads the root alone. This line checks that the cells and the outline objects
        // moved with it.
        Assert.All(_piece.Transform.SelfAndDescendants(), t => Assert.Equal(_piece.Layer, t.SceneObject.Layer));

        _shape.ShapeReturned();
        Assert.Equal(("ShapeTray", (6, 6)), (LayerName(), Orders()));

        // The drop is reached through a second pick, which is why a third swoosh and a second
        // LightImpact appear in the lists below.
        _shape.ShapePicked();
        _shape.ShapeDropped();
        Assert.Equal(("Shape", (2, 3)), (LayerName(), Orders()));
        Assert.Equal(ProjectTables.ShapesHolderTag, _piece.Transform.Parent!.SceneObject.Tag);
        // The component is looked for only after a frame has run, since removal may wait for the
        // end of the frame.
        _f.Frames();
        Assert.Null(_piece.GetComponent<DraggableShape>());

        var sm = SoundManager.Instance!;
        // In call order: pick at pitch 1, return at 0.8, pick again at 1, then the drop clip at
        // full volume.
        Assert.Equal(
            [(sm.swooshClip, 0.5f, 1f), (sm.swooshClip, 0.5f, 0.8f), (sm.swooshClip, 0.5f, 1f), (sm.shapeDropClip, 1f, 1f)],
            _audio.Plays.Select(p => ((AudioClip?)p.Clip, p.Volume, p.Pitch)));
        Assert.Equal(
            [HapticPreset.LightImpact, HapticPreset.SoftImpact, HapticPreset.LightImpact, HapticPreset.RigidImpact],
            Haptics.Played.Select(h => h.Preset));
    }

    /// <summary>
    /// Both 0 and 2 count as off, so a stored value that is merely non-zero does not enable
    /// vibration.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_vibration_off_the_stages_still_sound_but_never_vibrate(int stored)
    {
        Settings.SetInt(Globals.vibrationToggleKey, stored);
        _shape.ShapePicked();
        _shape.ShapeReturned();
        Assert.Empty(Haptics.Played);
        Assert.Equal(2, _audio.Plays.Count);
        // Read afresh at every stage.
        Settings.SetInt(Globals.vibrationToggleKey, 1);
        _shape.ShapePicked();
        Assert.Single(Haptics.Played);
    }

    [Fact]
    public void A_pick_grows_to_full_size_and_a_quick_return_shrinks_from_where_the_growth_stood()
    {
        _shape.ShapePicked();
        _f.Frames(2);
        float mid = _piece.Transform.LocalScale.X;
        // The range lies strictly between tray size 0.35 and full size 1, which proves the growth
        // is still under way when the piece is returned.
        Assert.InRange(mid, 0.36f, 0.98f);
        _shape.ShapeReturned();
        _f.Frames(1);
        // A shrink that began at full size would still stand above mid after one frame. The small
        // margin absorbs float rounding.
        Assert.True(_piece.Transform.LocalScale.X <= mid + 1e-4f, "the shrink did not start from the grown scale");
        _f.Frames(20);
        Assert.Equal(0.35f, _piece.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_piece_dropped_just_after_its_pick_still_grows_to_full_size_on_the_tower()
    {
        _shape.ShapePicked();
        _f.Frames(2);
        // The drop removes DraggableShape from the piece, so the growth has to carry on without
        // that component.
        _shape.ShapeDropped();
        _f.Frames(30);
        Assert.Equal(1f, _piece.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Scale_tweens_stand_still_while_the_game_is_paused()
    {
        _shape.ShapePicked();
        _f.Frames(2);
        float before = _piece.Transform.LocalScale.X;
        Time.TimeScale = 0f;
        _f.Frames(30);
        // Compared without tolerance: a paused tween must not move the scale at all.
        Assert.Equal(before, _piece.Transform.LocalScale.X);
        // TimeScale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Outline_transparency_takes_the_start_colour_for_both_ends()
    {
        var line = _piece.GetComponentInChildren<LineRenderer>()!;
        line.StartColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        // The end colour starts out different, so the check on EndColor can pass only if its red,
        // green and blue were taken from StartColor.
        line.EndColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        _shape.SetTransparency(0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), line.StartColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), line.EndColor);
        Assert.All(_piece.GetComponentsInChildren<SpriteRenderer>(), sr => Assert.Equal(0.4f, sr.Color.A));
    }

    [Fact]
    public void Move_to_ignores_its_target_and_goes_to_the_slot()
    {
        // Moves the piece off its slot first; otherwise a MoveTo that did nothing would pass as
        // well.
        _piece.Transform.Position = new Vector3(5, 5, 0);
        _shape.MoveTo(new Vector3(-100, 100, 0), returnToShapeHolder: true);
        Assert.Equal(_f.Slots[0].Transform.Position, _piece.Transform.Position);
    }

    [Fact]
    public void An_unknown_layer_name_logs_once_and_changes_nothing()
    {
        using var log = Log.Capture();
        int before = _piece.Layer;
        DraggableShape.SetLayerRecursively(_piece, "Nope");
        // The piece is a tree of several objects, yet one message is expected, so the name must be
        // resolved once and not again for each child.
        Assert.Equal(["LayerTools: Layer 'Nope' not found. Did you add it in Project Settings > Tags and Layers?"], log.Messages(LogLevel.Error));
        Assert.All(_piece.Transform.SelfAndDescendants(), t => Assert.Equal(before, t.SceneObject.Layer));
        // A null root must be accepted quietly; the test fails here if the call throws.
        DraggableShape.SetLayerRecursively(null, 3);
    }

    [Fact]
    public void Outline_list_operations_skip_destroyed_renderers_and_cope_without_a_list()
    {
        var line = _piece.GetComponentInChildren<LineRenderer>()!;
        _shape.ToggleOutlineRenderers(false);
        Assert.False(line.Enabled);
        // Destroys the line at once while the shape's list still refers to it, so the next two
        // calls meet a dead entry.
        EngineObject.DestroyImmediate(line);
        _shape.SetOutlineSortingLayer(9);
        _shape.SetTransparency(0.5f);
        _shape.SetOutlineRenderers(null);
        _shape.ToggleOutlineRenderers(true);
        // Rebuilds the list from the children. No line is left, so the result is an empty list and
        // not null.
        _shape.CacheOutlineRenderers(includeInactive: true);
        Assert.Empty(_shape.outlineRenderers!);
    }
}
