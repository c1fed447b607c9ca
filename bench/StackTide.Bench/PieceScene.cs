using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Art;
using StackTide.Game.Scenes;

namespace StackTide.Bench;

/// <summary>
/// A headless host set up like the game scene: the game's tables, a sound manager, the pieces' holder, the cell
/// template and a generator (kept off, so it fills no tray), and a platform. Pieces come from the game's own
/// <see cref="ShapeGenerator.CreatePiece"/> and are placed the way the drag and drop places them (full size, on the piece layer, simulated).
/// </summary>
public sealed class PieceScene : IDisposable
{
    public readonly GameHost Host;
    public readonly ShapeGenerator Generator;
    public readonly float GroundTop;
    private readonly List<RigidBody2D> _pending = [];

    public PieceScene(int seed, float groundWidth = 6f, float groundTop = MainScene.GroundTop)
    {
        Host = new GameHost(new HostOptions { Seed = seed, RethrowComponentErrors = true });
        ProjectTables.Apply();
        SoundArt.AssignTo(new SceneObject("SoundManager").AddComponent<SoundManager>());
        new SceneObject("ShapesHolder") { Tag = ProjectTables.ShapesHolderTag };

        var sticky = new PhysicsMaterial2D("Sticky", friction: 0.6f, bounciness: 0f);
        var template = SceneObject.CreateTemplate("Block");
        template.AddComponent<SpriteRenderer>().Sprite = BlockArt.CreateBevelledSquare();

        var generatorObject = new SceneObject("ShapeGenerator");
        generatorObject.SetActive(false);
        Generator = generatorObject.AddComponent<ShapeGenerator>();
        Generator.blockPrefab = template;
        Generator.blockSprites = [BlockArt.CreateBevelledSquare("a"), BlockArt.CreateBevelledSquare("b"), BlockArt.CreateBevelledSquare("c")];
        Generator._sticky = sticky;

        // The game scene's platform: a 1-unit-thick box on the ground layer with its top at groundTop.
        GroundTop = groundTop;
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, groundTop - 0.5f, 0);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(groundWidth, 1f);
        box.SharedMaterial = sticky;
    }

    /// <summary>
    /// A full-size placed piece, not yet simulated: made by the game, its tray tween killed, scale 1, dropped.
    /// <see cref="Release"/> turns the physics on for every piece made since the last release.
    /// </summary>
    public RigidBody2D Piece(TetrominoType kind, Rotation rot, Vector2 position)
    {
        var piece = Generator.CreatePiece(kind, rot, new Vector3(position, 0)) ?? throw new InvalidOperationException("no piece");
        var rb = Placing.Drop(piece);
        _pending.Add(rb);
        return rb;
    }

    /// <summary>
    /// Runs one frame of no time, so the build's end-of-frame removals (cell boxes, the merge collider) happen
    /// before any physics step.
    /// </summary>
    public void Flush() => Host.RunFrame(0f);

    /// <summary>Puts every piece made since the last release into the world.</summary>
    public void Enable()
    {
        foreach (var rb in _pending) rb.Simulated = true;
        _pending.Clear();
        Physics2D.SyncTransforms();
    }

    public void Release()
    {
        Flush();
        Enable();
    }

    public void Dispose()
    {
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
        Layers.Reset();
    }
}
