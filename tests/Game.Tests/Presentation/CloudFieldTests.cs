/*
 * Checks how SimpleCloudParallax2D fills, moves and recycles a field of clouds around the camera.
 * A Rig makes the camera and the field, and a first frame must run before a test reads the clouds.
 * Most behaviour tests then keep a single cloud, place it with Put, step a frame and read where it
 * is shown. A cloud's shown position comes from its anchor plus a share of the camera's position,
 * so tests look at the anchor as well where the two may differ.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Art;
using Cloud = StackTide.Game.SimpleCloudParallax2D.Cloud;

namespace StackTide.Game.Tests.Presentation;

public class CloudFieldTests
{
    // Camera at (0, 10), size 5, aspect 0.5, padding 4: the field runs x −6.5..6.5, y 1..19.
    private const float XMin = -6.5f, XMax = 6.5f, YMin = 1f, YMax = 19f;

    private sealed class Rig : IDisposable
    {
        public readonly PresentationScene Scene;
        public Camera Cam = null!;
        public SimpleCloudParallax2D Field = null!;

        /// <summary>
        /// The configure callback runs after the sprites are assigned and before any frame, so the
        /// field is first filled with the test's own settings.
        /// </summary>
        public Rig(Action<SimpleCloudParallax2D>? configure = null, bool sprites = true, float camY = 10f)
        {
            Scene = new PresentationScene(() =>
            {
                Cam = PresentationScene.MakeCamera(new Vector3(0, camY, -10), 5f, 0.5f);
                var o = new SceneObject("Clouds");
                o.Transform.Position = new Vector3(0, 0, 5f);
                Field = o.AddComponent<SimpleCloudParallax2D>();
                if (sprites) Field.cloudSprites = CloudArt.CreateAll();
                configure?.Invoke(Field);
            });
        }

        /// <summary>
        /// Inactive objects are counted too, so an empty list means the clouds are gone and not
        /// just hidden.
        /// </summary>
        public List<SceneObject> CloudObjects =>
            Field.SceneObject.GetComponentsInChildren<SimpleCloudParallax2D.SpawnedCloudTag>(true).Select(t => t.SceneObject).ToList();

        public Cloud Only => Assert.Single(Field.Clouds);
        public Vector3 Shown(Cloud c) => c.tf!.Position;

        /// <summary>Puts a cloud at a world point for the camera's current position.</summary>
        public void Put(Cloud c, float x, float y)
        {
            var cp = Cam.Transform.Position;
            // The inverse of shown = anchor + camera × (1 − parallax). With the camera at y 10 and
            // parallax 0.8, a cloud wanted at y 2 gets the anchor 2 − 10 × 0.2 = 0. The cloud is
            // shown there from the next frame, after that frame's drift, wrap and clamping.
            c.anchor = new Vector2(x - cp.X * (1f - c.parallax), y - cp.Y * (1f - c.parallax));
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_field_fills_the_padded_view_with_styled_clouds_above_the_floor()
    {
        using var rig = new Rig(f => { f.tint = new Color(1, 0.9f, 0.9f, 0.8f); f.sortingOrder = -40; });
        rig.Scene.Frames(1);
        var objects = rig.CloudObjects;
        Assert.Equal(16, objects.Count);
        Assert.Equal(16, rig.Field.Clouds.Count);
        foreach (var c in rig.Field.Clouds)
        {
            var p = rig.Shown(c);
            // A cloud may lie partly outside the padded field, so the limits are widened by its
            // own size.
            Assert.InRange(p.X, XMin - c.width, XMax + c.width);
            Assert.InRange(p.Y, YMin - c.height, YMax + c.height);
            Assert.Equal(5f, p.Z);
            Assert.InRange(c.parallax, 0.7f, 0.95f);
            Assert.InRange(c.driftX, -0.05f, 0.05f);
            float s = c.tf!.LocalScale.X;
            Assert.InRange(s, 0.8f, 1.6f);
            // The stored width is that of the scaled sprite; the wrap tests below rely on it for
            // their edges.
            Assert.Equal(s * c.sr!.Sprite!.WorldSize.X, c.width, 1e-4f);
            Assert.Equal(("Background", -40, new Color(1, 0.9f, 0.9f, 0.8f)), (c.sr.SortingLayerName, c.sr.SortingOrder, c.sr.Color));
            Assert.Same(rig.Field.Transform, c.tf.Parent);
        }
        Assert.True(rig.Field.Clouds.Select(c => c.sr!.Sprite).Distinct().Count() > 1, "every cloud drew the same sprite");
    }

    [Fact]
    public void Without_sprites_no_cloud_is_made_and_frames_do_nothing()
    {
        using var rig = new Rig(sprites: false);
        rig.Scene.Frames(5);
        Assert.Empty(rig.CloudObjects);
        Assert.Empty(rig.Field.Clouds);
    }

    [Theory]
    [InlineData(true)]   // drifting out on the left comes back on the right
    [InlineData(false)]
    public void A_cloud_leaving_sideways_reappears_past_the_other_edge_at_a_new_height(bool left)
    {
        using var rig = new Rig(f => { f.targetCloudCount = 1; f.driftSpeedRange = Vector2.Zero; });
        rig.Scene.Frames(1);
        var c = rig.Only;
        // Positions are cloud centres, so a cloud is wholly outside only when its centre is half a
        // width past the edge.
        float w = c.width / 2f;
        var heights = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            // With drift at zero, the 0.01 past the limit alone decides that the cloud wraps in
            // the next frame.
            rig.Put(c, left ? XMin - w - 0.01f : XMax + w + 0.01f, 10f);
            rig.Scene.Frames(1);
            var p = rig.Shown(c);
            Assert.Equal(left ? XMax + w : XMin - w, p.X, 1e-3f);
            Assert.InRange(p.Y, YMin, YMax);
            heights.Add(p.Y);
        }
        // Five wraps from the same height must not all end at one height, which shows that a new
        // one is drawn each time.
        Assert.True(heights.Count > 1);

        // Just inside the edge nothing wraps.
        rig.Put(c, left ? XMin - w + 0.01f : XMax + w - 0.01f, 10f);
        rig.Scene.Frames(1);
        Assert.Equal(left ? XMin - w + 0.01f : XMax + w - 0.01f, rig.Shown(c).X, 1e-3f);
    }

    [Fact]
    public void As_the_camera_climbs_a_cloud_falling_out_below_moves_above_the_top_keeping_its_x()
    {
        using var rig = new Rig(f => { f.targetCloudCount = 1; f.driftSpeedRange = Vector2.Zero; });
        rig.Scene.Frames(1);
        var c = rig.Only;
        c.parallax = 1f; // fixed in the world, so only the field's bottom moves
        rig.Put(c, 2f, 2f);
        float h = c.height / 2f;
        for (int i = 0; i < 400; i++)
        {
            // The field's bottom is 9 below the camera and the cloud stays at y 2, so it wraps
            // once the camera is above 11 + h. The 400 steps of 0.05 raise the camera by 20, from
            // 10 to 30.
            rig.Cam.Transform.Position += new Vector3(0, 0.05f, 0);
            float camY = rig.Cam.Transform.Position.Y;
            rig.Scene.Frames(1);
            var p = rig.Shown(c);
            Assert.Equal(2f, p.X, 1e-4f);
            float bottom = camY - 9f;
            if (2f >= bottom - h)
            {
                Assert.Equal(2f, p.Y, 1e-4f);
                continue;
            }
            // The cloud returns with its lower edge on the field's top, so it does not pop up
            // inside the view.
            Assert.Equal(camY + 9f + h, p.Y, 1e-3f);
            return;
        }
        Assert.Fail("the cloud never wrapped");
    }

    [Theory]
    [InlineData(false, 5f, 0f)]
    [InlineData(true, -3f, 0f)] // a negative floor is raised to 0
    [InlineData(true, 2.5f, 2.5f)]
    public void The_floor_is_zero_unless_a_higher_minimum_is_asked_for(bool useMin, float spawnMinY, float floor)
    {
        using var rig = new Rig(f => { f.useSpawnMinY = useMin; f.spawnMinY = spawnMinY; f.targetCloudCount = 1; f.driftSpeedRange = Vector2.Zero; },
            camY: 0f);
        rig.Scene.Frames(1);
        // The camera is at y 0 here, which puts the padded field's bottom at −9, well below each
        // tested floor.
        Assert.Equal(floor, rig.Field.EffectiveYMin());
        var c = rig.Only;
        Assert.True(rig.Shown(c).Y >= floor - 1e-4f);
        // A cloud below the floor is re-anchored on it (still inside the field, so it does not wrap).
        rig.Put(c, 0f, floor - 0.2f);
        rig.Scene.Frames(1);
        Assert.Equal(floor, rig.Shown(c).Y, 1e-4f);
        // The anchor itself was moved, not just the shown position, so the cloud does not sink
        // below the floor again in the next frame.
        Assert.Equal(floor, c.anchor.Y + rig.Cam.Transform.Position.Y * (1f - c.parallax), 1e-4f);
    }

    [Theory]
    [InlineData(5f, 5f)]     // below lo: shown at lo
    [InlineData(12f, 3f)]    // everything else at maxWorldY, even though it is below lo
    [InlineData(5.5f, 3f)]
    public void Clamping_with_the_top_below_the_bottom_shows_lo_or_the_top(float y, float shown)
    {
        using var rig = new Rig(f =>
        {
            f.targetCloudCount = 1; f.driftSpeedRange = Vector2.Zero;
            f.clampY = true; f.minWorldY = 5f; f.maxWorldY = 3f;
        });
        rig.Scene.Frames(1);
        var c = rig.Only;
        // The small step down puts the first case strictly below lo: 4.999 is shown at 5, while
        // 11.999 and 5.499 are not below 5 and are shown at the top, 3. All three heights lie
        // inside the field's 1 to 19, so no wrap interferes.
        rig.Put(c, 0f, y - 0.001f);
        rig.Scene.Frames(1);
        Assert.Equal(shown, rig.Shown(c).Y, 1e-4f);
        // The anchor keeps the real height.
        Assert.Equal(y - 0.001f, c.anchor.Y + 10f * (1f - c.parallax), 1e-3f);
    }

    [Fact]
    public void The_count_grows_at_the_side_edges_and_never_shrinks_until_a_rebuild()
    {
        using var rig = new Rig(f => f.targetCloudCount = 4);
        rig.Scene.Frames(1);
        Assert.Equal(4, rig.Field.Clouds.Count);

        rig.Field.targetCloudCount = 7;
        rig.Scene.Frames(1);
        Assert.Equal(7, rig.Field.Clouds.Count);
        foreach (var c in rig.Field.Clouds.Skip(4))
            Assert.Contains(rig.Shown(c).X, new[] { XMin, XMax });

        rig.Field.targetCloudCount = 0;
        // Validation raises a count below one to one, but the seven existing clouds stay until
        // Rebuild is called.
        rig.Field.OnValidate();
        Assert.Equal(1, rig.Field.targetCloudCount);
        rig.Scene.Frames(2);
        Assert.Equal(7, rig.Field.Clouds.Count);

        rig.Field.Rebuild();
        rig.Scene.Frames(1);
        Assert.Single(rig.Field.Clouds);
        Assert.Single(rig.CloudObjects);
    }

    [Fact]
    public void Editing_fixes_reversed_ranges_restyles_and_rerolls_drift()
    {
        using var rig = new Rig(f => f.targetCloudCount = 6);
        rig.Scene.Frames(1);
        var sizes = rig.Field.Clouds.Select(c => c.tf!.LocalScale.X).ToList();
        rig.Field.parallaxRange = new Vector2(0.9f, 0.2f);
        rig.Field.sizeRange = new Vector2(3f, 2f);
        rig.Field.driftSpeedRange = new Vector2(2f, 1f);
        rig.Field.sortingOrder = 7;
        rig.Field.OnValidate();

        Assert.Equal((new Vector2(0.2f, 0.9f), new Vector2(2f, 3f), new Vector2(1f, 2f)),
            (rig.Field.parallaxRange, rig.Field.sizeRange, rig.Field.driftSpeedRange));
        foreach (var c in rig.Field.Clouds)
        {
            // The new range lies far outside the ±0.05 that clouds start with, so each cloud must
            // have drawn a new drift.
            Assert.InRange(c.driftX, 1f, 2f);
            Assert.Equal(7, c.sr!.SortingOrder);
        }
        // The size range is now 2 to 3, yet existing clouds keep their scale: a new range reaches
        // only clouds made later.
        Assert.Equal(sizes, rig.Field.Clouds.Select(c => c.tf!.LocalScale.X));
    }

    [Fact]
    public void Clouds_drift_and_follow_the_camera_by_their_share()
    {
        // Equal ends leave nothing to chance, so the drift is exactly 0.05 units a second.
        using var rig = new Rig(f => { f.targetCloudCount = 1; f.driftSpeedRange = new Vector2(0.05f, 0.05f); });
        rig.Scene.Frames(1);
        var c = rig.Only;
        rig.Put(c, 0f, 10f);
        rig.Scene.Frames(1);
        var start = rig.Shown(c);
        rig.Cam.Transform.Position += new Vector3(0, 2f, 0);
        rig.Scene.Seconds(1f);
        var end = rig.Shown(c);
        Assert.Equal(start.X + 0.05f, end.X, 2e-3f);
        // The cloud takes 1 − parallax of the camera's 2 units: at parallax 0.8 it rises by 0.4.
        // Drift acts on x alone.
        Assert.Equal(start.Y + 2f * (1f - c.parallax), end.Y, 1e-4f);
    }

    [Fact]
    public void Disabling_the_field_removes_every_cloud_and_enabling_builds_a_new_field()
    {
        using var rig = new Rig(f => f.targetCloudCount = 5);
        rig.Scene.Frames(1);
        rig.Field.SceneObject.SetActive(false);
        rig.Scene.Frames(1);
        Assert.Empty(rig.Field.Clouds);
        Assert.Empty(rig.CloudObjects);

        rig.Field.SceneObject.SetActive(true);
        rig.Scene.Frames(1);
        Assert.Equal(5, rig.CloudObjects.Count);

        EngineObject.Destroy(rig.Field.SceneObject);
        rig.Scene.Frames(1);
        // The field is destroyed and cannot be asked for its children, so the host's objects are
        // searched by name for clouds left behind.
        Assert.DoesNotContain(rig.Scene.Host.Objects, o => o.Name == "Cloud");
    }
}
