namespace StackTide.Engine;

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Component
{
}

/// <summary>What a collision-enter call is told.</summary>
public sealed class Collision2D
{
    public required Collider2D Collider { get; init; }
    public required Collider2D OtherCollider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
}
