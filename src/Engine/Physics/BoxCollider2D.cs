using System.Numerics;

namespace StackTide.Engine;

/// <summary>An axis-aligned box in its object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private CompositeOperation2D _compositeOperation;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            GeometryChanged();
            World?.OnMergedShapeChanged(this);
        }
    }

    /// <summary>Merge: the box feeds its body's composite collider and makes no fixture of its own.</summary>
    public CompositeOperation2D CompositeOperation
    {
        get => _compositeOperation;
        set
        {
            if (_compositeOperation == value) return;
            _compositeOperation = value;
            MarkDirty();
            World?.OnMergedShapeChanged(this);
        }
    }

    internal override bool ProducesFixtures => _compositeOperation != CompositeOperation2D.Merge || FindComposite() is null;

    /// <summary>The active composite collider this box merges into, if any.</summary>
    internal CompositeCollider2D? FindComposite()
    {
        var rb = FindAttachedBody();
        if (rb is null) return null;
        var c = rb.SceneObject.GetComponent<CompositeCollider2D>();
        return c is { Registered: true } ? c : null;
    }

    /// <summary>The box's corners in its object's local space, counter-clockwise.</summary>
    internal Vector2[] LocalCorners()
    {
        var h = _size * 0.5f;
        var o = Offset;
        return [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
    }

    private protected override void BuildLocalParts(List<LocalPart> parts) => parts.Add(new LocalPart(LocalCorners(), default, 0f, false));

    internal override void EngineEnable()
    {
        bool kept = Kept;
        base.EngineEnable();
        if (!kept) World?.OnMergedShapeChanged(this);
    }

    internal override void EngineDisable()
    {
        var world = World;
        base.EngineDisable();
        if (!Kept) world?.OnMergedShapeChanged(this);
    }
}
