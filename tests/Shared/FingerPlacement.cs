using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Tests.Shared;

/// <summary>The drag manager's piece placement run backwards: where a scripted finger must be for a carried piece to stand somewhere.</summary>
internal static class FingerPlacement
{
    /// <summary>How far the carried piece is lifted above the point the finger drives.</summary>
    public const float Lift = 2f;

    public static Vector2 FingerFor(ShapDragManager drag, Camera trayCam, Camera mainCam, int slot, Vector2 piecePos)
    {
        var slotTransform = drag.shapeSlots![slot]!.Transform;
        var a = ShapDragManager.ReprojectToWorldCam(slotTransform, trayCam, mainCam, slotTransform.Position.Z);
        var f = new Vector2(
            a.X + (piecePos.X - a.X) / drag.dragSensitivityHorizontal,
            a.Y + (piecePos.Y - Lift - a.Y) / drag.dragSensitivityVertical);
        return mainCam.WorldToScreenPoint(new Vector3(f, 0)).XY();
    }
}
