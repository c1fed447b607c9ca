/*
 * Runs BackgroundFitOrthoCam in a PresentationScene and checks that the background lies over
 * exactly what an orthographic camera sees. Each test builds its background in the callback given
 * to the scene, steps frames so the fit can act, then compares transforms with no tolerance. The
 * cases cover fixed views, a camera that appears late, and a camera that is moved by another
 * component or resized by the test.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Art;

namespace StackTide.Game.Tests.Presentation;

public class BackgroundFitTests
{
    private static BackgroundFitOrthoCam MakeBackground()
    {
        var o = new SceneObject("Background");
        // The tilt gives the later check for angle 0 its meaning: it passes only if the fit resets
        // the rotation.
        o.Transform.Angle = 30f;
        var fit = o.AddComponent<BackgroundFitOrthoCam>();
        o.GetComponent<SpriteRenderer>()!.Sprite = SkyArt.CreateSkyGradient();
        return fit;
    }

    /// <summary>
    /// The view is 2 × size high and that times aspect wide: size 5 gives 10, and 10 × 0.5625 gives
    /// 5.625. The depth is camZ + zOffset, so −10 + 4 gives −6.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5625f, -10f, 10f, 5.625f, 10f, 0f)] // a 9:16 portrait view
    [InlineData(9f, 0.5f, -10f, 4f, 9f, 18f, -6f)]
    public void The_background_covers_the_camera_view_exactly(float size, float aspect, float camZ, float zOffset,
        float scaleX, float scaleY, float z)
    {
        BackgroundFitOrthoCam fit = null!;
        Camera cam = null!;
        using var scene = new PresentationScene(() =>
        {
            cam = PresentationScene.MakeCamera(new Vector3(1.5f, 7f, camZ), size, aspect);
            fit = MakeBackground();
            fit.zOffset = zOffset;
        });
        scene.Frames(1);

        var t = fit.Transform;
        Assert.Equal(new Vector3(1.5f, 7f, z), t.Position);
        Assert.Equal(0f, t.Angle);
        Assert.Equal(new Vector3(scaleX, scaleY, 1f), t.LocalScale);
        var sr = fit.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("Background", -100), (sr.SortingLayerName, sr.SortingOrder));
        // The one-unit sky sprite then spans the view.
        var b = sr.WorldBounds;
        Assert.Equal(cam.ViewBounds.Min.XY(), b.Min.XY());
        Assert.Equal(cam.ViewBounds.Max.XY(), b.Max.XY());
    }

    [Fact]
    public void Without_a_main_camera_the_fit_waits_and_takes_one_that_appears()
    {
        BackgroundFitOrthoCam fit = null!;
        using var scene = new PresentationScene(() => fit = MakeBackground());
        scene.Frames(3);
        // With no camera there is nothing to fit to, so the scale keeps its starting value.
        Assert.Equal(Vector3.One, fit.Transform.LocalScale);
        Assert.Null(fit.cam);

        var cam = PresentationScene.MakeCamera(new Vector3(0, 2, -10), 4f, 0.5f);
        scene.Frames(1);
        Assert.Same(cam, fit.cam);
        Assert.Equal(new Vector3(4f, 8f, 1f), fit.Transform.LocalScale);
    }

    [Fact]
    public void Size_aspect_and_position_changes_are_followed_without_trailing_the_tower_camera()
    {
        BackgroundFitOrthoCam fit = null!;
        Camera cam = null!;
        FakeTowerTop top = null!;
        using var scene = new PresentationScene(() =>
        {
            // The background is made first, so only the late order keeps it behind the camera's move.
            fit = MakeBackground();
            cam = PresentationScene.MakeCamera(new Vector3(0, 0.5f, -10), 5f, 0.5f);
            var follow = cam.SceneObject.AddComponent<CameraTowerFollow2D>();
            follow.fitWidth = false;
            top = new SceneObject("Meter").AddComponent<FakeTowerTop>();
            follow.heightSource = top;
        });
        top.TopY = 20f;
        for (int i = 0; i < 30; i++)
        {
            scene.Frames(1);
            var c = cam.Transform.Position;
            // x and y must match within the same frame: a fit that ran before the follow would be
            // one camera step behind. The 10 is the zOffset in force when a test sets none.
            Assert.Equal(new Vector3(c.X, c.Y, c.Z + 10f), fit.Transform.Position);
        }
        cam.Aspect = 0.75f;
        cam.OrthographicSize = 6f;
        scene.Frames(1);
        // 2 × 6 is 12 high and 12 × 0.75 is 9 wide, both picked up one frame after the change.
        Assert.Equal(new Vector3(9f, 12f, 1f), fit.Transform.LocalScale);
    }
}
