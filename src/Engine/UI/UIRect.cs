using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// The anchored rectangle of a user-interface object. Its anchors are fractions of the parent rectangle (min and max
/// corners); its pivot is a fraction of its own rectangle; its anchored position is the pivot's offset from the anchor
/// point (the point between the anchors at the pivot's fractions); its size is the anchors' span plus the size delta.
/// Units are the canvas's reference units; the object's transform holds the resulting local position, so moving the
/// transform moves the rectangle and the anchored position follows.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor point last applied to the transform, and under which parent: when the parent's size changes,
    // the layout pass moves the transform by the change so the anchored position holds.
    [NotCloned] private Vector2 _ref;
    [NotCloned] private Transform? _refParent;
    [NotCloned] private bool _refValid;

    /// <summary>Set by a root canvas: its rectangle is the screen, whatever the anchors say.</summary>
    [NotCloned] internal Vector2? ForcedSize;

    public Vector2 AnchorMin { get => _anchorMin; set => ChangeKeepingAnchored(() => _anchorMin = value); }
    public Vector2 AnchorMax { get => _anchorMax; set => ChangeKeepingAnchored(() => _anchorMax = value); }
    public Vector2 Pivot { get => _pivot; set => ChangeKeepingAnchored(() => _pivot = value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => ChangeKeepingAnchored(() => _sizeDelta = value); }

    public Vector2 AnchoredPosition
    {
        get => Transform.LocalPosition.XY() - Ref;
        set
        {
            var r = Ref;
            Transform.LocalPosition = new Vector3(r + value, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle this one is laid out in: the nearest parent's, or none.</summary>
    internal UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UIRect>();

    /// <summary>Width and height in the parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            if (ForcedSize is { } f) return f;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    internal float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own local space, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size delta so the rectangle is <paramref name="size"/> whatever its anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentRect?.Size ?? Vector2.Zero) * (_anchorMax - _anchorMin);

    /// <summary>The four corners in world space (screen pixels on a screen canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    internal void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>The axis-aligned box around the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0].XY(), c[1].XY()), Vector2.Min(c[2].XY(), c[3].XY()));
            var max = Vector2.Max(Vector2.Max(c[0].XY(), c[1].XY()), Vector2.Max(c[2].XY(), c[3].XY()));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in its local space (pivot at the origin).
    /// False when the rectangle is squashed to nothing and has no inverse.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector3.Transform(new Vector3(screenPoint, 0f), inv).XY();
        return true;
    }

    /// <summary>Whether a screen point falls on the rectangle.</summary>
    internal bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocalPoint(screenPoint, out var l) && Rect.Contains(l);

    private Vector2 Ref
    {
        get
        {
            // Re-parented since the anchor point was taken: the transform keeps its local position.
            if (!_refValid || _refParent != Transform.Parent)
            {
                _ref = ComputeRef();
                _refParent = Transform.Parent;
                _refValid = true;
            }
            return _ref;
        }
    }

    private Vector2 ComputeRef()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    private void ChangeKeepingAnchored(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        _ref = ComputeRef();
        _refParent = Transform.Parent;
        _refValid = true;
        Transform.LocalPosition = new Vector3(_ref + anchored, Transform.LocalPosition.Z);
        RelayoutChildren();
    }

    /// <summary>Moves this rectangle by the change of its anchor point (its parent resized), then its children.</summary>
    internal void Relayout()
    {
        if (_refValid && _refParent == Transform.Parent)
        {
            var now = ComputeRef();
            if (now != _ref)
            {
                var lp = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(lp.XY() + (now - _ref), lp.Z);
                _ref = now;
            }
        }
        else
        {
            _ = Ref;
        }
        RelayoutChildren();
    }

    internal void RelayoutChildren()
    {
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponent<UIRect>()?.Relayout();
    }
}
