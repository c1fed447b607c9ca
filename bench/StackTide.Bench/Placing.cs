using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Bench;

/// <summary>What the drag and drop does to a piece it places, for the benches that build towers without a finger.</summary>
internal static class Placing
{
    /// <summary>Its tray tween killed, full size, dropped; the body stays out of the simulation until released.</summary>
    public static RigidBody2D Drop(SceneObject piece)
    {
        Tweens.Kill(piece.Transform);
        piece.Transform.LocalScale = Vector3.One;
        piece.GetComponent<DraggableShape>()!.ShapeDropped();
        return piece.GetComponent<RigidBody2D>()!;
    }
}
