using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game;
using StackTide.Game.Scenes;

namespace StackTide.Bench;

/// <summary>
/// The real game scene in a headless host with a scripted finger, and a quick way to build a tower on it: pieces
/// from the scene's own generator, put on grid spots and placed the way the drag and drop places them.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly ScriptedTouches Touches = new();
    public readonly ShapeGenerator Generator;
    public readonly ShapDragManager Drag;
    public readonly MoveSnapper Snapper;
    public readonly Grid Grid;
    public readonly float GroundWidth;
    public readonly List<RigidBody2D> Pieces = [];
    private readonly List<RigidBody2D> _pending = [];

    /// <param name="groundWidth">The platform collider's width; the scene's own is 6.</param>
    public GameScene(int seed, float groundWidth)
    {
        Host = new GameHost(new HostOptions { Seed = seed, RethrowComponentErrors = true });
        Host.Input.TouchSource = Touches;
        GameSetup.Configure(Host);
        // Past the tutorial, as a returning player, and loaded as a restart loads it: straight into play, no menu in the
        // way; the tray has slid into view before anything is measured.
        Host.Settings.SetInt(Globals.TutorialPassedKey, 1);
        Globals.GameRestarted = true;
        Host.Scenes.LoadNow(MainScene.Name);
        Host.RunFrames(40, Frame);

        Generator = Find<ShapeGenerator>();
        Drag = Find<ShapDragManager>();
        Snapper = Find<MoveSnapper>();
        Grid = Find<Grid>();

        GroundWidth = groundWidth;
        var ground = SceneObject.Find("Ground")?.GetComponent<BoxCollider2D>() ?? throw new InvalidOperationException("the scene has no ground box");
        ground.Size = new Vector2(groundWidth, ground.Size.Y);
        Physics2D.SyncTransforms();
    }

    private T Find<T>() where T : class => Host.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public void Frames(int n) => Host.RunFrames(n, Frame);

    /// <summary>
    /// Makes a piece near <paramref name="near"/>, moves it so its first block sits on the nearest lattice point (as
    /// the probe snaps), and places it: tray tween killed, full size, dropped. <see cref="Release"/> simulates it.
    /// </summary>
    public RigidBody2D Place(TetrominoType kind, Rotation rot, Vector2 near)
    {
        var piece = Generator.CreatePiece(kind, rot, new Vector3(near, 0)) ?? throw new InvalidOperationException("no piece");
        var first = piece.Transform.GetChild(0).Position;
        Grid.FindNearestCellIndex(first, out int row, out int col);
        var spot = Grid.GetWorldPositionOfCell(row, col);
        var p = piece.Transform.Position;
        piece.Transform.Position = new Vector3(p.X - (first.X - spot.X), p.Y - (first.Y - spot.Y), p.Z);
        var rb = Placing.Drop(piece);
        _pending.Add(rb);
        return rb;
    }

    /// <summary>
    /// A frame of no time first, so the build's end-of-frame removals (cell boxes, the merge collider) are done
    /// before the pieces meet a physics step, as they are for a piece that waited in the tray; then the physics on.
    /// </summary>
    public void Release()
    {
        Host.RunFrame(0f);
        foreach (var rb in _pending)
        {
            rb.Simulated = true;
            Pieces.Add(rb);
        }
        _pending.Clear();
        Physics2D.SyncTransforms();
    }

    /// <summary>The highest top edge of any placed piece, or the platform's top.</summary>
    public float TowerTop()
    {
        float top = MainScene.GroundTop;
        foreach (var rb in Pieces)
            foreach (var c in rb.SceneObject.GetComponents<Collider2D>())
                top = MathF.Max(top, c.Bounds.Max.Y);
        return top;
    }

    public int Awake() => Pieces.Count(rb => rb.IsAwake);

    /// <summary>Pieces whose centre is below the platform's top: fallen off.</summary>
    public int Fallen() => Pieces.Count(rb => !EngineObject.Alive(rb) || rb.Transform.Position.Y < MainScene.GroundTop);

    public void KeepAwake()
    {
        foreach (var rb in Pieces) rb.Body!.SleepingAllowed = false;
    }

    // ---- the finger ----

    /// <summary>The screen point of a tray slot.</summary>
    public Vector2 SlotOnScreen(int slot) => Drag.trayCam!.WorldToScreenPoint(Drag.shapeSlots![slot]!.Transform.Position).XY();

    /// <summary>The screen point the finger must be at for the carried piece of <paramref name="slot"/> to stand at <paramref name="piecePos"/>.</summary>
    public Vector2 FingerFor(int slot, Vector2 piecePos)
    {
        var slotTransform = Drag.shapeSlots![slot]!.Transform;
        var main = Drag.mainCam!;
        var a = ShapDragManager.ReprojectToWorldCam(slotTransform, Drag.trayCam, main, slotTransform.Position.Z);
        var f = new Vector2(
            a.X + (piecePos.X - a.X) / Drag.dragSensitivityHorizontal,
            a.Y + (piecePos.Y - 2f - a.Y) / Drag.dragSensitivityVertical);
        return main.WorldToScreenPoint(new Vector3(f, 0)).XY();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        Layers.Reset();
    }
}
