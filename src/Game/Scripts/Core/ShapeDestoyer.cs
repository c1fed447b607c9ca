using StackTide.Engine;

namespace StackTide.Game;

/// <summary>Destroys whatever touches it, at the end of the frame: the floor far below everything.</summary>
public class ShapeDestoyer : Component
{
    protected override void OnTriggerEnter(Collider2D other) => TryDestroy(other.Transform);

    protected override void OnCollisionEnter(Collision2D collision) => TryDestroy(collision.Collider.Transform);

    private void TryDestroy(Transform other) => Destroy(other.SceneObject);
}
