using NVec = System.Numerics.Vector2;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace StackTide.Engine;

/// <summary>The physics library has a vector type of its own; these cross between it and ours.</summary>
internal static class AetherVectors
{
    public static NVec ToNum(AVec v) => new(v.X, v.Y);
    public static AVec ToAe(NVec v) => new(v.X, v.Y);
}
