/*
 * Reduces fixture contacts to enter and leave calls per pair of colliders. Begin and end
 * callbacks, plus a separate scan for kinematic bodies, feed PairBegins and PairEnds, which count
 * touching fixtures and queue events in _events. DispatchContactCalls later drains that queue and
 * hands each event to the components on both sides. Queueing keeps component code out of the
 * callbacks, where it could change bodies while the library is working on them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace StackTide.Engine;

// Fixture contacts gathered during the step, turned into per-collider-pair calls after it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Number of touches currently held by a collider pair. A collider may own several fixtures, so
    /// enter is queued when the count leaves zero and leave when it returns there.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), int> _pairCounts = [];
    private readonly List<ContactEvent> _events = [];
    /// <summary>
    /// Pairs found by this kinematic scan and by the one before; the difference between the two
    /// sets yields the begins and ends.
    /// </summary>
    private readonly HashSet<(Collider2D, Collider2D)> _kinematicNow = [];
    private readonly HashSet<(Collider2D, Collider2D)> _kinematicPrev = [];
    private readonly List<Component> _receivers = [];

    private enum EventKind { TriggerEnter, TriggerLeave, CollisionEnter }

    private struct ContactEvent
    {
        public Collider2D A, B;
        public EventKind Kind;
        public Vector2 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// Orders the pair by InstanceId, so A touching B and B touching A share one entry.
    /// </summary>
    private static (Collider2D, Collider2D) Key(Collider2D a, Collider2D b) => a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            var ev = new ContactEvent { A = a, B = b };
            if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                contact.GetWorldManifold(out var normal, out var points);
                ev.Normal = AetherVectors.ToNum(normal);
                ev.Point = AetherVectors.ToNum(points[0]);
                var ba = contact.FixtureA.Body;
                var bb = contact.FixtureB.Body;
                var p = points[0];
                // Velocity of B as seen from A at the contact point; dispatch flips the sign for
                // A's side.
                ev.RelativeVelocity = AetherVectors.ToNum(VelocityAt(bb, p) - VelocityAt(ba, p));
            }
            PairBegins(ev, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
        }
        // Returning true leaves the contact enabled for the solver.
        return true;
    }

    /// <summary>
    /// Adds the spin at the point to the body's linear velocity: turning at 2 rad/s, a point 1 unit
    /// to the right of the centre gains (0, 2).
    /// </summary>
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
        // Another fixture of the same pair already touches, so the count rises but no second enter
        // is queued.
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
            // The newest event of the pair decides; older ones belong to touches already accounted
            // for.
            break;
        }
        _events.Add(ev);
    }

    private void PairEnds(Collider2D a, Collider2D b, bool trigger)
    {
        var key = Key(a, b);
        // An end without a recorded begin is ignored, so the count can't go below zero.
        if (!_pairCounts.TryGetValue(key, out int n)) return;
        if (n > 1)
        {
            _pairCounts[key] = n - 1;
            return;
        }
        _pairCounts.Remove(key);
        // Solid pairs queue nothing when they part; their entry is just removed, so the next touch
        // counts as a new enter.
        if (trigger) _events.Add(new ContactEvent { A = a, B = b, Kind = EventKind.TriggerLeave });
    }

    /// <summary>Kinematic bodies asking for full contacts also touch static and kinematic ones, which the solver skips.</summary>
    private void SenseKinematicContacts()
    {
        // Pairs left from the last scan must still be processed after the last such body has gone,
        // or their leave would never be queued.
        if (_kinematicPrev.Count == 0 && !AnyFullKinematic()) return;
        _kinematicNow.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached is not { BodyType: RigidBodyType2D.Kinematic, FullKinematicContacts: true, Simulated: true }) continue;
            c.Attached.Body!.GetTransform(out var xf);
            foreach (var f in c.Fixtures)
            {
                // KinematicQuery receives just the other fixture, so the one being scanned is
                // passed through this field.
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
                // No point, normal or velocity is filled in here, so a solid pair found by this
                // scan is delivered with zeros for them.
                PairBegins(new ContactEvent { A = key.Item1, B = key.Item2 }, trigger);
            }
        foreach (var key in _kinematicPrev)
            if (!_kinematicNow.Contains(key))
                PairEnds(key.Item1, key.Item2, key.Item1.IsTrigger || key.Item2.IsTrigger);
        // Contents are copied rather than the sets exchanged, as both fields are readonly.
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
        // Dynamic bodies are left out because their contacts arrive through the begin and end
        // callbacks; counting them here too would hold the pair twice.
        if (other.Body == mine.Body || other.Body.BodyType == BodyType.Dynamic) return true;
        if (other.Tag is not Collider2D oc || mine.Tag is not Collider2D mc) return true;
        // Both fixtures must accept the other's category; one refusal is enough to skip the pair.
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0) return true;
        mine.Body.GetTransform(out var xa);
        other.Body.GetTransform(out var xb);
        // The box query finds candidates by bounds, so the real shapes are tested here. The set
        // keeps a pair once, however many of its fixtures overlap.
        if (Collision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref xa, ref xb)) _kinematicNow.Add(Key(mc, oc));
        return true;
    }

    /// <summary>Sends the enter and leave calls gathered during the step, to the components of both objects.</summary>
    internal void DispatchContactCalls()
    {
        // Count is read again on each turn, so events queued by a handler go out in this same
        // pass; a foreach would throw once the list changed.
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
                    // The stored normal points from A to B. After the flips, each receiver gets a
                    // normal pointing towards itself and its own velocity minus the other's: if B
                    // falls at (0, -5) onto a resting A, B receives (0, -5) and A receives (0, 5).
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
        // Checked at delivery, since an earlier handler in the same pass may have destroyed this
        // collider or its object.
        if (!EngineObject.Alive(own) || own.SceneObject.IsDestroyed) return;
        CallAll(own.SceneObject, arg, call);
        var rbObject = own.Attached?.SceneObject;
        // A collider on a child object also reports to the object carrying the body; the
        // comparison prevents a double call when they are the same.
        if (rbObject is not null && rbObject != own.SceneObject && !rbObject.IsDestroyed) CallAll(rbObject, arg, call);
    }

    private void CallAll<T>(SceneObject obj, T arg, Action<Component, T> call)
    {
        // Works on a copy, so handlers may add or remove components. The list is shared, so a
        // handler must not lead back into this method.
        _receivers.Clear();
        _receivers.AddRange(obj.ComponentList);
        foreach (var c in _receivers)
        {
            // Tested just before each call, because a previous receiver may have destroyed or
            // disabled this one.
            if (c.IsDestroyed || !c.EnabledCalled) continue;
            _host.Guard(c, x => call(x, arg));
        }
        _receivers.Clear();
    }
}
