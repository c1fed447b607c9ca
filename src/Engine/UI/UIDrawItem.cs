using System.Numerics;

namespace StackTide.Engine;

/// <summary>One graphic to draw: its four corners (lower-left, upper-left, upper-right, lower-right) and its colour.</summary>
public readonly record struct UIDrawItem(UIGraphic Graphic, Canvas Canvas, Vector2 LowerLeft, Vector2 UpperLeft, Vector2 UpperRight, Vector2 LowerRight)
{
    /// <summary>Screen pixels for screen canvases, world units for world canvases.</summary>
    public bool InScreenSpace => Canvas.IsScreenSpace;
}
