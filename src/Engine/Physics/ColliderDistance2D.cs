using System.Numerics;

namespace StackTide.Engine;

/// <summary>The separation of two colliders: positive apart, negative (the penetration depth) when they overlap.</summary>
public readonly struct ColliderDistance2D
{
    internal ColliderDistance2D(float distance, Vector2 pointA, Vector2 pointB, Vector2 normal)
    {
        Distance = distance;
        PointA = pointA;
        PointB = pointB;
        Normal = normal;
        IsValid = true;
    }

    public float Distance { get; }
    /// <summary>Nearest (or deepest) point on the first collider.</summary>
    internal Vector2 PointA { get; }
    /// <summary>Nearest (or deepest) point on the second collider; PointB − PointA = Normal × Distance.</summary>
    internal Vector2 PointB { get; }
    /// <summary>Unit direction from the first collider towards the second.</summary>
    internal Vector2 Normal { get; }
    public bool IsOverlapped => IsValid && Distance < 0f;
    /// <summary>False when either collider has no shape to measure.</summary>
    internal bool IsValid { get; }

    public override string ToString() => IsValid ? $"distance {Distance} from {PointA} to {PointB}" : "invalid";
}
