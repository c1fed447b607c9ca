using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>Holds its object at the bottom edge of a camera's view, after the camera has moved this frame.</summary>
[ExecutionOrder(1000)]
public class TrayFollowCamera : Component
{
    public Camera? cam;
    public float xOffset;
    public float bottomMargin = 0.5f;
    public float zOffset;
    public bool lockXToCamera = true;

    protected override void OnCreate()
    {
        if (cam is null) cam = Camera.Main;
    }

    protected override void OnLateFrame()
    {
        if (cam is null) return;
        float h = cam.OrthographicSize;
        var k = cam.Transform.Position;
        var p = Transform.Position;
        float x = lockXToCamera ? k.X + xOffset : p.X;
        float y = k.Y - h + bottomMargin;
        float z = MathF.Abs(zOffset) > Mathx.Epsilon ? k.Z + zOffset : p.Z;
        Transform.Position = new Vector3(x, y, z);
    }
}
