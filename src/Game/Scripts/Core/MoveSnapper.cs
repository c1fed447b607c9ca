using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Tells the drag and drop where a carried piece would land: a shadow copy with smaller squares probes the tower,
/// and a hidden ghost copy previews the landing spot on the grid.
/// </summary>
public class MoveSnapper : Component
{
    private const float ProbeBoxSize = 0.6f;
    // Resting pieces keep their cores about this far apart (skins touching, per contact): a piece put down this far
    // above the tower starts at rest instead of being pushed out of it. Side by side it may touch: a gap there would
    // push each new piece off its neighbour, and a row of them over the platform's edge.
    private const float RestingGap = 0.015f;
    // A landing spot is moved at most this many cells to clear the tower; one deeper inside it is no landing spot.
    private const float MaxClearingShift = 1f;
    private const string OutlineName = "Outline";

    public SceneObject? BlockPrefab;
    public SceneObject? ShapeShadow;
    public SceneObject? ShapeShadowGhost;
    public float ShadowAlpha = 0.85f;
    public Grid? grid;
    public List<Vector2Int> cellIndices = [];
    public bool snapped;

    // The probe runs every drag frame: its query buffer is made once, as large as the tower scans'.
    private readonly Collider2D?[] _overlaps = new Collider2D?[256];
    private int _towerMask;
    private readonly LandingClearance _clearance = new();
    private Vector2[] _cells = new Vector2[4];

    protected override void OnCreate()
    {
        _towerMask = Layers.GetMask("Shape", "Ground");
        Wiring.Check(this, (nameof(grid), grid));
    }

    public void GenerateShadowOfPickedShape(SceneObject currentShape)
    {
        if (ShapeShadow is not null) Destroy(ShapeShadow);
        ShapeShadow = null;

        var shadow = SceneObject.Instantiate(currentShape, currentShape.Transform.Position, currentShape.Transform.Angle);
        shadow.Name = SceneObject.Name + "_Shadow";
        RemoveAllOutlines(shadow, immediate: true);
        SetShadowScaleAndRebuild(shadow.Transform);
        foreach (var sr in shadow.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            sr.Color = sr.Color.WithAlpha(ShadowAlpha);
            if (sr.Sprite is not null) sr.SortingOrder = 0;
        }
        ShapeShadow = shadow;

        if (ShapeShadowGhost is not null) Destroy(ShapeShadowGhost);
        var ghost = SceneObject.Instantiate(shadow, shadow.Transform.Position, shadow.Transform.Angle);
        ghost.SetActive(false);
        RemoveAllOutlines(ghost, immediate: true);
        ShapeShadowGhost = ghost;
    }

    /// <summary>Rebuilds the shadow's collider from 0.6-wide squares centred on its blocks, at unit scale, out of the simulation.</summary>
    private void SetShadowScaleAndRebuild(Transform? shadowRoot)
    {
        if (shadowRoot is null) return;
        var root = shadowRoot.SceneObject;
        shadowRoot.LocalScale = Vector3.One;
        DestroyImmediate(root.GetComponent<PolygonCollider2D>());
        DestroyImmediate(root.GetComponent<CompositeCollider2D>());
        var body = root.GetComponent<RigidBody2D>()!;
        var composite = root.AddComponent<CompositeCollider2D>();
        composite.GeometryType = CompositeGeometryType.Polygons;
        composite.GenerationType = CompositeGenerationType.Manual;
        composite.IsTrigger = false;

        var cells = new List<Transform>();
        foreach (var child in shadowRoot.Children)
        {
            ShapeGenerator.PrepareCellForMerge(child.SceneObject, new Vector2(ProbeBoxSize, ProbeBoxSize));
            cells.Add(child);
        }
        if (cells.Count > 0) ShapeGenerator.CenterCells(cells);
        var poly = ShapeGenerator.MergeCellsIntoPolygon(root, composite);
        ShapeGenerator.CopyCompositePaths(composite, poly);
        ShapeGenerator.RemoveCellBoxes(cells);
        Destroy(composite);
        body.Simulated = false;
    }

    public static Bounds CalculateLocalBounds(List<Transform> children) => ShapeGenerator.CalculateLocalBounds(children);

    public void MoveShadowWithShape(Vector2 pos)
    {
        if (ShapeShadow is not null) ShapeShadow.Transform.Position = new Vector3(pos.X, pos.Y, 0);
    }

    /// <summary>Whether the shadow overlaps the tower or the ground, and its smallest signed distance to them.</summary>
    public bool IsShadowOverlapping(out float minSignedDistance, float searchRadius = 0f)
    {
        minSignedDistance = float.PositiveInfinity;
        if (ShapeShadow is null) return false;
        var own = ShapeShadow.GetComponent<Collider2D>();
        if (own is null) return false;

        var bounds = own.Bounds;
        float r;
        if (searchRadius <= 0f)
        {
            r = 4f * MathF.Max(bounds.Extents.X, bounds.Extents.Y);
            if (r <= 0f) r = 2f;
        }
        else r = searchRadius;

        var filter = new ContactFilter2D { UseTriggers = true };
        filter.SetLayerMask(_towerMask);
        int n = Physics2D.OverlapCircle(new Vector2(bounds.Center.X, bounds.Center.Y), r, filter, _overlaps!);
        bool overlapping = false;
        for (int i = 0; i < n; i++)
        {
            var other = _overlaps[i];
            _overlaps[i] = null;
            if (!Alive(other) || other == own) continue;
            var d = Physics2D.Distance(own, other!);
            if (d.Distance < minSignedDistance) minSignedDistance = d.Distance;
            if (d.IsOverlapped || d.Distance < 0f) overlapping = true;
        }
        return overlapping;
    }

    /// <summary>The shadow moved as a whole so its first block sits on its lattice point; true when every block has a cell of its own.</summary>
    public bool TryShapeSnapToNearestValidPlace(SceneObject currentShape, out Vector3 ShapeSnapPos)
    {
        cellIndices.Clear();
        // Without a shadow, or a grid (named at creation), there is no landing spot.
        if (ShapeShadow is not { } shadowObject || grid is not { } lattice)
        {
            ShapeSnapPos = currentShape.Transform.Position;
            return false;
        }
        var shadow = shadowObject.Transform;
        // Indexed: a foreach over the read-only list would box its enumerator every drag frame.
        for (int i = 0; i < shadow.ChildCount; i++)
        {
            var child = shadow.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            lattice.FindNearestCellIndex(child.Position, out int row, out int col);
            var index = new Vector2Int(row, col);
            if (!cellIndices.Contains(index)) cellIndices.Add(index);
        }
        if (cellIndices.Count == 0)
        {
            ShapeSnapPos = currentShape.Transform.Position;
            return false;
        }
        var w = lattice.GetWorldPositionOfCell(cellIndices[0].X, cellIndices[0].Y);
        var b = shadow.GetChild(0).Position;
        var s = shadow.Position;
        ShapeSnapPos = new Vector3(s.X - (b.X - w.X), s.Y - (b.Y - w.Y), s.Z);
        return cellIndices.Count == shadow.ChildCount;
    }

    /// <summary>
    /// Moves a landing spot of the carried piece by the least amount that puts the whole piece (full-size blocks, not
    /// the probe's smaller squares) clear of the tower and the ground, a resting gap above what it stands on: the lattice's rows are exact
    /// while resting pieces stand a skin higher per contact, and the snap may move a piece into a neighbour. False
    /// when no clear spot lies within a cell of it. Needs a shadow.
    /// </summary>
    public bool TryClearOfTower(ref Vector3 spot)
    {
        if (ShapeShadow is not { } shadowObject) return false;
        var shadow = shadowObject.Transform;
        int n = shadow.ChildCount;
        if (n == 0) return true;
        if (_cells.Length < n) _cells = new Vector2[n];
        float cell = shadow.GetChild(0).LocalScale.X;
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            var local = shadow.GetChild(i).LocalPosition.XY();
            _cells[i] = spot.XY() + local;
            reach = MathF.Max(reach, local.Length());
        }

        float maxShift = MaxClearingShift * cell;
        float r = reach + cell * 0.75f + RestingGap + maxShift;
        var filter = new ContactFilter2D();
        filter.SetLayerMask(_towerMask);
        int found = Physics2D.OverlapCircle(spot.XY(), r, filter, _overlaps!);
        var own = shadowObject.GetComponent<Collider2D>();
        _clearance.Clear();
        for (int i = 0; i < found; i++)
        {
            var other = _overlaps[i];
            _overlaps[i] = null;
            if (Alive(other) && other != own && !other.IsTrigger) _clearance.Add(other);
        }
        if (!_clearance.TryLeastShift(_cells.AsSpan(0, n), cell * 0.5f, new Vector2(0f, RestingGap), maxShift, out var shift)) return false;
        spot = new Vector3(spot.X + shift.X, spot.Y + shift.Y, spot.Z);
        return true;
    }

    public void ToggleShadowOnFlag(bool isSnapped, Vector3 shapeSnapPos)
    {
        var ghost = ShapeShadowGhost!;
        if (isSnapped)
        {
            ghost.SetActive(true);
            ghost.Transform.Position = shapeSnapPos;
        }
        else ghost.SetActive(false);
    }

    public void DestroyShadowOnShapeDrop()
    {
        if (ShapeShadow is not null) Destroy(ShapeShadow);
        ShapeShadow = null;
        if (ShapeShadowGhost is not null) Destroy(ShapeShadowGhost);
        ShapeShadowGhost = null;
    }

    public static void RemoveAllOutlines(SceneObject? root, bool immediate = false)
    {
        if (root is null) return;
        var outlines = root.Transform.SelfAndDescendants()
            .Where(t => Alive(t.SceneObject) && t.Name == OutlineName)
            .Select(t => t.SceneObject)
            .ToList();
        foreach (var o in outlines)
        {
            if (immediate) DestroyImmediate(o);
            else Destroy(o);
        }
    }

    public static void DisableAllOutlines(SceneObject root)
    {
        foreach (var t in root.Transform.SelfAndDescendants())
            if (t.Name == OutlineName) t.SceneObject.SetActive(false);
    }

    public static bool IsBlock(Transform? t) => t is not null && t.Name.StartsWith("Block_", StringComparison.Ordinal);
}
