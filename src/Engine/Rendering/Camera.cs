using System.Numerics;

namespace StackTide.Engine;

public enum CameraClear { SolidColor, Nothing }

/// <summary>An orthographic camera looking along +z. Screen points are pixels with y up.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private float? _aspect;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public int CullingMask { get; set; } = Layers.Everything;
    public bool Orthographic => true;

    /// <summary>Width over height: the window's unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    public int PixelWidth => SceneObject.Host?.ScreenWidth ?? 540;
    public int PixelHeight => SceneObject.Host?.ScreenHeight ?? 960;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var host = GameHost.Current;
            foreach (var c in host.Rendering.Cameras)
                if (c.Tag == MainCameraTag) return c;
            // While a scene's creation calls run, its camera may not have been enabled yet.
            foreach (var o in host.Objects)
                if (o.Tag == MainCameraTag && o.ActiveInHierarchy && o.GetComponent<Camera>() is { Enabled: true } cam) return cam;
            return null;
        }
    }

    internal float HalfWidth => OrthographicSize * Aspect;

    internal Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3(
            (world.X - p.X) / (2f * HalfWidth) + 0.5f,
            (world.Y - p.Y) / (2f * OrthographicSize) + 0.5f,
            world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        return new Vector3(
            p.X + (viewport.X - 0.5f) * 2f * HalfWidth,
            p.Y + (viewport.Y - 0.5f) * 2f * OrthographicSize,
            p.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    internal Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    internal Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>A ray from the screen point on the camera's plane, straight into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }

    /// <summary>The world box the camera sees (z ignored).</summary>
    public Bounds ViewBounds => new(Transform.Position with { Z = 0 }, new Vector3(2f * HalfWidth, 2f * OrthographicSize, 0));

    internal override void EngineEnable() => SceneObject.Host?.Rendering.Add(this);
    internal override void EngineDisable() => SceneObject.Host?.Rendering.Remove(this);
}
