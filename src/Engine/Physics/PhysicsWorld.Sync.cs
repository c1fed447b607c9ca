/*
 * Brings the library's world up to date with the engine's objects; Step runs it before any
 * substep, and switching a body's Simulated flag runs it too. Bodies are placed first, then
 * colliders sync, then composites waiting on synchronous regeneration rebuild. Change flags are
 * cleared last.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace StackTide.Engine;

// Transforms moved by code and shapes that changed, carried into the library before a step.
public sealed partial class PhysicsWorld
{
    /// <summary>Moves bodies whose transforms were moved by code (a teleport) and rebuilds colliders whose shapes changed.</summary>
    internal void SyncAll()
    {
        // A call made while a sync is running returns at once, so the passes never nest.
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
            // SyncBody skips transforms whose flag is down, so clearing waits until the passes are
            // done.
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
        // A raised flag with an unchanged pose must not wake a sleeping body.
        if (pos == rb.SyncedPosition && angle == rb.SyncedAngle) return;
        body.SetTransform(AetherVectors.ToAe(pos), angle * Mathx.Deg2Rad);
        if (body.BodyType != BodyType.Static && body.Enabled) body.Awake = true;
        // Previous and current pose jump together, leaving Interpolate nothing to blend: a
        // teleport from x = 0 to 10 is not drawn at 5.
        rb.SyncedPosition = rb.PrevPosition = rb.CurrPosition = pos;
        rb.SyncedAngle = rb.PrevAngle = rb.CurrAngle = angle;
    }
}
