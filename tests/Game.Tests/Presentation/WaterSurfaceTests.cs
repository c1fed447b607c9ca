/*
 * Tests the Water component: its strip mesh, its waves, the springs behind its columns, ripples,
 * and the splashes made by bodies that cross it. A Rig places the water in a PresentationScene and
 * gives the test two separate clocks: Steps advances physics, while Now is the real time that the
 * waves follow. Tests strike the surface through Ripple, a falling body or a direct write to a
 * spring, then step and read the column tops or the spring weights. The last test loads the game's
 * own main scene instead of a rig.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;
using Tidemark.WaterSystem;

namespace StackTide.Game.Tests.Presentation;

public class WaterSurfaceTests
{
    private const float Step = 0.02f; // one frame of this length runs exactly one physics step

    /// <summary>Counts the splash copies the water spawns.</summary>
    private sealed class SplashMarker : Component;

    private sealed class Rig : IDisposable
    {
        public readonly PresentationScene Scene;
        public Water Water = null!;
        public Material Material = null!;
        /// <summary>
        /// The host reads this field through a closure as its real time, so it stands still until a
        /// test assigns it.
        /// </summary>
        public double Now;

        /// <summary>
        /// With the water at (−5, −3) and no scaling, local x is world x + 5 and the resting
        /// surface, local y 1, lies at world y −2. The marker splash is assigned before configure
        /// runs, so configure can replace it.
        /// </summary>
        public Rig(Action<Water>? configure = null, Vector3? scale = null, Action? extra = null)
        {
            Scene = new PresentationScene(() =>
            {
                var o = new SceneObject("Water") { Layer = Layers.NameToLayer("Water") };
                o.Transform.Position = new Vector3(-5f, -3f, 0f);
                o.Transform.LocalScale = scale ?? Vector3.One;
                var trigger = o.AddComponent<BoxCollider2D>();
                trigger.Size = new Vector2(9f, 1f);
                trigger.Offset = new Vector2(4.5f, 0.5f);
                trigger.IsTrigger = true;
                Water = o.AddComponent<Water>();
                Material = WaterArt.CreateWaterMaterial();
                // The renderer is never added here; it is already on the object once Water has
                // been added.
                o.GetComponent<MeshRenderer>()!.SharedMaterial = Material;
                var splash = SceneObject.CreateTemplate("Splash");
                splash.AddComponent<SplashMarker>();
                Water.splashParticle = splash;
                configure?.Invoke(Water);
                extra?.Invoke();
            }, realTime: () => Now);
        }

        /// <summary>
        /// Vertices go in pairs, bottom then top, so the top of column 3 is vertex 7.
        /// </summary>
        public float Top(int column) => Water.vertices[2 * column + 1].Y;
        public float[] Weights => Water.Springs.Select(s => s.weightPosition.Y).ToArray();
        /// <summary>
        /// The template carries the marker too but is not counted: a test below expects 0 while
        /// only the template exists.
        /// </summary>
        public int Splashes => Scene.Host.FindAll<SplashMarker>().Count;
        public void Steps(int n) => Scene.Frames(n, Step);
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Switches off the waves, the pull to rest, the damping and the coupling between columns, so a
    /// weight written by a test or a ripple keeps its exact value over later steps.
    /// </summary>
    private static void Still(Water w)
    {
        w.hasConstantWaves = false;
        w.springConstant = 0f;
        w.springDamping = 0f;
        w.splashInfluence = 0f;
    }

    [Fact]
    public void The_strip_mesh_has_two_vertices_per_column_and_the_top_edge_at_half_height_in_v()
    {
        using var rig = new Rig();
        rig.Steps(2);
        var mesh = rig.Water.Mesh!;
        Assert.Equal("WaterMesh", mesh.Name);
        Assert.Same(mesh, rig.Water.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(mesh, rig.Water.GetComponent<MeshRenderer>()!.Mesh);
        // Ten columns give 2 × 10 vertices, and the nine quads between them give 9 × 6 = 54
        // indices.
        Assert.Equal(20, mesh.VertexCount);
        Assert.Equal(54, mesh.TriangleData.Length);
        // Column i's quad is the triangles (2i, 2i+1, 2i+3) and (2i, 2i+3, 2i+2); the next one
        // starts two vertices further on.
        Assert.Equal([0, 1, 3, 0, 3, 2, 2, 3, 5], mesh.TriangleData[..9].ToArray());
        Assert.Equal([16, 17, 19, 16, 19, 18], mesh.TriangleData[^6..].ToArray());
        // u is the column divided by the column count, so the last column has 9 ÷ 10 = 0.9 and not
        // 1.
        Assert.Equal(new Vector2(0.9f, 0f), mesh.UvData[18]);
        Assert.Equal(new Vector2(0.9f, 0.5f), mesh.UvData[19]);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(new Vector3(i, 0f, 0f), mesh.VertexData[2 * i]); // bottoms never move
            Assert.Equal(i, mesh.VertexData[2 * i + 1].X);
            Assert.Equal(0f, mesh.VertexData[2 * i + 1].Z);
        }
        Assert.Equal(20, mesh.NormalData.Length);
        // Taking the absolute value accepts either facing along z and checks only that the strip
        // is flat.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 1e-5f));
    }

    [Fact]
    public void The_mesh_is_built_and_filled_on_the_first_frame_and_follows_every_step()
    {
        using var rig = new Rig(Still);
        // Zero-length frames run no physics step: the mesh already holds the strip at rest.
        rig.Scene.Frames(1, 0f);
        var mesh = rig.Water.Mesh!;
        Assert.Equal(20, mesh.VertexCount);
        Assert.Equal(1f, mesh.VertexData[7].Y);
        var renderer = rig.Water.GetComponent<MeshRenderer>()!;
        Assert.Same(rig.Material, renderer.SharedMaterial);

        rig.Steps(1);
        Assert.Same(mesh, rig.Water.Mesh);
        // A weight is an offset from the rest height of 1, so 2 puts the top at 3, which is world
        // y 0.
        rig.Water.Springs[3].weightPosition = new Vector2(0f, 2f);
        rig.Steps(1);
        // The drawn mesh, its bounds and the renderer's world box all see the raised column at once.
        Assert.Equal(3f, rig.Top(3));
        Assert.Equal(3f, mesh.VertexData[7].Y);
        Assert.Equal(rig.Top(3), mesh.Bounds.Max.Y, 1e-6f);
        Assert.Equal(-3f + rig.Top(3), renderer.WorldBounds.Max.Y, 1e-5f);
        Assert.Equal(new Vector3(-5f, -3f, 0f), renderer.WorldBounds.Min);
        Assert.Contains(renderer, rig.Scene.Host.Rendering.Renderers);
    }

    [Fact]
    public void A_copy_of_the_water_moves_its_own_mesh_and_leaves_the_original_alone()
    {
        using var rig = new Rig(Still);
        rig.Steps(1);
        var copy = SceneObject.Instantiate(rig.Water.SceneObject, new Vector3(20f, -3f, 0f)).GetComponent<Water>()!;
        rig.Steps(1);
        Assert.NotNull(copy.Mesh);
        Assert.NotSame(rig.Water.Mesh, copy.Mesh);
        Assert.Same(copy.Mesh, copy.GetComponent<MeshRenderer>()!.Mesh);

        // Raising one column of the copy shows that neither the springs nor the mesh is shared:
        // the copy's top goes to 2 and the original's stays at 1.
        copy.Springs[0].weightPosition = new Vector2(0f, 1f);
        rig.Steps(1);
        Assert.Equal(2f, copy.Mesh!.VertexData[1].Y, 1e-6f);
        Assert.Equal(1f, rig.Water.Mesh!.VertexData[1].Y, 1e-6f);
    }

    [Fact]
    public void With_the_defaults_and_no_bodies_the_tops_follow_the_sine_of_real_time()
    {
        using var rig = new Rig();
        rig.Steps(1);
        foreach (double t in new[] { 0.3, 1.7, 4.25 })
        {
            rig.Now = t;
            rig.Steps(1);
            for (int i = 0; i < 10; i++)
                Assert.Equal(1f + MathF.Sin(i + (float)t), rig.Top(i), 1e-4f);
        }
        // Waves are kept apart from the spring weights, so they start no ripples by themselves.
        Assert.All(rig.Weights, w => Assert.Equal(0f, w));

        // Paused game time does not stop the waves: they follow real time.
        Time.TimeScale = 0f;
        rig.Now = 9.0;
        rig.Scene.Frames(3, Step);
        Time.TimeScale = 1f;
        // One step after the pause is enough to reach the sine at 9 s, since the offset is taken
        // from the clock and not built up step by step.
        rig.Steps(1);
        Assert.Equal(1f + MathF.Sin(2f + 9f), rig.Top(2), 1e-4f);
    }

    [Fact]
    public void Switching_the_waves_off_freezes_their_offsets()
    {
        using var rig = new Rig();
        rig.Now = 0.8;
        rig.Steps(2);
        // The later checks still use 0.8, the time of the last step with waves on; the offsets
        // neither move on to 5.0 nor return to zero.
        rig.Water.hasConstantWaves = false;
        rig.Now = 5.0;
        rig.Steps(3);
        for (int i = 0; i < 10; i++) Assert.Equal(1f + MathF.Sin(i + 0.8f), rig.Top(i), 1e-4f);
    }

    [Fact]
    public void One_spring_step_by_hand_and_a_ripple_that_spreads_one_column_per_step_to_the_right()
    {
        using var rig = new Rig(w => w.hasConstantWaves = false);
        rig.Steps(1);
        // This point is local (0, 1), exactly on column 0's resting top.
        rig.Water.Ripple(new Vector3(-5f, -2f, 0f), sink: false);
        Assert.Equal(0.25f, rig.Weights[0]);

        rig.Steps(1);
        var s = rig.Water.Springs;
        // Column 0: a = −0.05 × 0.25; v = 0.005 × (a − 0) + a; column 1: v = 0.005 × (0 − a).
        Assert.Equal(-0.0125f, s[0].acceleration.Y, 1e-7f);
        Assert.Equal(-0.0125625f, s[0].velocity.Y, 1e-7f);
        // The new weight is the old one plus the velocity: 0.25 − 0.0125625 = 0.2374375. Column 1
        // started at 0, so its weight equals its velocity, 0.005 × 0.0125.
        Assert.Equal(0.2374375f, s[0].weightPosition.Y, 1e-7f);
        Assert.Equal(0.0000625f, s[1].weightPosition.Y, 1e-9f);
        Assert.All(s, sp => Assert.Equal(0f, sp.weightPosition.X));

        // The step above was the first, so after step n column n must have moved while the columns
        // beyond it are still exactly 0.
        for (int step = 2; step <= 6; step++)
        {
            rig.Steps(1);
            var w = rig.Weights;
            Assert.NotEqual(0f, w[step]);
            for (int j = step + 1; j < 10; j++) Assert.Equal(0f, w[j]);
        }
        Assert.Equal(1f + rig.Weights[0], rig.Top(0), 1e-6f);
    }

    [Fact]
    public void Without_coupling_the_struck_column_oscillates_alone()
    {
        using var rig = new Rig(w => { w.hasConstantWaves = false; w.splashInfluence = 0f; });
        rig.Steps(1);
        rig.Water.Ripple(new Vector3(0f, -2f, 0f), sink: true); // local x 5
        // The highest value starts at −1 so that the first reading replaces it; starting at 0
        // would hide a column that never rose above rest.
        float lowest = 0f, highest = -1f;
        for (int i = 0; i < 200; i++)
        {
            rig.Steps(1);
            var w = rig.Weights;
            for (int j = 0; j < 10; j++) if (j != 5) Assert.Equal(0f, w[j]);
            lowest = MathF.Min(lowest, w[5]);
            highest = MathF.Max(highest, w[5]);
        }
        // The first reading is −0.25 + 0.05 × 0.25 = −0.2375, which meets the lower bound; a value
        // above 0.05 shows that the column swung through its rest level.
        Assert.True(highest > 0.05f && lowest <= -0.2f, "the column did not swing");
    }

    [Theory]
    // local point on a strip scaled ×2 in x → struck column
    [InlineData(3.5f, 1f, 3)]     // a tie goes to the lower column
    [InlineData(3.6f, 1f, 4)]
    [InlineData(0.2f, 0.5f, 0)]
    [InlineData(-50f, 1f, 0)]
    [InlineData(50f, 1f, 9)]
    [InlineData(20000f, 0f, 0)]   // nothing within 10000 local units: column 0
    public void The_ripple_strikes_the_column_whose_top_is_nearest(float localX, float localY, int column)
    {
        using var rig = new Rig(Still, scale: new Vector3(2f, 1f, 1f));
        rig.Steps(1);
        foreach (var sink in new[] { false, true })
        {
            // Going through the transform applies the ×2 scale, so the strike lands on the
            // expected column only if Ripple measures in the water's local space.
            var world = rig.Water.Transform.TransformPoint(new Vector3(localX, localY, 0f));
            rig.Water.Ripple(world, sink);
            var w = rig.Weights;
            for (int j = 0; j < 10; j++) Assert.Equal(j == column ? (sink ? -0.25f : 0.25f) : 0f, w[j]);
            // Clearing the struck column lets the second pass expect 0 elsewhere. No step runs
            // between the passes, so the tops used for the search stay at rest.
            rig.Water.Springs[column].weightPosition = Vector2.Zero;
        }
    }

    [Fact]
    public void The_nearest_column_counts_the_current_displaced_tops()
    {
        using var rig = new Rig(Still);
        rig.Steps(1);
        rig.Water.Springs[4].weightPosition = new Vector2(0f, 3f);
        // The step carries the new weight into the vertices, which still hold the resting tops
        // until then.
        rig.Steps(1);
        // (4.4, 3.9) is nearer column 4's raised top (4, 4) than column 5's resting one (5, 1).
        rig.Water.Ripple(new Vector3(-5f + 4.6f, -3f + 3.9f, 0f), sink: true);
        // The ripple replaces the weight of 3 rather than adding to it, which would have left
        // 2.75.
        Assert.Equal(-0.25f, rig.Weights[4]);
        Assert.Equal(0f, rig.Weights[5]);
    }

    /// <summary>
    /// Makes a half-unit box that starts at y 0, two units above the resting surface. With
    /// bodyOnParent the collider sits on a child object and the rigid body on its parent, so a
    /// lookup on the collider's own object finds none.
    /// </summary>
    private static BoxCollider2D Drop(float x, bool bodyOnParent = false)
    {
        var o = new SceneObject("Falling") { Layer = 0 };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var body = o.AddComponent<RigidBody2D>();
        var holder = o;
        if (bodyOnParent)
        {
            holder = new SceneObject("Cell");
            holder.Transform.SetParent(o.Transform, keepWorldValues: false);
        }
        var box = holder.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);
        return box;
    }

    [Fact]
    public void A_falling_body_lifts_the_surface_where_it_enters_and_pushes_it_down_where_it_leaves()
    {
        using var rig = new Rig(Still, extra: () => Drop(2.25f));
        var seen = new List<float>();
        for (int i = 0; i < 200 && seen.Count < 2; i++)
        {
            // Before the first step the springs may not exist yet, so a missing column counts as
            // undisturbed.
            float before = rig.Water.Springs.Count > 7 ? rig.Weights[7] : 0f;
            rig.Steps(1);
            if (rig.Water.Springs.Count > 7 && rig.Weights[7] != before)
            {
                seen.Add(rig.Weights[7]);
                // Entering and leaving must each spawn one splash in the same step as the change
                // of weight. The marker copies stay in the scene, so the count goes 1, then 2.
                Assert.Equal(seen.Count, rig.Splashes);
            }
        }
        // The body's point nearest the water's origin is its left edge at x 2: local column 7.
        Assert.Equal([0.25f, -0.25f], seen);
        Assert.All(rig.Weights.Where((_, j) => j != 7), w => Assert.Equal(0f, w));
    }

    [Theory]
    [InlineData(false, false)]  // not interactive
    [InlineData(true, true)]    // the collider's own object has no body
    public void Some_bodies_pass_through_without_splash_or_ripple(bool interactive, bool bodyOnParent)
    {
        using var rig = new Rig(w => { Still(w); w.interactive = interactive; }, extra: () => Drop(2.25f, bodyOnParent));
        rig.Steps(200);
        Assert.All(rig.Weights, w => Assert.Equal(0f, w));
        Assert.Equal(0, rig.Splashes);
        // The strip's bottom is at −3, so a height below −4 shows that the body really went
        // through and the zeros above mean something.
        Assert.True(rig.Scene.Host.Objects.Single(o => o.Name == "Falling").Transform.Position.Y < -4f, "the body never crossed the water");
    }

    [Fact]
    public void The_splash_template_plays_once_where_it_is_spawned_and_removes_itself()
    {
        using var rig = new Rig(w => { Still(w); w.splashParticle = WaterArt.CreateSplashTemplate(); });
        rig.Steps(1);
        rig.Water.Ripple(new Vector3(1f, -2f, 0f), sink: false);
        var copy = Assert.Single(rig.Scene.Host.Objects, o => o.Name == "WaterSplash");
        // The splash appears at the point passed to Ripple, without a parent, so it does not hang
        // on the water object.
        Assert.Equal(new Vector3(1f, -2f, 0f), copy.Transform.Position);
        Assert.Null(copy.Transform.Parent);
        rig.Scene.Frames(3);
        Assert.True(copy.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        rig.Scene.Seconds(1.5f);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_game_scene_shows_its_water_from_the_first_frame_of_every_load()
    {
        using var s = new Support.GameSession(atMenu: true);
        // Loading twice shows that the water is set up afresh by a later load as well, not only by
        // the first one in the process.
        for (int load = 0; load < 2; load++)
        {
            s.Host.Scenes.LoadNow(Scenes.MainScene.Name);
            s.Frames(1);
            var water = s.Find<Water>();
            var mesh = water.Mesh!;
            Assert.Same(mesh, water.GetComponent<MeshFilter>()!.Mesh);
            Assert.Equal(2 * water.numSprings, mesh.VertexCount);
            Assert.Equal(6 * (water.numSprings - 1), mesh.TriangleData.Length);
            // The tops already ride on the wave, where the first physics step will keep them.
            for (int i = 0; i < water.numSprings; i++)
            {
                Assert.Equal(water.vertices[2 * i + 1].Y, mesh.VertexData[2 * i + 1].Y);
                Assert.Equal(1f + water.Springs[i].sineOffset.Y, mesh.VertexData[2 * i + 1].Y, 5);
            }
            // Guards the loop above, which flat water with zero offsets would also pass.
            Assert.Contains(water.Springs, sp => sp.sineOffset.Y != 0f);
        }
    }
}
