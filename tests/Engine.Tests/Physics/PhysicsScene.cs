/*
 * Sets up and tears down the physics world that the derived test classes share as a base, and
 * builds the objects they drop, move and query. The constructor creates the host, then names the
 * layers, then sets the collision rules, which refer to those names. Builders make plain boxes or
 * merged pieces, and Run moves the world on in frames of exactly one fixed step. Components
 * destroyed while a piece is built linger until a frame has run.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

/// <summary>A headless host with the game's layers and collision rules, and builders for grounds and cell pieces.</summary>
public abstract class PhysicsScene : IDisposable
{
    /// <summary>
    /// The null holds index 3 open, so that "Water" stays at index 4.
    /// </summary>
    protected static readonly string?[] LayerNames =
        ["Default", "TransparentFX", "Ignore Raycast", null, "Water", "UI", "Shape", "Ground", "ShapeTray", "NoCollide", "Tray"];

    protected readonly GameHost Host;
    protected readonly PhysicsMaterial2D Sticky = new("Sticky", friction: 0.6f, bounciness: 0f);

    protected PhysicsScene()
    {
        Host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
        Layers.Configure(LayerNames);
        // These four collide with one another and themselves; "ShapeTray" and "NoCollide" collide
        // with nothing.
        string[] solid = ["Default", "Water", "Shape", "Ground"];
        Physics2D.ConfigureLayerCollisions([
            ("Default", solid), ("Water", solid), ("Shape", solid), ("Ground", solid),
            ("ShapeTray", []), ("NoCollide", []),
        ]);
    }

    public void Dispose()
    {
        // Layers and collision rules are static and would otherwise leak into the next test.
        Host.Dispose();
        Layers.Reset();
        Physics2D.ResetLayerCollisions();
        GC.SuppressFinalize(this);
    }

    protected static int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>A static box on the "Ground" layer with its top at <paramref name="topY"/>.</summary>
    protected BoxCollider2D MakeGround(float topY = 0f, float width = 6f)
    {
        var o = new SceneObject("Ground") { Layer = Layer("Ground") };
        // The box is 1 high, so its centre lies half a unit below the top: topY 0 gives y from -1
        // to 0, and the default width gives x from -3 to 3.
        o.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1f);
        box.SharedMaterial = Sticky;
        return box;
    }

    protected static BoxCollider2D MakeBox(string name, Vector2 position, Vector2 size, int layer = 0, bool body = true, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        // Without a body the box is static; with one, AttachedRigidBody is there for the test to
        // adjust.
        if (body) o.AddComponent<RigidBody2D>();
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A piece built the way the game builds one: cells scaled to the cell size under a body with a composite,
    /// boxes merged into a polygon collider, then the boxes and the composite removed at the end of the frame.
    /// </summary>
    protected PolygonCollider2D MakePiece(string name, (int x, int y)[] cells, Vector2 position, float cellSize = 1f,
        float boxSize = 1f, string layer = "Shape", bool simulated = true)
    {
        var root = new SceneObject(name);
        root.Transform.Position = new Vector3(position, 0f);
        var rb = root.AddComponent<RigidBody2D>();
        rb.GravityScale = 4.5f;
        rb.LinearDamping = 0.15f;
        rb.AngularDamping = 0.8f;
        rb.Interpolation = true;
        var composite = root.AddComponent<CompositeCollider2D>();
        composite.GeometryType = CompositeGeometryType.Polygons;
        composite.GenerationType = CompositeGenerationType.Manual;
        // Min and Max throw on an empty list, so a piece needs at least one cell.
        var min = new Vector2(cells.Min(c => c.x), cells.Min(c => c.y));
        var max = new Vector2(cells.Max(c => c.x), cells.Max(c => c.y));
        // Middle of the cells' bounding box, which becomes the root's origin. For the T, (0,0)
        // (1,0) (2,0) (1,1), it is (1, 0.5) at cell size 1, so cell (1,1) lands at (0, 0.5).
        var centre = (min + max) * 0.5f * cellSize;
        var boxes = new List<BoxCollider2D>();
        foreach (var (x, y) in cells)
        {
            var cell = new SceneObject($"Block_{x}_{y}");
            cell.Transform.SetParent(root.Transform, keepWorldValues: false);
            cell.Transform.LocalPosition = new Vector3(new Vector2(x, y) * cellSize - centre, 0f);
            cell.Transform.LocalScale = new Vector3(cellSize);
            var box = cell.AddComponent<BoxCollider2D>();
            // In cell units, because the cell's scale multiplies it: 0.6 at cell size 0.5 is 0.3
            // wide.
            box.Size = new Vector2(boxSize);
            box.CompositeOperation = CompositeOperation2D.Merge;
            boxes.Add(box);
        }
        // The boxes' new places must be taken up before the merge reads them, and with manual
        // generation there are no paths until GenerateGeometry is called.
        Physics2D.SyncTransforms();
        composite.GenerateGeometry();
        var poly = root.AddComponent<PolygonCollider2D>();
        poly.SharedMaterial = Sticky;
        poly.PathCount = composite.PathCount;
        // The paths are copied out while the composite still exists; the polygon then no longer
        // depends on it.
        for (int i = 0; i < composite.PathCount; i++) poly.SetPath(i, composite.GetPath(i));
        foreach (var b in boxes) EngineObject.Destroy(b);
        EngineObject.Destroy(composite);
        root.Layer = Layer(layer);
        rb.Simulated = simulated;
        return poly;
    }

    /// <summary>
    /// Centred by MakePiece, this square reaches 1 unit to each side of the piece's position.
    /// </summary>
    protected static readonly (int x, int y)[] OCells = [(0, 0), (1, 0), (0, 1), (1, 1)];

    /// <summary>Runs whole fixed steps at 50 frames per second.</summary>
    protected void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Clock.FixedStep), Clock.FixedStep);
}
