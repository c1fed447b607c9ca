using System.Numerics;

namespace Tidemark.WaterSystem;

/// <summary>The top of one water column: a damped spring that moves only along y.</summary>
[Serializable]
public class Spring
{
    /// <summary>Displacement of the column's top from its rest position.</summary>
    public Vector2 weightPosition;
    /// <summary>The constant wave's share of the top's offset.</summary>
    public Vector2 sineOffset;
    /// <summary>Change of <see cref="weightPosition"/> per physics step.</summary>
    public Vector2 velocity;
    /// <summary>Change of <see cref="velocity"/> per physics step, from the last step.</summary>
    public Vector2 acceleration;
}
