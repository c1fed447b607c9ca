namespace StackTide.Engine;

/// <summary>Surface values shared by reference between the colliders that use them (copies of an object keep the same one).</summary>
public sealed class PhysicsMaterial2D : Asset
{
    public const float DefaultFriction = 0.4f;

    public PhysicsMaterial2D(string name = "Physics Material", float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Colliders read these when their fixtures are (re)built.</summary>
    internal float Friction { get; set; }
    internal float Bounciness { get; set; }
}
