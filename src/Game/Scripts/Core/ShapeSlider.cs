/*
 * Holds a new piece out of the physics while a finger steers it, then hands it to the simulation
 * once. OnCreate parks the body and keeps its gravity scale, OnFrame moves the piece and watches
 * for the release, and DropNow restores the body, raises onDropped, destroys this component and
 * asks the generator for the next piece. The wired and placed flags guard that path, and
 * AssignShapeGenerator has to be called before the drop.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>A simpler way to steer a piece: held without physics one unit above the finger, dropped when it lifts.</summary>
[RequiresComponent(typeof(RigidBody2D), typeof(PolygonCollider2D))]
public class ShapeSlider : Component
{
    public bool dropOnPointerUp = true;
    public float screenPadding = 0.05f;
    public bool removeAfterDrop = true;
    // Taken at creation; without any of them the component disables itself and stays inert.
    private RigidBody2D rb = null!;
    private PolygonCollider2D col = null!;
    private Camera cam = null!;
    private bool wired;
    private float savedGravity;
    private bool placed;
    public float leftLimit, rightLimit, bottomLimit, topLimit;
    public Action? onDropped;
    private ShapeGenerator? shapeGenerator;

    protected override void OnCreate()
    {
        if (GetComponent<RigidBody2D>() is not { } body || GetComponent<PolygonCollider2D>() is not { } polygon || Camera.Main is not { } main)
        {
            Log.Error("[ShapeSlider] Missing Rigidbody2D/PolygonCollider2D/Camera");
            Enabled = false;
            return;
        }
        (rb, col, cam, wired) = (body, polygon, main, true);
        // Has to be read before the next line zeroes it, since DropNow puts this value back.
        savedGravity = rb.GravityScale;
        rb.GravityScale = 0f;
        rb.LinearVelocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        rb.FreezeRotation = true;
        rb.Simulated = false;
        RecomputeClamp();
    }

    protected override void OnFrame()
    {
        if (placed || !wired) return;
        if (cam.Orthographic) RecomputeClamp();
        // With no live touch the piece stays where it was, so on the release frame it falls from
        // the last held spot.
        if (TryGetPointerWorld(out var p)) Transform.Position = new Vector3(p.X, p.Y + 1f, 0);
        if ((dropOnPointerUp && PointerReleasedThisFrame()) || Input.WasPressed(Key.Space)) DropNow();
    }

    private bool TryGetPointerWorld(out Vector2 worldPos)
    {
        worldPos = Vector2.Zero;
        if (Input.TouchCount == 0) return false;
        var touch = Input.GetTouch(0);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        // A perspective camera needs the distance to the piece's plane: camera at z -10 and piece
        // at z 0 give 10.
        float depth = cam.Orthographic ? 0f : MathF.Abs(cam.Transform.Position.Z - Transform.Position.Z);
        var w = cam.ScreenToWorldPoint(new Vector3(touch.Position, depth));
        worldPos = new Vector2(w.X, w.Y);
        return true;
    }

    private static bool PointerReleasedThisFrame() =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    public void DropNow()
    {
        if (placed || !wired) return;
        // Set before anything else, so a handler of onDropped that calls DropNow again returns at
        // the guard.
        placed = true;
        rb.Simulated = true;
        // The piece was moved through its Transform while unsimulated, so physics is given that
        // position before the body starts to fall.
        Physics2D.SyncTransforms();
        rb.GravityScale = savedGravity;
        rb.FreezeRotation = false;
        rb.LinearVelocity = new Vector2(rb.LinearVelocity.X, -0.01f);
        onDropped?.Invoke();
        Destroy(this);
        if (shapeGenerator is null) Log.Error($"ShapeSlider on '{Name}': no shapeGenerator was assigned, so no next piece is built");
        else shapeGenerator.TestSpawnRandom();
    }

    public void AssignShapeGenerator(ShapeGenerator sg) => shapeGenerator = sg;

    private void RecomputeClamp()
    {
        var e = col.Bounds.Extents;
        var m = cam.Transform.Position;
        float p = screenPadding;
        if (cam.Orthographic)
        {
            // The half view is pulled in by the piece's half size and the padding: camera x 0,
            // size 5, aspect 0.6, extent 0.5 and padding 0.05 give -3 + 0.55 = -2.45 on the left.
            float h = cam.OrthographicSize, a = cam.Aspect;
            leftLimit = m.X - h * a + e.X + p;
            rightLimit = m.X + h * a - e.X - p;
            bottomLimit = m.Y - h + e.Y + p;
            topLimit = m.Y + h - e.Y - p;
        }
        else
        {
            float d = MathF.Abs(m.Z - Transform.Position.Z);
            var lower = cam.ViewportToWorldPoint(new Vector3(0, 0, d));
            var upper = cam.ViewportToWorldPoint(new Vector3(1, 1, d));
            leftLimit = lower.X + e.X + p;
            bottomLimit = lower.Y + e.Y + p;
            rightLimit = upper.X - e.X - p;
            topLimit = upper.Y - e.Y - p;
        }
    }
}
