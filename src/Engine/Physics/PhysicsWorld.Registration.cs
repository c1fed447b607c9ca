using nkast.Aether.Physics2D.Dynamics;

namespace StackTide.Engine;

// Bodies, colliders and composites joining and leaving the world.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody2D rb)
    {
        var t = rb.Transform;
        var pos = t.Position.XY();
        var angle = t.Angle;
        var body = _world.CreateBody(AetherVectors.ToAe(pos), angle * Mathx.Deg2Rad, BodyType.Dynamic);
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
        body.SetTransform(AetherVectors.ToAe(pos), angle * Mathx.Deg2Rad);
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
        var b = _world.CreateBody(AetherVectors.ToAe(c.Transform.Position.XY()), c.Transform.Angle * Mathx.Deg2Rad, BodyType.Static);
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
}
