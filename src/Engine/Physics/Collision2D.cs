using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace StackTide.Engine;

/// <summary>What a collision-enter call is told; seen from the object receiving it.</summary>
public sealed class Collision2D
{
    /// <summary>The incoming collider (the other object's).</summary>
    public required Collider2D Collider { get; init; }
    /// <summary>The receiving object's own collider.</summary>
    public required Collider2D OtherCollider { get; init; }
    /// <summary>The incoming collider's body, or null when it sits on a static body of its own.</summary>
    public RigidBody2D? RigidBody { get; init; }
    internal RigidBody2D? OtherRigidBody { get; init; }
    /// <summary>Velocity of the incoming body relative to the receiving one at the first contact.</summary>
    internal Vector2 RelativeVelocity { get; init; }
    /// <summary>World point of the first contact.</summary>
    internal Vector2 ContactPoint { get; init; }
    /// <summary>Contact normal pointing from the incoming collider towards the receiving one.</summary>
    internal Vector2 Normal { get; init; }
}
