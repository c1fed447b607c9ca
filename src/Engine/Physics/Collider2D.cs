using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace StackTide.Engine;

/// <summary>How a box feeds the composite collider of its body.</summary>
public enum CompositeOperation2D { None, Merge }

/// <summary>
/// Base of the 2D colliders: a set of convex fixtures on the rigid body of its object or of the nearest parent
/// that has one, or on a static body of its own. Shapes follow the transform's world pose and scale.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private PhysicsMaterial2D? _sharedMaterial;
    private Vector2 _offset;

    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal bool Registered;
    /// <summary>Fixtures (or the shapes below) must be rebuilt at the next sync.</summary>
    [NotCloned] internal bool Dirty = true;
    [NotCloned] private bool _geometryDirty = true;
    [NotCloned] internal RigidBody2D? Attached;
    /// <summary>The static body of a collider that has no rigid body above it.</summary>
    [NotCloned] internal Body? OwnBody;
    [NotCloned] internal readonly List<Fixture> Fixtures = [];
    /// <summary>Convex parts in the frame of the body they sit on.</summary>
    [NotCloned] internal readonly List<Shape> Shapes = [];
    /// <summary>Convex parts in the collider's own local space (before its transform).</summary>
    [NotCloned] private readonly List<LocalPart> _localParts = [];
    [NotCloned] private Matrix4x4 _toBody;
    /// <summary>Fixtures left on a parked body while the object is inactive, taken up again when it is active.</summary>
    [NotCloned] internal bool Kept;
    [NotCloned] internal Vector2 SyncedPosition;
    [NotCloned] internal float SyncedAngle;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            foreach (var f in Fixtures) f.IsSensor = value;
        }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            foreach (var f in Fixtures) ApplyMaterial(f);
        }
    }

    /// <summary>Shift of the shape in the collider's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            GeometryChanged();
        }
    }

    /// <summary>The body this collider moves with; null for a collider on its own static body.</summary>
    public RigidBody2D? AttachedRigidBody => Registered && !Dirty ? Attached : FindAttachedBody() ?? SceneObject.GetComponentInParent<RigidBody2D>();

    /// <summary>World box of the collider's exact shapes at its current pose; empty at the transform's position when it has none.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!PrepareQuery(out var xf))
                return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var s in Shapes) ShapeMath.Encapsulate(s, xf, ref min, ref max);
            var b = new Bounds();
            b.SetMinMax(new Vector3(min, Transform.Position.Z), new Vector3(max, Transform.Position.Z));
            return b;
        }
    }

    /// <summary>Whether the world point lies inside one of the collider's shapes (also for a body out of the simulation).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!PrepareQuery(out var xf)) return false;
        foreach (var s in Shapes)
            if (ShapeMath.TestPoint(s, xf, point)) return true;
        return false;
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (!PrepareQuery(out var xf)) return point;
        float best = float.PositiveInfinity;
        var result = point;
        foreach (var s in Shapes)
        {
            float d = ShapeMath.ClosestPoint(s, xf, point, out var c);
            if (d < best)
            {
                best = d;
                result = c;
            }
        }
        return result;
    }

    /// <summary>Signed distance to <paramref name="other"/>: the smallest over both colliders' convex parts, negative when overlapping.</summary>
    internal ColliderDistance2D Distance(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!PrepareQuery(out var xa) || !other.PrepareQuery(out var xb)) return default;
        float best = float.PositiveInfinity;
        ColliderDistance2D result = default;
        foreach (var sa in Shapes)
        {
            foreach (var sb in other.Shapes)
            {
                float d = ShapeMath.SignedDistance(sa, xa, sb, xb, out var pa, out var pb, out var n);
                if (d < best)
                {
                    best = d;
                    result = new ColliderDistance2D(d, pa, pb, n);
                }
            }
        }
        return result;
    }

    /// <summary>Most corners one convex part has (see <see cref="GetPartCorners"/>).</summary>
    public const int MaxPartCorners = ShapeMath.MaxCorners;

    /// <summary>How many convex parts the collider answers queries with; 0 while it has no shape in a world.</summary>
    public int PartCount => PrepareQuery(out _) ? Shapes.Count : 0;

    /// <summary>
    /// Writes the world corners of convex part <paramref name="index"/> into <paramref name="corners"/> (room for
    /// <see cref="MaxPartCorners"/>) and returns how many: a polygon's vertices in order, an edge's two ends, the
    /// octagon around a circle. Like the other queries it also answers for a body out of the simulation.
    /// </summary>
    public int GetPartCorners(int index, Span<Vector2> corners)
    {
        if (!PrepareQuery(out var xf)) return 0;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Shapes.Count);
        return ShapeMath.WorldCorners(Shapes[index], xf, corners);
    }

    /// <summary>Number of convex parts the collider is made of in the world (0 when it is merged into a composite).</summary>
    internal int FixtureCount
    {
        get
        {
            World?.SyncAll();
            return Fixtures.Count;
        }
    }

    // ---- shapes ----

    /// <summary>A convex part in the collider's local space.</summary>
    internal readonly record struct LocalPart(Vector2[]? Polygon, Vector2 Center, float Radius, bool IsEdge);

    /// <summary>Fills the collider's convex parts in its own local space, offset included.</summary>
    private protected abstract void BuildLocalParts(List<LocalPart> parts);

    /// <summary>False when the shape feeds another collider instead of the world.</summary>
    internal virtual bool ProducesFixtures => true;

    private protected void GeometryChanged()
    {
        _geometryDirty = true;
        Dirty = true;
    }

    private bool PrepareQuery(out ATransform xf)
    {
        xf = default;
        if (!Registered || World is null) return false;
        World.SyncAll();
        var body = Attached?.Body ?? OwnBody;
        if (body is null || Shapes.Count == 0) return false;
        body.GetTransform(out xf);
        return true;
    }

    internal RigidBody2D? FindAttachedBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody2D>();
            if (rb is { Body: not null }) return rb;
        }
        return null;
    }

    /// <summary>Brings fixtures in line with the transforms; called by the world's sync.</summary>
    internal void Sync()
    {
        var frame = Attached is not null ? Attached.Transform : Transform;
        if (!Dirty && !Transform.HasChanged && !frame.HasChanged) return;
        if (Dirty || FindAttachedBody() != Attached)
        {
            Rebuild();
            return;
        }
        if (OwnBody is not null) PlaceOwnBody();
        var toBody = ToBodyMatrix(frame);
        if (!NearlyEqual(toBody, _toBody)) Rebuild();
    }

    internal void Rebuild()
    {
        var world = World!;
        RemoveFixtures();
        Attached = FindAttachedBody();
        if (Attached is null)
        {
            OwnBody ??= world.CreateStaticBody(this);
            PlaceOwnBody();
        }
        else if (OwnBody is not null)
        {
            world.DestroyStaticBody(OwnBody);
            OwnBody = null;
        }
        var frame = Attached is not null ? Attached.Transform : Transform;
        _toBody = ToBodyMatrix(frame);
        if (_geometryDirty)
        {
            _localParts.Clear();
            BuildLocalParts(_localParts);
            _geometryDirty = false;
        }

        Shapes.Clear();
        foreach (var part in _localParts)
        {
            var shape = MakeShape(part, _toBody);
            if (shape is not null) Shapes.Add(shape);
        }

        var body = Attached?.Body ?? OwnBody!;
        if (ProducesFixtures)
        {
            foreach (var s in Shapes)
            {
                var f = body.CreateFixture(s);
                f.Tag = this;
                f.IsSensor = _isTrigger;
                ApplyMaterial(f);
                ApplyFilter(f);
                Fixtures.Add(f);
            }
        }
        Dirty = false;
    }

    private void PlaceOwnBody()
    {
        var pos = Transform.Position.XY();
        var angle = Transform.Angle;
        if (pos == SyncedPosition && angle == SyncedAngle && OwnBody!.Position == AetherVectors.ToAe(pos)) return;
        SyncedPosition = pos;
        SyncedAngle = angle;
        OwnBody!.SetTransform(AetherVectors.ToAe(pos), angle * Mathx.Deg2Rad);
    }

    private static Shape? MakeShape(LocalPart part, Matrix4x4 m)
    {
        if (part.Polygon is { } poly)
        {
            if (part.IsEdge)
            {
                var a = Vector2.Transform(poly[0], m);
                var b = Vector2.Transform(poly[1], m);
                return Vector2.DistanceSquared(a, b) < 1e-12f ? null : new EdgeShape(AetherVectors.ToAe(a), AetherVectors.ToAe(b));
            }
            var pts = new Vector2[poly.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(poly[i], m);
            pts = ConvexDecomposition.CounterClockwise(pts);
            if (ConvexDecomposition.SignedArea(pts) < 1e-8f) return null;
            var verts = new nkast.Aether.Physics2D.Common.Vertices(pts.Length);
            foreach (var p in pts) verts.Add(AetherVectors.ToAe(p));
            return new PolygonShape(verts, 1f);
        }
        var center = Vector2.Transform(part.Center, m);
        // Under uneven scale a circle stays round, sized by the larger axis.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        float r = part.Radius * MathF.Max(sx, sy);
        return r <= 1e-6f ? null : new CircleShape(r, 1f) { Position = AetherVectors.ToAe(center) };
    }

    /// <summary>Collider local space to the body's frame (the body's object's world position and angle, unscaled).</summary>
    private Matrix4x4 ToBodyMatrix(Transform frame)
    {
        var pos = frame.Position;
        var inv = Matrix4x4.CreateTranslation(-pos.X, -pos.Y, 0f) * Matrix4x4.CreateRotationZ(-frame.Angle * Mathx.Deg2Rad);
        return Transform.LocalToWorld * inv;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
               && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e;
    }

    internal void RemoveFixtures()
    {
        foreach (var f in Fixtures)
            f.Body?.Remove(f);
        Fixtures.Clear();
    }

    /// <summary>Leaves the body it sat on (which is going away); the next sync finds a new one.</summary>
    internal void DetachFromBody()
    {
        RemoveFixtures();
        Shapes.Clear();
        Attached = null;
        Dirty = true;
    }

    private void ApplyMaterial(Fixture f)
    {
        f.Friction = _sharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        f.Restitution = _sharedMaterial?.Bounciness ?? 0f;
    }

    internal void ApplyFilter(Fixture f)
    {
        int layer = SceneObject.Layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)Physics2D.GetLayerCollisionMask(layer);
    }

    internal void RefreshFilters()
    {
        foreach (var f in Fixtures) ApplyFilter(f);
    }

    internal override void OnLayerChanged() => RefreshFilters();

    internal override void EngineEnable()
    {
        var host = SceneObject.Host;
        if (host is null) return;
        World = host.Physics;
        if (Kept)
        {
            // The next sync rebuilds only if the collider moved on its body or changed body meanwhile.
            Kept = false;
            World.AddCollider(this, keepFixtures: true);
            return;
        }
        Dirty = true;
        World.AddCollider(this);
    }

    internal override void EngineDisable()
    {
        if (World is null || !Registered) return;
        if (!SceneObject.ActiveInHierarchy && OwnBody is null && Attached is { } rb && !rb.SceneObject.ActiveInHierarchy
            && (rb.Body is not null || rb.ParkedBody is not null) && !Dirty)
        {
            Kept = true;
            World.RemoveCollider(this);
            return;
        }
        RemoveFixtures();
        Shapes.Clear();
        if (OwnBody is not null)
        {
            World.DestroyStaticBody(OwnBody);
            OwnBody = null;
        }
        Attached = null;
        World.RemoveCollider(this);
    }

    internal override void EngineDestroy()
    {
        if (!Kept) return;
        Kept = false;
        RemoveFixtures();
        Shapes.Clear();
        Attached = null;
    }

    private protected void MarkDirty() => Dirty = true;
}
