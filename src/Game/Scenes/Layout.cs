using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>Where a rectangle sits in its parent: anchors, anchored position, size and pivot, in canvas units.</summary>
internal readonly record struct Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2 Pivot)
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A rectangle of fixed size at one anchor point; its pivot is its centre unless given.</summary>
    public static Layout At(Vector2 anchor, float x, float y, float width, float height, Vector2? pivot = null) =>
        new(anchor, anchor, new Vector2(x, y), new Vector2(width, height), pivot ?? Center);

    /// <summary>A rectangle of fixed size at the parent's centre.</summary>
    public static Layout Centered(float x, float y, float width, float height) => At(Center, x, y, width, height);

    /// <summary>The whole parent.</summary>
    public static readonly Layout Fill = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Center);
}
