using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Scenes;
using StackTide.Tests.Shared;

namespace StackTide.Game.Tests.Support;

/// <summary>The real game scene in the headless host, played with a scripted finger as a player would.</summary>
public sealed class GameSession : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly GameHost Host;
    public readonly ScriptedTouches Touches = new();
    public readonly RecordingAudioBackend Audio = new();
    private readonly bool _ownsHost = true;

    /// <param name="atMenu">
    /// open on the main menu as a player first sees it; otherwise the scene loads as after a restart, straight into
    /// play, and the session waits for the tray to slide in
    /// </param>
    /// <param name="dataDir">where the settings file lives; none keeps the settings in memory</param>
    /// <param name="alterScene">changes the built scene before any of its components is created (a scene with a fault)</param>
    public GameSession(int seed = 1, bool tutorialPassed = false, bool atMenu = false, string? dataDir = null, Action<SettingsStore>? settings = null,
        Action<GameHost>? alterScene = null)
    {
        Globals.ResetForNewProcess();
        Host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = seed, DataDir = dataDir });
        Host.Input.TouchSource = Touches;
        Host.Audio.Backend = Audio;
        GameSetup.Configure(Host);
        if (tutorialPassed) Host.Settings.SetInt(Globals.TutorialPassedKey, 1);
        settings?.Invoke(Host.Settings);
        Globals.GameRestarted = !atMenu;
        if (alterScene is null) Host.Scenes.LoadNow(MainScene.Name);
        else
        {
            Host.Scenes.Register(AlteredScene, () => { MainScene.Build(); alterScene(Host); });
            Host.Scenes.LoadNow(AlteredScene);
        }
        Frames(2);
        if (!atMenu) Seconds(TraySlideIn);
    }

    /// <summary>
    /// Plays the game of a launch on the service stand-ins with the scripted finger, from wherever that launch is
    /// (the splash, the menu...); the launch keeps its host and ends it.
    /// </summary>
    public GameSession(Services.ServiceRun run)
    {
        Host = run.Host;
        _ownsHost = false;
        Host.Input.TouchSource = Touches;
        Audio = (RecordingAudioBackend)Host.Audio.Backend!;
    }

    private const string AlteredScene = "AlteredMainScene";

    /// <summary>The tray's slide into view after a restart, with a little to spare.</summary>
    public const float TraySlideIn = 0.65f;

    public UIManager Screens => Find<UIManager>();

    /// <summary>Clicks a button as the mouse would at its centre: the topmost thing there takes the click.</summary>
    public void Click(Button button)
    {
        var centre = button.Rect.WorldRect.Center;
        if (!UIInput.Click(Host, centre)) throw new InvalidOperationException($"the click at {centre} did not reach a button ('{button.Name}' is there)");
        Frames();
    }

    /// <summary>The button of that name on an active object.</summary>
    public Button ButtonNamed(string name) =>
        Host.FindAll<Button>().FirstOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"no active button '{name}'");

    public void Click(string buttonName) => Click(ButtonNamed(buttonName));

    public T Find<T>() where T : class => Host.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    public ShapeGenerator Generator => Find<ShapeGenerator>();
    public ShapDragManager Drag => Find<ShapDragManager>();
    public Camera MainCam => Camera.Main!;
    public Camera TrayCam => Drag.trayCam!;
    public SceneObject? PieceInSlot(int slot) => Generator.GetShapeAtSlotIndex(slot);

    public void Frames(int n = 1) => Host.RunFrames(n, Frame);
    public void Seconds(float s) => Host.RunSeconds(s, Frame);

    /// <summary>The screen point of a tray slot.</summary>
    public Vector2 SlotOnScreen(int slot) => TrayCam.WorldToScreenPoint(Generator.shapeSlots[slot].Transform.Position).XY();

    /// <summary>The screen point the finger must be at for the carried piece of <paramref name="slot"/> to stand at <paramref name="piecePos"/>.</summary>
    public Vector2 FingerFor(int slot, Vector2 piecePos) => FingerPlacement.FingerFor(Drag, TrayCam, MainCam, slot, piecePos);

    private readonly Dictionary<int, Vector2> _fingerAt = [];

    public void Press(int slot, int finger = 0)
    {
        _fingerAt[finger] = SlotOnScreen(slot);
        Touches.Press(finger, _fingerAt[finger]);
        Frames();
    }

    /// <summary>Moves the finger from where it is in a few steps so the carried piece ends at <paramref name="piecePos"/>.</summary>
    public void CarryTo(int slot, Vector2 piecePos, int finger = 0, int steps = 6)
    {
        var start = _fingerAt.GetValueOrDefault(finger, SlotOnScreen(slot));
        var end = FingerFor(slot, piecePos);
        for (int i = 1; i <= steps; i++)
        {
            Touches.Move(finger, Vector2.Lerp(start, end, i / (float)steps));
            Frames();
        }
        _fingerAt[finger] = end;
    }

    public void Release(int finger = 0)
    {
        Touches.Release(finger);
        Frames();
    }

    /// <summary>Picks the piece of a slot, carries it to a spot and lets go.</summary>
    public SceneObject DragAndDrop(int slot, Vector2 piecePos)
    {
        var piece = PieceInSlot(slot) ?? throw new InvalidOperationException($"slot {slot} is empty");
        Press(slot);
        CarryTo(slot, piecePos);
        Release();
        return piece;
    }

    /// <summary>
    /// Picks a slot's piece, brings it down from high above the tower at <paramref name="x"/> until the ghost shows a
    /// landing spot, and lets go there. The piece, placed.
    /// </summary>
    public SceneObject DropOnTower(int slot, float x) =>
        TryDropOnTower(slot, x, lowest: false, out var piece) ? piece : throw new InvalidOperationException($"the piece of slot {slot} found no spot at x {x}");

    /// <summary>
    /// As <see cref="DropOnTower"/>, but a piece that finds no spot (and so goes back to its slot) is an answer, not an
    /// error. With <paramref name="lowest"/> the piece goes on down while the ghost shows and is let go one step above
    /// where the ghost hides: where the ghost rests on the tower, as a careful player lets go.
    /// </summary>
    public bool TryDropOnTower(int slot, float x, bool lowest, out SceneObject piece)
    {
        piece = PieceInSlot(slot) ?? throw new InvalidOperationException($"slot {slot} is empty");
        var snapper = Find<MoveSnapper>();
        float above = MathF.Max(14f, TowerTop() + 4f);
        Press(slot);
        CarryTo(slot, new Vector2(6.5f, -1f));
        CarryTo(slot, new Vector2(6.5f, above));
        CarryTo(slot, new Vector2(x, above));
        bool shown = false;
        for (float y = above; y > -2f; y -= 0.25f)
        {
            CarryTo(slot, new Vector2(x, y), steps: 1);
            if (snapper.ShapeShadowGhost is { ActiveSelf: true })
            {
                shown = true;
                if (!lowest) break;
            }
            else if (shown)
            {
                CarryTo(slot, new Vector2(x, y + 0.25f), steps: 1);
                break;
            }
        }
        GhostAtRelease = snapper.ShapeShadowGhost is { ActiveSelf: true } shownAt ? shownAt.Transform.Position : null;
        Release();
        return Layers.LayerToName(piece.Layer) == "Shape";
    }

    /// <summary>Where the ghost stood when the last <see cref="TryDropOnTower"/> let go; null when it was hidden.</summary>
    public Vector3? GhostAtRelease { get; private set; }

    /// <summary>The highest point of any placed piece, or the platform's top when none is placed.</summary>
    public float TowerTop()
    {
        float top = MainScene.GroundTop;
        foreach (var piece in PlacedPieces())
            foreach (var c in piece.GetComponentsInChildren<Collider2D>())
                top = MathF.Max(top, c.Bounds.Max.Y);
        return top;
    }

    /// <summary>
    /// How far <paramref name="piece"/> is from the nearest other placed piece or the platform: the smallest signed
    /// distance between their colliders, negative when it lies inside one.
    /// </summary>
    public float Clearance(SceneObject piece)
    {
        var own = piece.GetComponentsInChildren<Collider2D>();
        float min = float.PositiveInfinity;
        foreach (var o in Host.Objects)
        {
            if (o.IsDestroyPending || o == piece) continue;
            string layer = Layers.LayerToName(o.Layer);
            if (layer != "Shape" && layer != "Ground") continue;
            foreach (var other in o.GetComponents<Collider2D>())
            {
                if (other.IsTrigger) continue;
                foreach (var mine in own) min = MathF.Min(min, Physics2D.Distance(mine, other).Distance);
            }
        }
        return min;
    }

    /// <summary>Swaps the piece waiting in a slot for a fresh one of the given kind and rotation, as a tray fill would make it.</summary>
    public SceneObject PutInSlot(int slot, TetrominoType type, Rotation rot)
    {
        var gen = Generator;
        var slotTransform = gen.shapeSlots[slot].Transform;
        var piece = gen.CreatePiece(type, rot, slotTransform.Position) ?? throw new InvalidOperationException("no piece made");
        piece.Transform.SetParent(slotTransform, keepWorldValues: true);
        piece.GetComponent<DraggableShape>()!.SetShapeSpritesToSpawnedLayer();
        if (gen.spawnedShapes[slot] is { } old) EngineObject.Destroy(old);
        else gen.spawnedShapesCount++;
        gen.spawnedShapes[slot] = piece;
        Frames();
        return piece;
    }

    public List<SceneObject> PlacedPieces() =>
        Host.Objects.Where(o => o.Name.StartsWith("Piece_") && o.Transform.Parent?.SceneObject.Tag == ProjectTables.ShapesHolderTag && !o.IsDestroyPending).ToList();

    public void Dispose()
    {
        if (!_ownsHost) return;
        Host.Clock.TimeScale = 1f;
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        Globals.ResetForNewProcess();
    }
}
