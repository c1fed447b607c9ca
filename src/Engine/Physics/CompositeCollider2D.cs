using System.Numerics;
using Clipper2Lib;

namespace StackTide.Engine;

public enum CompositeGeometryType { Outlines, Polygons }

public enum CompositeGenerationType { Synchronous, Manual }

/// <summary>
/// Merges the boxes of its body that are set to <see cref="CompositeOperation2D.Merge"/> into closed paths
/// in its own local space (a union; collinear points removed).
/// </summary>
[RequiresComponent(typeof(RigidBody2D))]
public sealed class CompositeCollider2D : Collider2D
{
    // Decimal places kept by the union: cell corners computed through transforms meet exactly after rounding.
    private const int Precision = 4;

    private CompositeGeometryType _geometryType = CompositeGeometryType.Outlines;
    private CompositeGenerationType _generationType = CompositeGenerationType.Synchronous;
    private List<Vector2[]> _paths = [];
    [NotCloned] internal bool RegenerationPending;

    public CompositeGeometryType GeometryType
    {
        get => _geometryType;
        set
        {
            if (_geometryType == value) return;
            _geometryType = value;
            GeometryChanged();
        }
    }

    /// <summary>Synchronous: regenerated whenever a merged box changes; Manual: only by <see cref="GenerateGeometry"/>.</summary>
    public CompositeGenerationType GenerationType
    {
        get => _generationType;
        set
        {
            _generationType = value;
            if (value == CompositeGenerationType.Synchronous) RegenerationPending = true;
        }
    }

    public int PathCount => _paths.Count;

    public Vector2[] GetPath(int index) =>
        index >= 0 && index < _paths.Count ? (Vector2[])_paths[index].Clone() : throw new ArgumentOutOfRangeException(nameof(index), index, $"the composite has {_paths.Count} paths");

    /// <summary>Rebuilds the paths from the merged boxes at their transforms' current poses.</summary>
    public void GenerateGeometry()
    {
        World?.SyncAll();
        GenerateFromBoxes();
    }

    internal void GenerateFromBoxes()
    {
        RegenerationPending = false;
        var toLocal = Transform.WorldToLocal;
        var myBody = FindAttachedBody();
        var subject = new PathsD();
        foreach (var box in SceneObject.GetComponentsInChildren<BoxCollider2D>())
        {
            if (!box.IsActiveAndEnabled || box.CompositeOperation != CompositeOperation2D.Merge) continue;
            if (MergeBodyOf(box) != myBody) continue;
            var m = box.Transform.LocalToWorld * toLocal;
            var corners = box.LocalCorners();
            var path = new PathD(4);
            foreach (var c in corners)
            {
                var p = Vector2.Transform(c, m);
                path.Add(new PointD(p.X, p.Y));
            }
            subject.Add(path);
        }

        var result = new PathsD();
        if (subject.Count > 0)
        {
            var clipper = new ClipperD(Precision) { PreserveCollinear = false };
            clipper.AddSubject(subject);
            clipper.Execute(ClipType.Union, FillRule.NonZero, result);
        }

        _paths = new List<Vector2[]>(result.Count);
        foreach (var path in result)
        {
            var pts = new Vector2[path.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2((float)path[i].x, (float)path[i].y);
            var clean = ConvexDecomposition.Clean(pts);
            if (clean is not null) _paths.Add(clean);
        }
        GeometryChanged();
    }

    private protected override void BuildLocalParts(List<LocalPart> parts)
    {
        if (_geometryType == CompositeGeometryType.Polygons)
        {
            PolygonCollider2D.AddPolygonParts(_paths, Offset, parts);
            return;
        }
        foreach (var p in _paths)
            for (int i = 0; i < p.Length; i++)
                parts.Add(new LocalPart([p[i] + Offset, p[(i + 1) % p.Length] + Offset], default, 0f, true));
    }

    internal override void EngineEnable()
    {
        // Turned on again with its object: its boxes and paths are as they were, so nothing is merged again.
        bool kept = Kept;
        base.EngineEnable();
        if (kept) return;
        if (_generationType == CompositeGenerationType.Synchronous) RegenerationPending = true;
        World?.MarkSubtreeDirty(SceneObject);
    }

    internal override void EngineDisable()
    {
        var world = World;
        base.EngineDisable();
        if (Kept) return;
        world?.MarkSubtreeDirty(SceneObject);
    }

    /// <summary>
    /// The body a box merges into: the nearest one up its hierarchy, passing over a body already asked to go (a copied
    /// cell whose own body is removed at the end of this frame still belongs to the piece it is being merged into).
    /// </summary>
    private static RigidBody2D? MergeBodyOf(Collider2D box)
    {
        for (var t = box.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody2D>();
            if (rb is { Body: not null, IsDestroyPending: false }) return rb;
        }
        return null;
    }
}
