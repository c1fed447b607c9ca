/*
 * Tests the drag manager from two sides. Its static helpers, which choose the topmost collider and
 * carry a point from one camera's world to another's, run against a BareHost that supplies only an
 * engine host and the project tables. Slot picking needs live components, so SlotPickFixture wires
 * a generator, grid, snapper, rules and drag manager by hand, and leaves the drag object inactive.
 * A test first adjusts the public fields, then calls Start, then drives the game with Tap and
 * Frames. Both fixtures undo static engine state when disposed, so one test's tables do not reach
 * the next.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Art;

namespace StackTide.Game.Tests.Probe;

/// <summary>A bare host with the game's tables, for the drag manager's static helpers.</summary>
public sealed class BareHost : IDisposable
{
    public readonly GameHost Host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// tables are applied.
    /// </summary>
    public BareHost() => ProjectTables.Apply();

    public static Camera MakeCamera(string name, Vector3 position, float size, bool main = false)
    {
        // The tag decides whether Camera.Main can return this camera; with the default argument it
        // stays out of that lookup, which the missing-camera test relies on.
        var o = new SceneObject(name) { Tag = main ? Camera.MainCameraTag : "Untagged" };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    public void Dispose()
    {
        Host.Dispose();
        // Layer collisions are static on Physics2D and outlive the host, so disposing the host
        // alone would leave them set for later tests.
        Physics2D.ResetLayerCollisions();
    }
}

public class PickTopmostBySortingTests : IDisposable
{
    private readonly BareHost _h = new();
    public void Dispose() => _h.Dispose();

    /// <summary>"Layer:order" puts a renderer on the hit's object, "^Layer:order" on its parent only, "-" no renderer anywhere.</summary>
    private static Collider2D Hit(string spec, int i)
    {
        var o = new SceneObject($"Hit_{i}");
        o.Transform.Position = new Vector3(i * 3, 0, 0);
        var box = o.AddComponent<BoxCollider2D>();
        // The box alone is the hit here. In the other cases too it is this box that is returned,
        // even when the renderer sits on the parent.
        if (spec == "-") return box;
        bool onParent = spec.StartsWith('^');
        // "^Background:7" loses its caret and splits into the layer "Background" and the order 7.
        // The caret has to be read before this, as it is gone afterwards.
        var parts = spec.TrimStart('^').Split(':');
        var holder = o;
        if (onParent)
        {
            holder = new SceneObject($"Parent_{i}");
            // The parent is created at the origin, and keeping world values leaves the hit at x =
            // 3i instead of moving it with its new parent.
            o.Transform.SetParent(holder.Transform, keepWorldValues: true);
        }
        var sr = holder.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = parts[0];
        sr.SortingOrder = int.Parse(parts[1]);
        return box;
    }

    /// <summary>
    /// The number is the index of the winning spec. In the third case UI at order -3 wins over
    /// Default at 9, so index 1 is expected although its order is the lowest.
    /// </summary>
    public static TheoryData<string[], int> Cases => new()
    {
        { ["Default:50", "Foreground:0"], 1 },          // a higher sorting layer beats a higher order
        { ["Foreground:0", "Default:50"], 0 },
        { ["Background:0", "UI:-3", "Default:9"], 1 },
        { ["Default:1", "Default:3", "Default:2"], 1 },  // same layer: the higher order
        { ["Default:3", "Default:3"], 0 },               // a tie keeps the earlier hit
        { ["-", "-"], 0 },                               // without renderers the first is taken
        { ["-", "Background:-100"], 1 },                 // and any later hit with a renderer replaces it
        { ["Background:-5", "-"], 0 },
        { ["-", "Default:0", "-", "Default:0"], 1 },
        { ["Default:0", "^Foreground:0"], 1 },           // the nearest ancestor's renderer counts
        { ["^Background:7", "Default:-1"], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_topmost_hit_is_chosen_by_sorting_layer_then_order(string[] specs, int expected)
    {
        // Select passes the element and its index, which become Hit's spec and i, so hits keep the
        // order of the specs and the expected index applies to both.
        var hits = specs.Select(Hit).ToArray();
        Assert.Same(hits[expected], ShapDragManager.PickTopmostBySorting(hits));
    }

    [Fact]
    public void No_hits_give_none() => Assert.Null(ShapDragManager.PickTopmostBySorting([]));
}

public class ReprojectionTests : IDisposable
{
    private readonly BareHost _h = new();
    public void Dispose() => _h.Dispose();

    public static TheoryData<float, float, float, float> Points => new()
    {
        // slot x, y, z and the target plane's z
        { 200f, 0f, 0f, 0f },
        { 197.1f, -6.4f, 0f, 0f },
        { 203.4f, 5.2f, 1.5f, 1.5f },
        { 190f, -3f, 0f, 4f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_under_the_slot_on_screen_is_found_in_the_other_cameras_world_on_the_plane(float x, float y, float z, float targetZ)
    {
        // The cameras differ in x, y and size, so a result that ignored either the offset or the
        // scale would miss the screen point.
        var tray = BareHost.MakeCamera("Tray", new Vector3(200f, 0f, -10f), 8f);
        var main = BareHost.MakeCamera("Main", new Vector3(-1f, 2.5f, -10f), 5.5f);
        var slot = new SceneObject("Slot");
        slot.Transform.Position = new Vector3(x, y, z);

        // The slot's Transform is passed here, while the tests below pass a plain point.
        var a = ShapDragManager.ReprojectToWorldCam(slot.Transform, tray, main, targetZ);

        var onScreen = tray.WorldToScreenPoint(slot.Transform.Position);
        // The result is checked by a round trip: projected through the main camera it must land on
        // the slot's own pixel. The screen point does not fix the depth, so z is compared with the
        // plane separately.
        var back = main.WorldToScreenPoint(a);
        Assert.Equal(onScreen.X, back.X, 2);
        Assert.Equal(onScreen.Y, back.Y, 2);
        Assert.Equal(targetZ, a.Z, 4);
    }

    [Fact]
    public void A_plane_behind_the_target_camera_falls_back_to_depth_5_under_the_same_screen_point()
    {
        var tray = BareHost.MakeCamera("Tray", new Vector3(200f, 0f, -10f), 8f);
        var main = BareHost.MakeCamera("Main", new Vector3(0f, 2.5f, -10f), 5f);
        var p = new Vector3(202f, 1f, 0f);
        // The camera stands at z = -10 and the plane at -20, which is 10 units behind it. With the
        // fallback depth of 5 the point lands at z = -10 + 5 = -5.
        var a = ShapDragManager.ReprojectToWorldCam(p, tray, main, -20f);
        var s = tray.WorldToScreenPoint(p);
        var expected = main.ScreenToWorldPoint(new Vector3(s.X, s.Y, 5f));
        Assert.Equal(expected.X, a.X, 3);
        Assert.Equal(expected.Y, a.Y, 3);
        Assert.Equal(-5f, a.Z, 3);
    }

    [Fact]
    public void Missing_cameras_are_replaced_by_the_main_camera_and_with_none_the_point_is_kept()
    {
        var p = new Vector3(3f, -2f, 0.5f);
        Assert.Equal(p, ShapDragManager.ReprojectToWorldCam(p, null, null, 0f));
        var tray = BareHost.MakeCamera("Tray", new Vector3(200f, 0f, -10f), 8f);
        // The tray camera exists by now but is not tagged as main, so a missing partner still
        // finds no replacement and the point comes back unchanged, whichever of the two is
        // missing.
        Assert.Equal(p, ShapDragManager.ReprojectToWorldCam(p, tray, null, 0f));
        Assert.Equal(p, ShapDragManager.ReprojectToWorldCam(p, null, tray, 0f));

        // This must come after the checks above: once a main camera exists, a null argument no
        // longer keeps the point.
        var main = BareHost.MakeCamera("Main", new Vector3(0f, 2.5f, -10f), 5f, main: true);
        Assert.Same(main, Camera.Main);
        var q = new Vector3(201f, 3f, 0f);
        Assert.Equal(ShapDragManager.ReprojectToWorldCam(q, tray, main, 0f), ShapDragManager.ReprojectToWorldCam(q, tray, null, 0f));
        Assert.Equal(ShapDragManager.ReprojectToWorldCam(p, main, tray, 0f), ShapDragManager.ReprojectToWorldCam(p, null, tray, 0f));
        // Guards the two equalities above, which would also hold if both calls simply returned
        // their input.
        Assert.NotEqual(q, ShapDragManager.ReprojectToWorldCam(q, tray, null, 0f));
    }
}

/// <summary>
/// A tray of three plain slots (a sprite each, no collider) seen by the main camera only, a drag manager with its
/// probe and a lattice, and rules whose screens do nothing.
/// </summary>
public sealed class SlotPickFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly GameHost Host = new(new HostOptions { RethrowComponentErrors = true, Seed = 3 });
    public readonly ScriptedTouches Touches = new();
    public readonly Camera MainCam;
    public readonly SceneObject[] Slots = new SceneObject[3];
    public readonly ShapeGenerator Generator;
    public readonly ShapDragManager Drag;
    public readonly SceneObject DragObject;

    /// <summary>
    /// Builds the whole scene but does not start the drag manager. Globals are reset first because
    /// they are static and may hold values from an earlier test. The tray and main cameras of the
    /// drag manager are left for the test to set.
    /// </summary>
    public SlotPickFixture()
    {
        Globals.ResetForNewProcess();
        ProjectTables.Apply();
        Host.Input.TouchSource = Touches;
        SoundArt.AssignTo(new SceneObject("Sound").AddComponent<SoundManager>());
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };
        MainCam = BareHost.MakeCamera("Main Camera", new Vector3(0, -6, -10), 5f, main: true);

        var block = SceneObject.CreateTemplate("Block");
        var sprite = BlockArt.CreateBevelledSquare("b");
        block.AddComponent<SpriteRenderer>().Sprite = sprite;
        var genObject = new SceneObject("ShapeGenerator");
        // The generator stays inactive while its prefab, sprites and slots are filled in, and is
        // switched on only when they are complete.
        genObject.SetActive(false);
        Generator = genObject.AddComponent<ShapeGenerator>();
        Generator.blockPrefab = block;
        Generator.blockSprites = [sprite];
        for (int i = 0; i < 3; i++)
        {
            Slots[i] = new SceneObject($"Slot_{i}");
            // The slots stand at x = -3, 0 and 3 on y = -6, the height of the main camera's
            // centre.
            Slots[i].Transform.Position = new Vector3(-3 + 3 * i, -6, 0);
            Slots[i].AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        Generator.shapeSlots = Slots;
        genObject.SetActive(true);

        var grid = new SceneObject("Grid").AddComponent<Grid>();
        grid.shapeGenerator = Generator;
        grid.numRows = 21;
        grid.numCols = 25;

        // The rules and screens stay off: only their tutorial calls are reached, and those only switch an empty hint.
        var screensObject = new SceneObject("UIManager");
        screensObject.SetActive(false);
        var screens = screensObject.AddComponent<UIManager>();
        var hint = new SceneObject("Tutorial");
        hint.SetActive(false);
        screens.tutorial = hint.AddComponent<Tutorial>();
        // The hint's parts are filled in because the tutorial calls reach them even though the
        // hint itself is off.
        screens.tutorial.O2_Block = new SceneObject("Block");
        screens.tutorial.endPoint = new SceneObject("End").Transform;
        screens.tutorial.UI_HandHolder = new SceneObject("Hand");
        screens.tutorial.UI_HandHolder.AddComponent<UIRect>();
        var rulesObject = new SceneObject("GameManager");
        rulesObject.SetActive(false);
        var rules = rulesObject.AddComponent<GameManager>();
        rules.uiManager = screens;

        DragObject = new SceneObject("ShapeDragManager");
        // Kept inactive until Start, so that a test can still change the cameras or the slot list
        // before the manager first runs.
        DragObject.SetActive(false);
        DragObject.AddComponent<MoveSnapper>().grid = grid;
        Drag = DragObject.AddComponent<ShapDragManager>();
        Drag.shapeGenerator = Generator;
        Drag.gameManager = rules;
        // The generator holds the same array. A test that assigns a new one here changes only what
        // the drag manager sees; the generator keeps its three slots.
        Drag.shapeSlots = Slots;
    }

    /// <summary>
    /// Call once the drag manager's fields are set. After the two frames the tests expect pieces in
    /// the slots and colliders on them.
    /// </summary>
    public void Start()
    {
        DragObject.SetActive(true);
        Frames(2);
    }

    public void Frames(int n = 1) => Host.RunFrames(n, Frame);

    /// <summary>
    /// Presses on the slot's centre as the main camera shows it, and runs a frame so that the press
    /// is processed. With release false the finger stays down, so the carried piece can be
    /// inspected; the caller must then release touch 0 and run a frame before the next tap.
    /// </summary>
    public void Tap(int slot, bool release = true)
    {
        Touches.Press(0, MainCam.WorldToScreenPoint(Slots[slot].Transform.Position).XY());
        Frames();
        if (!release) return;
        Touches.Release(0);
        Frames();
    }

    public void Dispose()
    {
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        // Globals are cleared on the way out as well, for tests that do not use this fixture.
        Globals.ResetForNewProcess();
    }
}

public class SlotPickTests : IDisposable
{
    private const string NoTrayCamera = "[ShapeDragManager] Tray camera not assigned!";
    private readonly SlotPickFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_tray_camera_every_slot_pick_logs_the_error_and_picks_through_the_main_camera(bool mainCamAssigned)
    {
        _f.Drag.trayCam = null;
        // With null here the only camera left is the one tagged as main, and the pick must still
        // work through it.
        _f.Drag.mainCam = mainCamAssigned ? _f.MainCam : null;
        _f.Start();
        // Capture starts after Start, so the counts below cover the picks alone.
        using var log = Log.Capture();

        var piece1 = _f.Generator.GetShapeAtSlotIndex(1)!;
        _f.Tap(1, release: false);
        Assert.Same(piece1, _f.Drag.CurrentShape);
        Assert.Equal("NoCollide", Layers.LayerToName(piece1.Layer));
        Assert.Single(log.Messages(LogLevel.Error), NoTrayCamera);

        _f.Touches.Release(0);
        _f.Frames();
        Assert.Null(_f.Drag.CurrentShape);
        _f.Tap(2, release: false);
        Assert.Same(_f.Generator.GetShapeAtSlotIndex(2), _f.Drag.CurrentShape);
        // The capture still holds the first pick's message, so two entries mean exactly one error
        // per pick.
        Assert.Equal([NoTrayCamera, NoTrayCamera], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Slots_without_a_collider_get_a_trigger_box_and_a_missing_entry_is_skipped()
    {
        var own = _f.Slots[0].AddComponent<BoxCollider2D>();
        own.IsTrigger = false;
        // Slot 1 is missing only from the drag manager's list. The generator still knows it, so
        // what is tested is the manager's handling of the null entry.
        _f.Drag.shapeSlots = [_f.Slots[0], null, _f.Slots[2]];
        _f.Drag.trayCam = _f.MainCam;
        _f.Start();

        // A slot that brings its own collider keeps it, non-trigger setting included, and can
        // still be picked below.
        Assert.Same(own, _f.Slots[0].GetComponent<Collider2D>());
        Assert.False(own.IsTrigger);
        Assert.Null(_f.Slots[1].GetComponent<Collider2D>());
        var given = Assert.IsType<BoxCollider2D>(_f.Slots[2].GetComponent<Collider2D>());
        Assert.True(given.IsTrigger);

        _f.Tap(2, release: false);
        Assert.Same(_f.Generator.GetShapeAtSlotIndex(2), _f.Drag.CurrentShape);
        _f.Touches.Release(0);
        _f.Frames();
        _f.Tap(0, release: false);
        Assert.Same(_f.Generator.GetShapeAtSlotIndex(0), _f.Drag.CurrentShape);
        _f.Touches.Release(0);
        _f.Frames();
        // Slot 1 was skipped and has no collider to hit, so pressing on it starts no drag. The
        // earlier touch was released first, so a drag left over from slot 0 cannot blur the
        // result.
        _f.Tap(1, release: false);
        Assert.False(_f.Drag.IsDragging);
    }
}
