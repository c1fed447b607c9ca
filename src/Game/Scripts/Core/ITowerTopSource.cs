using StackTide.Engine;

namespace StackTide.Game;

/// <summary>Something that measures the tower's top edge in world Y (−∞ when nothing stands).</summary>
public interface ITowerTopSource
{
    float TopY { get; }
}
