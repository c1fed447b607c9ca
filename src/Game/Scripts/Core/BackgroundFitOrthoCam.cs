using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Glues the background sprite to a camera and stretches it over the whole view, so the view never shows past
/// its edges while the camera climbs and zooms. The sprite is expected to measure one world unit square.
/// </summary>
// After the tower camera's late move (order 0) and before the tray follower (1000), so the background never trails the camera.
[ExecutionOrder(500)]
[RequiresComponent(typeof(SpriteRenderer))]
[RunsInEditor]
public class BackgroundFitOrthoCam : Component
{
    public Camera? cam;
    public float zOffset = 10.0f;
    private SpriteRenderer? sr;

    protected override void OnEnable()
    {
        sr = GetComponent<SpriteRenderer>();
        UpdateFit();
    }

    protected override void OnLateFrame() => UpdateFit();

    /// <summary>What the scene editor runs when a field is edited.</summary>
    public void OnValidate() => UpdateFit();

    private void UpdateFit()
    {
        if (cam is null || cam.IsDestroyed) cam = Camera.Main;
        if (cam is null || sr is null) return;

        float s = cam.OrthographicSize;
        float a = cam.Aspect;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + zOffset);
        Transform.Angle = 0f;
        Transform.LocalScale = new Vector3(2f * s * a, 2f * s, 1f);
        sr.SortingLayerName = "Background";
        sr.SortingOrder = -100;
    }
}
