/*
 * Turns a placed piece's contact with this zone, by trigger or by collision, into one request to
 * deduct a life, then schedules its removal.
 */
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The lives zone under the tower: a placed piece that reaches it is reported once and retired.</summary>
public class LivesDeductor : Component
{
    private const string PieceLayer = "Shape";
    private const string RetiredLayer = "Default";
    private const float RetiredLifetime = 8f;

    public GameManager? gameManager;
    public bool isFollowingCam;
    public float minDownwardSpeed = 0.5f;

    protected override void OnCreate() => Wiring.Check(this, (nameof(gameManager), gameManager));

    protected override void OnTriggerEnter(Collider2D other) => TryDestroy(other.AttachedRigidBody, other.Transform);

    protected override void OnCollisionEnter(Collision2D collision) => TryDestroy(collision.RigidBody, collision.Collider.Transform);

    private void TryDestroy(RigidBody2D? rb, Transform other)
    {
        if (Layers.LayerToName(other.SceneObject.Layer) != PieceLayer) return;
        // A camera-following zone can move onto resting pieces, so only falling ones count there.
        // A skipped piece keeps its layer and can count on a later contact.
        if (isFollowingCam && !IsMovingDown(rb)) return;
        gameManager?.TryDeductLife();
        // Leaving the piece layer makes further contacts of this object fail the first test during
        // the 8 seconds before removal.
        other.SceneObject.Layer = Layers.NameToLayer(RetiredLayer);
        Destroy(other.SceneObject, RetiredLifetime);
    }

    private bool IsMovingDown(RigidBody2D? rb)
    {
        if (!Alive(rb)) return false;
        if (!rb.Simulated) return false;
        if (rb.BodyType == RigidBodyType2D.Static) return false;
        // At the default 0.5, a vertical speed of -0.5 counts and -0.4 does not.
        return rb.LinearVelocity.Y <= -minDownwardSpeed;
    }
}
