using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace StackTide.Engine;

/// <summary>
/// The 2D physics world of a host, on Aether.Physics2D: syncs moved transforms into bodies, steps in substeps,
/// writes poses back, and turns fixture contacts into per-collider-pair enter and leave calls after the step.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Substeps per fixed step and solver iterations: settings under which stacked towers stand.</summary>
    public const int Substeps = 4;
    public const int VelocityIterations = 20;
    public const int PositionIterations = 10;

    private readonly GameHost _host;
    private readonly AWorld _world;
    private readonly List<RigidBody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<CompositeCollider2D> _composites = [];
    private readonly Dictionary<(Collider2D, Collider2D), int> _pairCounts = [];
    private readonly List<ContactEvent> _events = [];
    private readonly HashSet<(Collider2D, Collider2D)> _kinematicNow = [];
    private readonly HashSet<(Collider2D, Collider2D)> _kinematicPrev = [];
    private readonly List<Component> _receivers = [];
    private SolverIterations _iterations;
    private int _tableVersion = -1;
    private bool _syncing;

    // Query state, kept in fields so the cached callbacks allocate nothing.
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly QueryReportFixtureDelegate _kinematicQuery;
    private Vector2 _qPoint;
    private float _qRadius;
    private ContactFilter2D _qFilter;
    private Collider2D[] _qResults = [];
    private List<Collider2D>? _qList;
    private int _qCount;
    private Fixture? _qFixture;
    internal readonly Collider2D[] OneResult = new Collider2D[1];

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new AWorld(AVec.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = VelocityIterations,
            TOIPositionIterations = PositionIterations,
            AutoClearForces = true,
        };
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _kinematicQuery = KinematicQuery;
    }

    /// <summary>Applied by us to each awake dynamic body as mass × gravity × its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal int BodyCount => _bodies.Count;

    /// <summary>Bodies in the physics library's world, ours and parked ones included.</summary>
    internal int LibraryBodyCount => _world.BodyList.Count;

    // ---- registration ----

    internal void AddBody(RigidBody2D rb)
    {
        var t = rb.Transform;
        var pos = t.Position.XY();
        var angle = t.Angle;
        var body = _world.CreateBody(RigidBody2D.ToAe(pos), angle * Mathx.Deg2Rad, BodyType.Dynamic);
        body.Tag = rb;
        rb.Body = body;
        rb.ApplyAll(body);
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedAngle = rb.PrevAngle = rb.CurrAngle = angle;
        _bodies.Add(rb);
        MarkSubtreeDirty(rb.SceneObject);
    }

    internal void RemoveBody(RigidBody2D rb)
    {
        if (rb.Body is not { } body) return;
        foreach (var c in _colliders)
            if (c.Attached == rb) c.DetachFromBody();
        _world.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        MarkSubtreeDirty(rb.SceneObject);
    }

    /// <summary>Takes the body out of the simulation and keeps it, fixtures and all, for <see cref="UnparkBody"/>.</summary>
    internal void ParkBody(RigidBody2D rb)
    {
        if (rb.Body is not { } body) return;
        // Its contacts end here, as they do when a body is removed.
        body.Enabled = false;
        rb.Body = null;
        rb.ParkedBody = body;
        _bodies.Remove(rb);
    }

    /// <summary>Puts a parked body back where its transform now is; false when there is none.</summary>
    internal bool UnparkBody(RigidBody2D rb)
    {
        if (rb.ParkedBody is not { } body) return false;
        rb.ParkedBody = null;
        var pos = rb.Transform.Position.XY();
        var angle = rb.Transform.Angle;
        body.SetTransform(RigidBody2D.ToAe(pos), angle * Mathx.Deg2Rad);
        rb.Body = body;
        rb.ApplyAll(body);
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedAngle = rb.PrevAngle = rb.CurrAngle = angle;
        _bodies.Add(rb);
        return true;
    }

    /// <summary>Lets a parked body go: its kept colliders drop their fixtures, then the body leaves the world.</summary>
    internal void DropParked(RigidBody2D rb)
    {
        if (rb.ParkedBody is not { } body) return;
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
            if (c.Attached == rb) c.DetachFromBody();
        rb.ParkedBody = null;
        _world.Remove(body);
    }

    internal void OnBodyTypeChanged(RigidBody2D rb)
    {
        if (rb.Body is { } b) b.Awake = true;
    }

    internal void AddCollider(Collider2D c, bool keepFixtures = false)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (!keepFixtures) c.Dirty = true;
        _colliders.Add(c);
        if (c is CompositeCollider2D comp) _composites.Add(comp);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        if (c is CompositeCollider2D comp) _composites.Remove(comp);
    }

    internal Body CreateStaticBody(Collider2D c)
    {
        var b = _world.CreateBody(RigidBody2D.ToAe(c.Transform.Position.XY()), c.Transform.Angle * Mathx.Deg2Rad, BodyType.Static);
        b.Tag = c;
        // Aether sweeps every awake body against a static one for its time of impact unless told not to; a
        // continuous body still sweeps against it from its own side. The pieces are discrete, and at about 21
        // units/s they are far from the 200 that would cross the 1-unit platform in one 5 ms substep. The sweep
        // also copied shape vertices each time: 1120 bytes a frame over an awake tower.
        b.IgnoreCCD = true;
        return b;
    }

    internal void DestroyStaticBody(Body b) => _world.Remove(b);

    internal void MarkSubtreeDirty(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.Dirty = true;
    }

    internal void OnMergedShapeChanged(BoxCollider2D box)
    {
        var comp = box.FindComposite();
        if (comp is { GenerationType: CompositeGenerationType.Synchronous }) comp.RegenerationPending = true;
    }

    // ---- sync ----

    /// <summary>Moves bodies whose transforms were moved by code (a teleport) and rebuilds colliders whose shapes changed.</summary>
    internal void SyncAll()
    {
        if (_syncing) return;
        _syncing = true;
        try
        {
            if (_tableVersion != Physics2D.TableVersion)
            {
                _tableVersion = Physics2D.TableVersion;
                foreach (var c in _colliders) c.RefreshFilters();
            }
            for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i]);
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].Sync();
            for (int i = 0; i < _composites.Count; i++)
            {
                var comp = _composites[i];
                if (comp.RegenerationPending && comp.GenerationType == CompositeGenerationType.Synchronous)
                {
                    comp.GenerateFromBoxes();
                    comp.Sync();
                }
            }
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Transform.HasChanged = false;
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].Transform.HasChanged = false;
        }
        finally { _syncing = false; }
    }

    private static void SyncBody(RigidBody2D rb)
    {
        var t = rb.Transform;
        if (!t.HasChanged || rb.Body is not { } body) return;
        var pos = t.Position.XY();
        var angle = t.Angle;
        if (pos == rb.SyncedPosition && angle == rb.SyncedAngle) return;
        body.SetTransform(RigidBody2D.ToAe(pos), angle * Mathx.Deg2Rad);
        if (body.BodyType != BodyType.Static && body.Enabled) body.Awake = true;
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedAngle = rb.PrevAngle = rb.CurrAngle = angle;
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        SyncAll();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.PrevPosition = rb.CurrPosition;
            rb.PrevAngle = rb.CurrAngle;
        }

        float h = dt / Substeps;
        var g = RigidBody2D.ToAe(Gravity);
        for (int s = 0; s < Substeps; s++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var b = rb.Body!;
                // Forces wake a body, so a sleeping one gets none: that is what lets a tower come to rest.
                if (b.BodyType != BodyType.Dynamic || !b.Enabled || !b.Awake || rb.GravityScale == 0f) continue;
                b.ApplyForce(g * (b.Mass * rb.GravityScale), b.WorldCenter);
            }
            _world.Step(h, ref _iterations);
        }

        SenseKinematicContacts();
        WriteBack();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (b.BodyType == BodyType.Static || !b.Enabled) continue;
            var pos = RigidBody2D.ToNum(b.Position);
            var angle = b.Rotation * Mathx.Rad2Deg;
            if (pos == rb.CurrPosition && angle == rb.CurrAngle) continue;
            rb.CurrPosition = pos;
            rb.CurrAngle = angle;
            Write(rb, pos, angle);
        }
    }

    private static void Write(RigidBody2D rb, Vector2 pos, float angle)
    {
        var t = rb.Transform;
        t.Position = new Vector3(pos, t.Position.Z);
        t.Angle = angle;
        // Read back what the transform holds, so our own write never looks like a move by code.
        rb.SyncedPosition = t.Position.XY();
        rb.SyncedAngle = t.Angle;
        t.HasChanged = false;
    }

    /// <summary>Draws interpolated bodies between the last two steps' poses.</summary>
    internal void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolation || rb.Body is not { Enabled: true } b || b.BodyType == BodyType.Static) continue;
            if (rb.PrevPosition == rb.CurrPosition && rb.PrevAngle == rb.CurrAngle) continue;
            // Moved by code since the step: leave it for the next step's teleport.
            if (rb.Transform.HasChanged) continue;
            Write(rb, Vector2.Lerp(rb.PrevPosition, rb.CurrPosition, alpha), rb.PrevAngle + (rb.CurrAngle - rb.PrevAngle) * alpha);
        }
    }

    // ---- contacts ----

    private enum EventKind { TriggerEnter, TriggerLeave, CollisionEnter }

    private struct ContactEvent
    {
        public Collider2D A, B;
        public EventKind Kind;
        public Vector2 Point, Normal, RelativeVelocity;
    }

    private static (Collider2D, Collider2D) Key(Collider2D a, Collider2D b) => a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            var ev = new ContactEvent { A = a, B = b };
            if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                contact.GetWorldManifold(out var normal, out var points);
                ev.Normal = RigidBody2D.ToNum(normal);
                ev.Point = RigidBody2D.ToNum(points[0]);
                var ba = contact.FixtureA.Body;
                var bb = contact.FixtureB.Body;
                var p = points[0];
                ev.RelativeVelocity = RigidBody2D.ToNum(VelocityAt(bb, p) - VelocityAt(ba, p));
            }
            PairBegins(ev, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
        }
        return true;
    }

    private static AVec VelocityAt(Body b, AVec p)
    {
        var r = p - b.WorldCenter;
        return b.LinearVelocity + new AVec(-b.AngularVelocity * r.Y, b.AngularVelocity * r.X);
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            PairEnds(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
    }

    private void PairBegins(ContactEvent ev, bool trigger)
    {
        var key = Key(ev.A, ev.B);
        _pairCounts.TryGetValue(key, out int n);
        _pairCounts[key] = n + 1;
        if (n > 0) return;
        ev.Kind = trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter;
        // A leave and a new enter of the same pair before the calls go out (a fixture rebuild) cancel out.
        for (int i = _events.Count - 1; i >= 0; i--)
        {
            var e = _events[i];
            if (Key(e.A, e.B) != key) continue;
            if (e.Kind == EventKind.TriggerLeave && trigger)
            {
                _events.RemoveAt(i);
                return;
            }
            break;
        }
        _events.Add(ev);
    }

    private void PairEnds(Collider2D a, Collider2D b, bool trigger)
    {
        var key = Key(a, b);
        if (!_pairCounts.TryGetValue(key, out int n)) return;
        if (n > 1)
        {
            _pairCounts[key] = n - 1;
            return;
        }
        _pairCounts.Remove(key);
        if (trigger) _events.Add(new ContactEvent { A = a, B = b, Kind = EventKind.TriggerLeave });
    }

    /// <summary>Kinematic bodies asking for full contacts also touch static and kinematic ones, which the solver skips.</summary>
    private void SenseKinematicContacts()
    {
        if (_kinematicPrev.Count == 0 && !AnyFullKinematic()) return;
        _kinematicNow.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached is not { BodyType: RigidBodyType2D.Kinematic, FullKinematicContacts: true, Simulated: true }) continue;
            c.Attached.Body!.GetTransform(out var xf);
            foreach (var f in c.Fixtures)
            {
                _qFixture = f;
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                _world.QueryAABB(_kinematicQuery, ref box);
            }
        }
        _qFixture = null;
        foreach (var key in _kinematicNow)
            if (!_kinematicPrev.Contains(key))
            {
                bool trigger = key.Item1.IsTrigger || key.Item2.IsTrigger;
                PairBegins(new ContactEvent { A = key.Item1, B = key.Item2 }, trigger);
            }
        foreach (var key in _kinematicPrev)
            if (!_kinematicNow.Contains(key))
                PairEnds(key.Item1, key.Item2, key.Item1.IsTrigger || key.Item2.IsTrigger);
        _kinematicPrev.Clear();
        foreach (var key in _kinematicNow) _kinematicPrev.Add(key);
    }

    private bool AnyFullKinematic()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i] is { BodyType: RigidBodyType2D.Kinematic, FullKinematicContacts: true }) return true;
        return false;
    }

    private bool KinematicQuery(Fixture other)
    {
        var mine = _qFixture!;
        if (other.Body == mine.Body || other.Body.BodyType == BodyType.Dynamic) return true;
        if (other.Tag is not Collider2D oc || mine.Tag is not Collider2D mc) return true;
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0) return true;
        mine.Body.GetTransform(out var xa);
        other.Body.GetTransform(out var xb);
        if (Collision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref xa, ref xb)) _kinematicNow.Add(Key(mc, oc));
        return true;
    }

    /// <summary>Sends the enter and leave calls gathered during the step, to the components of both objects.</summary>
    internal void DispatchContactCalls()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    Deliver(e.A, e.B, static (c, other) => c.OnTriggerEnter(other));
                    Deliver(e.B, e.A, static (c, other) => c.OnTriggerEnter(other));
                    break;
                case EventKind.TriggerLeave:
                    Deliver(e.A, e.B, static (c, other) => c.OnTriggerLeave(other));
                    Deliver(e.B, e.A, static (c, other) => c.OnTriggerLeave(other));
                    break;
                default:
                    DeliverCollision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity * -1f);
                    DeliverCollision(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity);
                    break;
            }
        }
        _events.Clear();
    }

    private void DeliverCollision(Collider2D own, Collider2D incoming, Vector2 point, Vector2 normal, Vector2 relVel)
    {
        if (!EngineObject.Alive(own) || own.SceneObject.IsDestroyed) return;
        var collision = new Collision2D
        {
            Collider = incoming,
            OtherCollider = own,
            RigidBody = incoming.Attached,
            OtherRigidBody = own.Attached,
            ContactPoint = point,
            Normal = normal,
            RelativeVelocity = relVel,
        };
        Deliver(own, collision, static (c, col) => c.OnCollisionEnter(col));
    }

    /// <summary>Calls the live, enabled components of the collider's object, and of its body's object when that is another one.</summary>
    private void Deliver<T>(Collider2D own, T arg, Action<Component, T> call)
    {
        if (!EngineObject.Alive(own) || own.SceneObject.IsDestroyed) return;
        CallAll(own.SceneObject, arg, call);
        var rbObject = own.Attached?.SceneObject;
        if (rbObject is not null && rbObject != own.SceneObject && !rbObject.IsDestroyed) CallAll(rbObject, arg, call);
    }

    private void CallAll<T>(SceneObject obj, T arg, Action<Component, T> call)
    {
        _receivers.Clear();
        _receivers.AddRange(obj.ComponentList);
        foreach (var c in _receivers)
        {
            if (c.IsDestroyed || !c.EnabledCalled) continue;
            _host.Guard(c, x => call(x, arg));
        }
        _receivers.Clear();
    }

    // ---- queries ----

    internal Collider2D[] OverlapPointAll(Vector2 point, ContactFilter2D filter)
    {
        var list = new List<Collider2D>();
        SyncAll();
        _qPoint = point;
        _qFilter = filter;
        _qList = list;
        _qResults = [];
        _qCount = 0;
        var p = RigidBody2D.ToAe(point);
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        _qList = null;
        return [.. list];
    }

    internal int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results)
    {
        SyncAll();
        _qPoint = point;
        _qFilter = filter;
        _qResults = results;
        _qList = null;
        _qCount = 0;
        if (results.Length == 0) return 0;
        var p = RigidBody2D.ToAe(point);
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        _qResults = [];
        return _qCount;
    }

    internal int OverlapCircle(Vector2 center, float radius, ContactFilter2D filter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncAll();
        _qPoint = center;
        _qRadius = MathF.Max(0f, radius);
        _qFilter = filter;
        _qResults = results;
        _qCount = 0;
        if (results.Length == 0) return 0;
        var c = RigidBody2D.ToAe(center);
        var box = new AABB(c - new AVec(_qRadius), c + new AVec(_qRadius));
        _world.QueryAABB(_circleQuery, ref box);
        _qResults = [];
        return _qCount;
    }

    private bool PointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !_qFilter.Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        if (!ShapeMath.TestPoint(f.Shape, xf, _qPoint)) return true;
        return Collect(c);
    }

    private bool CircleQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !_qFilter.Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        if (!ShapeMath.CircleOverlaps(_qPoint, _qRadius, f.Shape, xf)) return true;
        return Collect(c);
    }

    /// <summary>Adds a collider once; false stops the query when the buffer is full.</summary>
    private bool Collect(Collider2D c)
    {
        if (_qList is not null)
        {
            if (!_qList.Contains(c)) _qList.Add(c);
            return true;
        }
        for (int i = 0; i < _qCount; i++)
            if (_qResults[i] == c) return true;
        _qResults[_qCount++] = c;
        return _qCount < _qResults.Length;
    }
}
