/*
 * Runs SpriteFlicker on a UI image in a small headless scene and reads the image's alpha as frames
 * go by. A Rig builds a canvas with one icon inside a PresentationScene, and the tests then call
 * StartFlicker, advance the scene by frames or seconds, and compare the alpha and IsFlickering
 * with the time that has passed. The scene resets the global state when it is created and again
 * when it is disposed, so a rig belongs in a using declaration. Nothing moves between calls: time
 * passes only through the scene's Frames and Seconds, or through Watch, which uses Frames.
 */
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Presentation;

public class SpriteFlickerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly PresentationScene Scene;
        public SpriteFlicker Flicker = null!;
        public UIImage Image = null!;

        /// <summary>
        /// The order matters to callers: build runs before the flicker is added, so colours and
        /// child images it makes already exist by then, while configure runs after, on the finished
        /// component but before the first frame.
        /// </summary>
        public Rig(Action<SpriteFlicker>? configure = null, Action<SceneObject>? build = null)
        {
            Scene = new PresentationScene(() =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                var icon = new SceneObject("LifeIcon");
                icon.Transform.SetParent(canvas.Transform, keepWorldValues: false);
                Image = icon.AddComponent<UIImage>();
                build?.Invoke(icon);
                Flicker = icon.AddComponent<SpriteFlicker>();
                configure?.Invoke(Flicker);
            });
            Scene.Frames(1);
        }

        /// <summary>Alphas seen at every frame over <paramref name="seconds"/>.</summary>
        public List<float> Watch(float seconds, UIImage? image = null)
        {
            var seen = new List<float>();
            // Rounding guards the frame count against float error: 0.95 s at 1/60 s is 57 frames,
            // and a quotient just under 57 would lose one if it were cut off.
            int frames = (int)MathF.Round(seconds / PresentationScene.Dt);
            for (int i = 0; i < frames; i++)
            {
                Scene.Frames(1);
                seen.Add((image ?? Image).Color.A);
            }
            return seen;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_flicker_fades_between_the_floor_and_full_then_ends_opaque()
    {
        using var rig = new Rig();
        rig.Flicker.StartFlicker(1f);
        // 0.95 s stops just short of the 1 s duration, so the flicker must still run; the 0.1 s
        // added below takes it to 1.05 s, past the end.
        var seen = rig.Watch(0.95f);
        Assert.True(rig.Flicker.IsFlickering);
        Assert.All(seen, a => Assert.InRange(a, 0.2f - 1e-4f, 1f));
        // The range check alone would pass for a constant alpha, so this also asks for a dip close
        // to the 0.2 floor and at least three frames near full.
        Assert.True(seen.Min() < 0.25f && seen.Count(a => a > 0.95f) >= 3, "it did not blink up and down");
        rig.Scene.Seconds(0.1f);
        Assert.False(rig.Flicker.IsFlickering);
        Assert.Equal(Color.White, rig.Image.Color);
        Assert.All(rig.Watch(0.3f), a => Assert.Equal(1f, a));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_start_without_duration_leaves_a_running_flicker_to_its_own_end(float duration)
    {
        using var rig = new Rig();
        rig.Flicker.StartFlicker(1f);
        rig.Scene.Seconds(0.5f);
        rig.Flicker.StartFlicker(duration);
        // At 0.9 s the first flicker must still be running, so the second call did not stop it; at
        // 1.05 s it must be over, so its end was not moved either.
        rig.Scene.Seconds(0.4f);
        Assert.True(rig.Flicker.IsFlickering);
        rig.Scene.Seconds(0.15f);
        Assert.False(rig.Flicker.IsFlickering);
        Assert.Equal(1f, rig.Image.Color.A);
    }

    [Fact]
    public void A_restart_stops_the_first_flicker_and_runs_the_new_duration_from_full_alpha()
    {
        using var rig = new Rig();
        rig.Flicker.StartFlicker(1f);
        rig.Scene.Seconds(0.55f); // mid-fade
        Assert.True(rig.Image.Color.A < 0.99f);
        rig.Flicker.StartFlicker(1f);
        Assert.Equal(1f, rig.Image.Color.A);
        // This is 1.45 s after the first start but 0.9 s after the second, so a leftover first
        // timer, due at 1 s, would already have ended the flicker.
        rig.Scene.Seconds(0.9f);
        Assert.True(rig.Flicker.IsFlickering, "the first timer ended the second flicker");
        rig.Scene.Seconds(0.15f);
        Assert.False(rig.Flicker.IsFlickering);
    }

    [Fact]
    public void Starting_transparent_keeps_the_alpha_between_zero_and_the_floor_until_the_stop()
    {
        using var rig = new Rig(f => f.startTransparent = true);
        rig.Flicker.StartFlicker(0.5f);
        // No frame has run since the start, so the alpha must drop to 0 inside StartFlicker
        // itself.
        Assert.Equal(0f, rig.Image.Color.A);
        var seen = rig.Watch(0.45f);
        Assert.All(seen, a => Assert.InRange(a, 0f, 0.2f + 1e-4f));
        Assert.True(seen.Max() > 0.19f);
        rig.Scene.Seconds(0.1f);
        Assert.Equal(1f, rig.Image.Color.A);
    }

    [Fact]
    public void Without_transparent_on_stop_the_recorded_colours_come_back()
    {
        var start = new Color(1f, 0.2f, 0.1f, 0.7f);
        // The colour has an alpha of 0.7, so getting it back exactly shows that the stop did not
        // force the alpha to 1.
        using var rig = new Rig(f => f.transparentOnStop = false, build: icon => icon.GetComponent<UIImage>()!.Color = start);
        rig.Flicker.StartFlicker(0.3f);
        rig.Scene.Seconds(0.15f);
        Assert.NotEqual(start, rig.Image.Color);
        rig.Scene.Seconds(0.2f);
        Assert.Equal(start, rig.Image.Color);
    }

    [Fact]
    public void A_frequency_of_zero_barely_moves_the_alpha()
    {
        using var rig = new Rig(f => f.frequency = 0f);
        rig.Flicker.StartFlicker(1f);
        Assert.All(rig.Watch(0.9f), a => Assert.InRange(a, 0.999f, 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_only_an_unscaled_flicker_goes_on(bool unscaled)
    {
        using var rig = new Rig(f => f.useUnscaledTime = unscaled);
        rig.Flicker.StartFlicker(0.5f);
        rig.Scene.Seconds(0.05f);
        Time.TimeScale = 0f;
        // Watch counts frames, not game time, so it still gives 60 samples at time scale 0. With
        // the 0.05 s before, that is enough for an unscaled flicker of 0.5 s to finish.
        var seen = rig.Watch(1f);
        if (unscaled)
        {
            Assert.True(seen.Distinct().Count() > 5);
            Assert.False(rig.Flicker.IsFlickering);
            Assert.Equal(1f, rig.Image.Color.A);
        }
        else
        {
            Assert.Single(seen.Distinct());
            Assert.True(rig.Flicker.IsFlickering);
            Time.TimeScale = 1f;
            // The frozen second did not count: 0.05 s before the pause plus 0.5 s now is what
            // carries the flicker past its end.
            rig.Scene.Seconds(0.5f);
            Assert.False(rig.Flicker.IsFlickering);
        }
    }

    [Fact]
    public void Hiding_a_blinking_icon_stops_it_fully_opaque()
    {
        using var rig = new Rig();
        rig.Flicker.StartFlicker(3f);
        rig.Scene.Seconds(0.55f);
        // The checks come straight after this call with no frame between, so deactivation itself
        // must stop the flicker and restore the alpha.
        rig.Flicker.SceneObject.SetActive(false);
        Assert.Equal(1f, rig.Image.Color.A);
        Assert.False(rig.Flicker.IsFlickering);
        rig.Scene.Seconds(0.2f);
        Assert.Equal(1f, rig.Image.Color.A);
    }

    [Fact]
    public void With_children_hidden_images_blink_too_and_destroyed_ones_are_skipped_at_the_stop()
    {
        UIImage hidden = null!, doomed = null!;
        using var rig = new Rig(f => f.includeChildren = true, build: icon =>
        {
            var off = new SceneObject("Off");
            off.Transform.SetParent(icon.Transform, keepWorldValues: false);
            var child = new SceneObject("Glow");
            child.Transform.SetParent(off.Transform, keepWorldValues: false);
            hidden = child.AddComponent<UIImage>();
            off.SetActive(false);
            var gone = new SceneObject("Spark");
            gone.Transform.SetParent(icon.Transform, keepWorldValues: false);
            doomed = gone.AddComponent<UIImage>();
        });
        // The three targets are the icon, the image under the inactive parent and the one
        // destroyed later.
        Assert.Equal(3, rig.Flicker.Targets.Count);
        rig.Flicker.StartFlicker(0.6f);
        var seen = rig.Watch(0.3f, hidden);
        Assert.True(seen.Min() < 0.9f, "the hidden child did not blink");
        // Destroyed halfway through the 0.6 s, so the stop meets a dead target. The host rethrows
        // component errors, so an exception there would fail the test, and the other two images
        // must still come back opaque.
        EngineObject.Destroy(doomed.SceneObject);
        rig.Scene.Seconds(0.4f);
        Assert.False(rig.Flicker.IsFlickering);
        Assert.Equal(1f, rig.Image.Color.A);
        Assert.Equal(1f, hidden.Color.A);
    }
}
