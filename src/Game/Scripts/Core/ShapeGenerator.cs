using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>Makes pieces (four cell sprites, one merged collider, an outline just inside it) and keeps the tray of three slots stocked.</summary>
public class ShapeGenerator : Component
{
    public const string OutlineShaderName = "Sprites/Default";
    private const float OutlineWidth = 0.06f;
    private const float OutlineZOffset = 0.001f;
    private const int MiddleSlot = 1;

    public SceneObject? blockPrefab;
    public Sprite[] blockSprites = [];
    public float cellSize;
    public SceneObject[] shapeSlots = [];
    public List<SceneObject?> spawnedShapes = [];
    public bool addRigidbody = true;
    public float gravityScale = 4.5f;
    public float linearDamping = 0.15f;
    public float angularDamping = 0.8f;
    public CompositeGeometryType geometryType = CompositeGeometryType.Polygons;
    public bool centerPivot = true;
    public bool logCompositeInfo = true;
    public int spawnedShapesCount;
    public PhysicsMaterial2D? _sticky;
    public float outlinePadding = 0.1f;
    private static Material? _outlineMat;
    public float transparencyAlpha = 0.2f;

    /// <summary>The template's x scale, read afresh each time; 1 without a template.</summary>
    public float CellSize => blockPrefab is null ? 1f : blockPrefab.Transform.LocalScale.X;

    protected override void OnFirstFrame() => SpawnThreeShapes();

    // ---- the tray ----

    public SceneObject? GetShapeAtSlotIndex(int slotIndex) => spawnedShapes[slotIndex];

    /// <summary>Dims every slot graphic and every waiting piece but the picked one.</summary>
    public void MakeShapeHoldersTransparent(int pickedShape)
    {
        for (int i = 0; i < 3; i++)
        {
            if (shapeSlots[i].GetComponent<SpriteRenderer>() is { } slotGraphic)
                slotGraphic.Color = slotGraphic.Color.WithAlpha(transparencyAlpha);
            if (i != pickedShape && PieceInSlot(i) is { } shape) shape.SetTransparency(transparencyAlpha);
        }
    }

    public void MakeShapeHoldersVisible()
    {
        for (int i = 0; i < 3; i++)
        {
            if (shapeSlots[i].GetComponent<SpriteRenderer>() is { } slotGraphic)
                slotGraphic.Color = slotGraphic.Color.WithAlpha(1f);
            PieceInSlot(i)?.SetTransparency(1f);
        }
    }

    private DraggableShape? PieceInSlot(int i)
    {
        var piece = i < spawnedShapes.Count ? spawnedShapes[i] : null;
        return EngineObject.Alive(piece) ? piece.GetComponent<DraggableShape>() : null;
    }

    /// <summary>The piece of that slot was placed; the tray refills once the last one is gone.</summary>
    public void DeleteShapeFromSpawnedShapes(int slotIndex)
    {
        spawnedShapes[slotIndex] = null;
        spawnedShapesCount--;
        SpawnThreeShapes();
    }

    private void SpawnThreeShapes()
    {
        if (spawnedShapesCount > 0) return;
        foreach (var old in spawnedShapes)
            if (old is not null) EngineObject.Destroy(old);
        spawnedShapes.Clear();
        spawnedShapesCount = 0;
        for (int i = 0; i < 3; i++)
        {
            int tutorialPassed = Settings.GetInt(Globals.TutorialPassedKey, 0);
            // Until the first placement the middle slot always offers the easiest piece.
            var kind = i == MiddleSlot && tutorialPassed == 0
                ? TetrominoType.O
                : (TetrominoType)Rng.Range(0, 7);
            var rot = (Rotation)Rng.Range(0, 4);
            var piece = CreatePiece(kind, rot, shapeSlots[i].Transform.Position);
            spawnedShapes.Add(piece);
            if (piece is null) continue;
            piece.Transform.SetParent(shapeSlots[i].Transform, keepWorldValues: true);
            piece.GetComponent<DraggableShape>()!.SetShapeSpritesToSpawnedLayer();
            spawnedShapesCount++;
        }
    }

    // ---- making pieces ----

    public void TestSpawnRandom()
    {
        var kind = (TetrominoType)Rng.Range(0, 7);
        var rot = (Rotation)Rng.Range(0, 4);
        CreatePiece(kind, rot, Transform.Position);
    }

    public void TestSpawnRandomAtPos(Vector2 pos)
    {
        var kind = (TetrominoType)Rng.Range(0, 7);
        var rot = (Rotation)Rng.Range(0, 4);
        CreatePiece(kind, rot, new Vector3(pos.X, pos.Y, 0));
    }

    /// <summary>Builds one piece at <paramref name="worldPosition"/>, inert and in its tray stage; null when no template can be used.</summary>
    public SceneObject? CreatePiece(TetrominoType type, Rotation rot, Vector3 worldPosition)
    {
        int spriteIndex = Rng.Range(0, blockSprites.Length);
        if (blockPrefab is null) return null;
        cellSize = blockPrefab.Transform.LocalScale.X;
        if (cellSize <= 0f) return null;
        var color = BlockColorPalette.GetRandomBlockColor();

        var root = Assemble(type, rot, worldPosition, blockSprites.Length > 0 ? blockSprites[spriteIndex] : null, color);
        root.GetComponent<DraggableShape>()!.ShapeSpawned();
        EngineObject.Destroy(root.GetComponent<CompositeCollider2D>());
        root.GetComponent<RigidBody2D>()!.Simulated = false;
        return root;
    }

    /// <summary>
    /// Makes one piece and takes it apart at once, drawing nothing random, so that the tray's first pieces do not pay
    /// for the first merge, the first bodies and the first outline while the player watches.
    /// </summary>
    internal void AssembleAndDiscard()
    {
        if (blockPrefab is null || blockPrefab.Transform.LocalScale.X <= 0f) return;
        cellSize = blockPrefab.Transform.LocalScale.X;
        DestroyImmediate(Assemble(TetrominoType.T, Rotation.R0, WarmUpSpot, null, Color.White));
    }

    // Far from the play field and the tray, where no query or camera looks.
    private static readonly Vector3 WarmUpSpot = new(-500f, -500f, 0f);

    /// <summary>
    /// A piece's objects, bodies, merged collider and outline, drawing nothing random; <see cref="CreatePiece"/> then
    /// puts it in its tray stage. <paramref name="sprite"/> null keeps the template's.
    /// </summary>
    internal SceneObject Assemble(TetrominoType type, Rotation rot, Vector3 worldPosition, Sprite? sprite, Color color)
    {
        var template = blockPrefab ?? throw new InvalidOperationException("the generator has no block template");
        var root = new SceneObject($"Piece_{type}_{rot}");
        root.Transform.Position = worldPosition;

        var body = root.AddComponent<RigidBody2D>();
        body.BodyType = addRigidbody ? RigidBodyType2D.Dynamic : RigidBodyType2D.Kinematic;
        body.FullKinematicContacts = body.BodyType == RigidBodyType2D.Kinematic;
        body.GravityScale = gravityScale;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.Interpolation = true;
        body.CollisionDetection = CollisionDetectionMode2D.Discrete;

        var composite = root.AddComponent<CompositeCollider2D>();
        composite.GeometryType = CompositeGeometryType.Polygons;
        composite.GenerationType = CompositeGenerationType.Manual;
        composite.IsTrigger = false;

        var offsets = TetrominoLibrary.GetCells(type, rot, normalizeToTopLeft: true);
        var cells = new List<Transform>(offsets.Length);
        foreach (var offset in offsets)
        {
            var block = SceneObject.Instantiate(template, root.Transform);
            block.Name = $"Block_{offset.X}_{offset.Y}";
            block.Transform.LocalPosition = new Vector3(cellSize * offset.X, cellSize * offset.Y, 0);
            block.Transform.LocalAngle = 0f;
            block.Transform.LocalScale = new Vector3(cellSize);
            PrepareCellForMerge(block, boxSize: null);
            if (block.GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.Sprite = sprite ?? sr.Sprite;
                sr.Color = color;
            }
            cells.Add(block.Transform);
        }

        if (centerPivot && cells.Count > 0) CenterCells(cells);

        var poly = MergeCellsIntoPolygon(root, composite);
        poly.SharedMaterial = _sticky;

        var shape = root.AddComponent<DraggableShape>();
        shape.blockOffsets = offsets;
        CopyCompositePaths(composite, poly);
        RemoveCellBoxes(cells);

        var firstSprite = root.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        string outlineLayer = firstSprite?.SortingLayerName ?? "";
        int outlineOrder = firstSprite is null ? 0 : firstSprite.SortingOrder + 1;
        var outlineColor = new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f, color.A);
        shape.SetOutlineRenderers(BuildFromPolygon(root.Transform, poly, OutlineWidth, outlineColor, outlineLayer, outlineOrder, OutlineZOffset, outlinePadding));
        return root;
    }

    /// <summary>Strips a cell copy of its own physics and gives it a box that feeds the root's merged collider.</summary>
    internal static void PrepareCellForMerge(SceneObject block, Vector2? boxSize)
    {
        EngineObject.Destroy(block.GetComponent<RigidBody2D>());
        EngineObject.Destroy(block.GetComponent<PolygonCollider2D>());
        EngineObject.Destroy(block.GetComponent<CircleCollider2D>());
        var box = block.GetComponent<BoxCollider2D>() ?? block.AddComponent<BoxCollider2D>();
        box.IsTrigger = false;
        box.Offset = Vector2.Zero;
        if (boxSize is { } size) box.Size = size;
        box.CompositeOperation = CompositeOperation2D.Merge;
    }

    /// <summary>Moves the cells so that their pivots are symmetric about the root's origin.</summary>
    internal static void CenterCells(List<Transform> cells)
    {
        var center = CalculateLocalBounds(cells).Center;
        foreach (var c in cells) c.LocalPosition -= center;
    }

    /// <summary>Merges the cell boxes in the composite and adds the polygon collider that will keep the result.</summary>
    internal static PolygonCollider2D MergeCellsIntoPolygon(SceneObject root, CompositeCollider2D composite)
    {
        Physics2D.SyncTransforms();
        composite.GenerateGeometry();
        var poly = root.AddComponent<PolygonCollider2D>();
        poly.IsTrigger = false;
        poly.PathCount = composite.PathCount;
        return poly;
    }

    internal static void CopyCompositePaths(CompositeCollider2D composite, PolygonCollider2D poly)
    {
        for (int i = 0; i < composite.PathCount; i++) poly.SetPath(i, composite.GetPath(i));
    }

    internal static void RemoveCellBoxes(List<Transform> cells)
    {
        foreach (var c in cells) EngineObject.Destroy(c.SceneObject.GetComponent<BoxCollider2D>());
    }

    /// <summary>The box around the local positions of <paramref name="children"/> (positions only, not sprite extents).</summary>
    public static Bounds CalculateLocalBounds(List<Transform> children)
    {
        var b = new Bounds(children[0].LocalPosition, Vector3.Zero);
        for (int i = 1; i < children.Count; i++) b.Encapsulate(children[i].LocalPosition);
        return b;
    }

    /// <summary>Draws one closed line per collider path under a new "Outline" child of <paramref name="root"/>.</summary>
    public static List<LineRenderer>? BuildFromPolygon(Transform? root, PolygonCollider2D? poly, float width, Color? color,
        string sortingLayer, int sortingOrder, float zOffset, float padding)
    {
        if (root is null || poly is null) return null;
        if (!EngineObject.Alive(_outlineMat)) _outlineMat = new Material(Shader.Find(OutlineShaderName));

        var outline = new SceneObject("Outline");
        outline.Transform.SetParent(root, keepWorldValues: false);
        outline.Transform.LocalPosition = new Vector3(0, 0, zOffset);
        var lineColor = color ?? Color.Black;

        var renderers = new List<LineRenderer>();
        for (int i = 0; i < poly.PathCount; i++)
        {
            var points = poly.GetPath(i);
            if (points.Length < 2) continue;
            if (MathF.Abs(padding) > 0.00001f) points = InsetPath(points, padding);

            var pathObject = new SceneObject($"Path_{i}");
            pathObject.Transform.SetParent(outline.Transform, keepWorldValues: false);
            var line = pathObject.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.SharedMaterial = _outlineMat;
            line.TextureMode = LineTextureMode.Stretch;
            line.Alignment = LineAlignment.View;
            line.NumCornerVertices = 4;
            line.NumCapVertices = 2;
            line.StartWidth = width;
            line.EndWidth = width;
            line.StartColor = lineColor;
            line.EndColor = lineColor;
            if (!string.IsNullOrEmpty(sortingLayer)) line.SortingLayerName = sortingLayer;
            line.SortingOrder = sortingOrder;

            var positions = new Vector3[points.Length + 1];
            for (int k = 0; k < points.Length; k++) positions[k] = new Vector3(points[k], 0);
            positions[points.Length] = positions[0];
            line.SetPositions(positions);
            renderers.Add(line);
        }
        return renderers;
    }

    /// <summary>Every corner of a closed polygon (either winding) moved <paramref name="inset"/> inwards, with a capped miter.</summary>
    public static Vector2[] InsetPath(Vector2[] path, float inset)
    {
        int n = path.Length;
        if (n < 3 || Mathx.Approximately(inset, 0f)) return (Vector2[])path.Clone();

        float s = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % n];
            s += a.X * b.Y - a.Y * b.X;
        }
        bool ccw = s > 0f;

        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = path[(i - 1 + n) % n];
            var cur = path[i];
            var next = path[(i + 1) % n];
            var p = InwardNormal(prev, cur, ccw);
            var q = InwardNormal(cur, next, ccw);
            var bis = p + q;
            if (bis.LengthSquared() < 1e-8f) bis = p;
            bis = Normalized(bis);
            float d = Vector2.Dot(p, bis);
            if (MathF.Abs(d) < 1e-4f) d = d >= 0f ? 1e-4f : -1e-4f;
            var offset = bis * (inset / d);
            float limit = 4f * MathF.Abs(inset);
            if (offset.Length() > limit) offset = Normalized(offset) * limit;
            result[i] = cur + offset;
        }
        return result;

        static Vector2 InwardNormal(Vector2 a, Vector2 b, bool ccw)
        {
            var e = b - a;
            float len = e.Length();
            if (len < 1e-6f) return Vector2.Zero;
            return ccw ? new Vector2(-e.Y, e.X) / len : new Vector2(e.Y, -e.X) / len;
        }

        static Vector2 Normalized(Vector2 v)
        {
            float len = v.Length();
            return len > 1e-5f ? v / len : Vector2.Zero;
        }
    }

    /// <summary>Red, green and blue times <paramref name="factor"/>, alpha unchanged.</summary>
    public static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>Tests and the outline material's sharing.</summary>
    internal static Material? OutlineMaterial => _outlineMat;
}
