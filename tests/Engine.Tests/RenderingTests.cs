/*
 * Checks how a camera maps between world, screen and viewport, how the main camera is found, and
 * in which order renderers are collected for drawing. The camera tests share one orthographic
 * camera whose view edges can be worked out by hand. The draw-order tests create sprites and
 * compare the names that the host's collection yields for a camera. Several of them collect again
 * after each change, so an order kept from an earlier collection would show up as a failure.
 */
using System.Numerics;

namespace StackTide.Engine.Tests;

public sealed class CameraTests : HostTest
{
    private const float Eps = 1e-3f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The size of 5 is half the view height, so y runs from -2 to 8 around the camera's 3. At z =
    /// -10 the camera is ten units from the plane z = 0.
    /// </summary>
    private static Camera NewCamera(string name = "cam", string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(2, 3, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        return cam;
    }

    // A 540×960 screen gives an aspect of 0.5625, so the view is 5.625 wide and 10 high around (2, 3).
    [Theory]
    [InlineData(2f, 3f, 0f, 270f, 480f, 10f, 0.5f, 0.5f)]
    [InlineData(-0.8125f, -2f, 0f, 0f, 0f, 10f, 0f, 0f)]
    [InlineData(4.8125f, 8f, 0f, 540f, 960f, 10f, 1f, 1f)]
    [InlineData(0.59375f, 5.5f, -10f, 135f, 720f, 0f, 0.25f, 0.75f)]
    [InlineData(7.625f, -7f, 5f, 810f, -480f, 15f, 1.5f, -0.5f)]
    public void Converts_between_world_screen_and_viewport_with_y_up(
        float wx, float wy, float wz, float sx, float sy, float sz, float vx, float vy)
    {
        var cam = NewCamera();
        var world = new Vector3(wx, wy, wz);
        var screen = new Vector3(sx, sy, sz);
        // Screen and viewport points share the same z, the distance from the camera plane: a world
        // z of 0 gives 10, and the camera's own z of -10 gives 0.
        var viewport = new Vector3(vx, vy, sz);

        // For world (0.59375, 5.5) the viewport x is (0.59375 + 0.8125) / 5.625 = 0.25, or pixel
        // 135, and y is (5.5 + 2) / 10 = 0.75, or pixel 720. Points outside the view are not
        // clamped: 1.5 maps to 810.
        Near(screen, cam.WorldToScreenPoint(world));
        Near(viewport, cam.WorldToViewportPoint(world));
        // Going back, the z of the point picks the depth, so the round trip recovers the world z
        // as well as x and y.
        Near(world, cam.ScreenToWorldPoint(screen));
        Near(world, cam.ViewportToWorldPoint(viewport));
        Near(viewport, cam.ScreenToViewportPoint(screen));
        Near(screen, cam.ViewportToScreenPoint(viewport));
    }

    [Fact]
    public void A_screen_ray_starts_on_the_camera_plane_and_looks_into_the_scene()
    {
        var cam = NewCamera();
        // Pixel (540, 0) is the lower right corner: x = 2 + 2.8125 and y = 3 - 5. In an
        // orthographic view the ray keeps that x and y at any distance.
        var ray = cam.ScreenPointToRay(new Vector3(540, 0, 0));
        Near(new Vector3(4.8125f, -2f, -10f), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);
        Near(new Vector3(4.8125f, -2f, 0f), ray.GetPoint(10));
    }

    [Fact]
    public void The_view_follows_the_screen_size()
    {
        var cam = NewCamera();
        Host.SetScreenSize(960, 960);
        // A square screen makes the view 10 wide, so its right edge moves from 4.8125 to 7 and the
        // point (7, 8) becomes the upper right corner.
        Near(new Vector3(960, 960, 10), cam.WorldToScreenPoint(new Vector3(7, 8, 0)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        Assert.Null(Camera.Main);
        // Created first but without the tag, so being the earliest camera is not enough to be
        // chosen.
        NewCamera("ui", tag: "Untagged");
        var main = NewCamera("main");
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        // The component stays enabled here; an inactive object alone is enough to take the camera
        // out.
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        main.SceneObject.SetActive(true);
        Assert.Same(main, Camera.Main);

        // Destroyed at once, so the lookup must come back empty without a frame in between.
        EngineObject.DestroyImmediate(main.SceneObject);
        Assert.Null(Camera.Main);
    }
}

public sealed class DrawOrderTests : HostTest
{
    public DrawOrderTests() => SortingLayers.Configure(["Background", "Default", "Foreground"]);

    public override void Dispose()
    {
        SortingLayers.Configure(["Default"]);
        base.Dispose();
    }

    /// <summary>
    /// Two different layers are set: the sorting layer and order place the sprite in the draw
    /// order, while the numeric object layer is what the culling mask tests.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string sortingLayer, int order, int layer = 0, float z = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingLayerName = sortingLayer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Collects into a fresh list on every call, so names from an earlier collection cannot mix in.
    /// </summary>
    private string[] Drawn(Camera cam)
    {
        var list = new List<Renderer>();
        Host.Rendering.Collect(cam, list);
        return [.. list.Select(r => r.Name)];
    }

    [Fact]
    public void Renderers_sort_by_sorting_layer_in_project_order_then_by_sorting_order()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        Sprite("fg", "Foreground", -100);
        Sprite("bg5", "Background", 5);
        Sprite("def-1", "Default", -1);
        Sprite("bg-3", "Background", -3);
        Sprite("unknown", "NoSuchLayer", 0); // an unknown sorting layer draws as "Default"
        Sprite("def2", "Default", 2);
        Sprite("farther", "Default", 2, z: 5);
        Sprite("nearer", "Default", 2, z: -5);

        // With equal layer and order the larger z is drawn first, hence 5, 0, -5 for the last
        // three Default sprites. The order of -100 does not help "fg", because its layer is
        // compared first.
        Assert.Equal(["bg-3", "bg5", "def-1", "unknown", "farther", "def2", "nearer", "fg"], Drawn(cam));
    }

    [Fact]
    public void The_culling_mask_and_the_active_state_choose_what_is_drawn()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        Sprite("default", "Default", 0, layer: 0);
        Sprite("tray", "Default", 1, layer: 10);
        var off = Sprite("disabled", "Default", 2, layer: 0);
        var hidden = Sprite("inactive", "Default", 3, layer: 0);
        off.Enabled = false;
        hidden.SceneObject.SetActive(false);

        Assert.Equal(["default", "tray"], Drawn(cam));
        // Each object layer is one bit of the mask. This clears bit 10 and leaves the others set,
        // so only the tray sprite drops out.
        cam.CullingMask = ~(1 << 10);
        Assert.Equal(["default"], Drawn(cam));
        cam.CullingMask = 1 << 10;
        Assert.Equal(["tray"], Drawn(cam));

        // These two were off when the list was collected before, so they have to join it once they
        // are switched on.
        off.Enabled = true;
        hidden.SceneObject.SetActive(true);
        cam.CullingMask = Layers.Everything;
        Assert.Equal(["default", "tray", "disabled", "inactive"], Drawn(cam));
    }
    [Fact]
    public void The_draw_order_follows_changes_made_after_it_was_last_collected()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var a = Sprite("a", "Default", 0);
        var b = Sprite("b", "Default", 0);
        var c = Sprite("c", "Default", 0);
        // Layer, order and z are all equal, so the order in which the sprites were enabled
        // decides.
        Assert.Equal(["a", "b", "c"], Drawn(cam));

        a.SortingOrder = 1;
        Assert.Equal(["b", "c", "a"], Drawn(cam));

        c.SortingLayerName = "Background";
        Assert.Equal(["c", "b", "a"], Drawn(cam));

        // A parent moved in z moves its child's renderer with it.
        var parent = new SceneObject("parent");
        b.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(0, 0, -3);
        var d = Sprite("d", "Default", 0, z: 2);
        // The parent takes b to z = -3, in front of d at 2. Both come before a, whose order of 1
        // outranks any z.
        Assert.Equal(["c", "d", "b", "a"], Drawn(cam));
        parent.Transform.Position = new Vector3(0, 0, 4);
        // At z = 4 b is now farther than d and goes before it, although nothing was set on b
        // itself.
        Assert.Equal(["c", "b", "d", "a"], Drawn(cam));

        // Enabled again, it ties with d and goes after it: it was enabled last.
        parent.Transform.Position = new Vector3(0, 0, 2);
        b.Enabled = false;
        Assert.Equal(["c", "d", "a"], Drawn(cam));
        b.Enabled = true;
        Assert.Equal(["c", "d", "b", "a"], Drawn(cam));

        // The project's layer order configured again.
        SortingLayers.Configure(["Default", "Background", "Foreground"]);
        // No renderer was touched, but c is on Background, which now comes after Default, so it
        // moves from first to last.
        Assert.Equal(["d", "b", "a", "c"], Drawn(cam));

        EngineObject.Destroy(d.SceneObject);
        // Destroy takes effect during a frame. A frame of zero length carries it out without
        // advancing time.
        Host.RunFrame(0f);
        Assert.Equal(["b", "a", "c"], Drawn(cam));
    }
}
