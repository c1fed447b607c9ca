using System.Numerics;

namespace StackTide.Engine;

/// <summary>One live particle: where it is, how it moves, and how it looks now.</summary>
public struct Particle
{
    public Vector3 Position;
    internal Vector3 Velocity;
    internal float Age;
    internal float Lifetime;
    internal float StartSize;
    internal Color StartColor;
    /// <summary>Size now (world units).</summary>
    public float Size;
    /// <summary>Colour now: the start colour fading to clear over the particle's life.</summary>
    public Color Color;
}
