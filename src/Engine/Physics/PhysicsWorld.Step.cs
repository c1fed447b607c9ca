using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace StackTide.Engine;

// One fixed step in substeps, poses written back, interpolation between steps.
public sealed partial class PhysicsWorld
{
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
        var g = AetherVectors.ToAe(Gravity);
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
            var pos = AetherVectors.ToNum(b.Position);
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
}
