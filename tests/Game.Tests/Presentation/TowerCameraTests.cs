/*
 * Checks where CameraTowerFollow2D puts an orthographic camera and how large it makes the view,
 * both during play and after game over. A Rig builds the camera and the follower, and feeds it the
 * tower's top either through a FakeTowerTop that the test sets or through box colliders that the
 * follower scans. Tests change the top, the boxes or Globals.isGameOver, run frames, and compare
 * the result with values worked out by hand. The vertical sums share one relation: the view's
 * edges lie one orthographic size above and below the camera's centre.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Presentation;

public class TowerCameraTests
{
    private const float Tol = 1e-3f;

    private sealed class Rig : IDisposable
    {
        public readonly PresentationScene Scene;
        public Camera Cam = null!;
        public CameraTowerFollow2D Follow = null!;
        public FakeTowerTop? Top;

        /// <summary>
        /// The aspect of 0.5 makes the view's half width half its size, which the width sums below
        /// rely on. With heightSource false, Top stays null and the follower has only the boxes
        /// made by extra to go by. No frame runs here, so a test's first frame is also the
        /// follower's first.
        /// </summary>
        public Rig(Vector3 start, float size, Action<CameraTowerFollow2D>? configure = null, bool heightSource = true,
            Action? extra = null, int seed = 1)
        {
            Scene = new PresentationScene(() =>
            {
                Cam = PresentationScene.MakeCamera(start, size, aspect: 0.5f);
                Follow = Cam.SceneObject.AddComponent<CameraTowerFollow2D>();
                Follow.trackedLayers = Layers.GetMask("Shape");
                if (heightSource)
                {
                    Top = new SceneObject("Meter").AddComponent<FakeTowerTop>();
                    Follow.heightSource = Top;
                }
                configure?.Invoke(Follow);
                extra?.Invoke();
            }, seed);
        }

        public float Y => Cam.Transform.Position.Y;
        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(0f, 8f)]  // room = 2 × 5 × 0.3 = 3: the view's top edge at 13
    [InlineData(4f, 9f)]  // the fixed headroom is larger
    public void The_tower_top_stays_the_larger_headroom_below_the_view_top(float headroom, float centre)
    {
        // Width fitting is off so that the size stays 5 and only the height rule acts: a top of 10
        // with headroom 4 puts the view's upper edge at 14 and the centre at 9.
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, f => { f.headroom = headroom; f.fitWidth = false; });
        rig.Top!.TopY = 10f;
        rig.Scene.Seconds(4f);

        Assert.Equal(centre, rig.Follow.TargetY, Tol);
        Assert.Equal(centre, rig.Y, Tol);
        Assert.Equal(10f + Math.Max(headroom, 3f), rig.Y + rig.Cam.OrthographicSize, Tol);
        Assert.Equal(-10f, rig.Cam.Transform.Position.Z);
        Assert.Equal(0f, rig.Cam.Transform.Position.X);
    }

    [Fact]
    public void After_a_new_peak_the_camera_holds_for_the_down_delay_then_sinks_with_the_down_smooth_time()
    {
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, f => f.fitWidth = false);
        rig.Top!.TopY = 10f;
        rig.Scene.Seconds(3f);
        Assert.Equal(8f, rig.Y, Tol);

        // Pieces are lost: the top falls to 6 (desired centre 4), 3 s after the last new peak.
        rig.Top.TopY = 6f;
        // One frame is enough to show that the sink has begun, because the 3 s already spent at
        // the peak exceed the delay.
        rig.Scene.Frames(1);
        Assert.True(rig.Follow.TargetY < 8f - Tol, "the delay counts from the last new peak, long past");

        using var rig2 = new Rig(new Vector3(0, 0.5f, -10), 5f, f => f.fitWidth = false);
        rig2.Top!.TopY = 10f;
        rig2.Scene.Seconds(0.5f);
        rig2.Top.TopY = 6f;
        // Within 0.75 s of the peak the target stays where it was.
        rig2.Scene.Seconds(0.2f);
        float held = rig2.Follow.TargetY;
        Assert.True(held > 7.9f, $"target {held} sank during the hold");
        rig2.Scene.Seconds(2f);
        // The peak never lowers, so later tops below it never restart the hold.
        Assert.Equal(10f, rig2.Follow.LastPeakTopY);
        Assert.Equal(4f, rig2.Follow.TargetY, Tol);

        // A fresh sink from rest, frame by frame, matches smooth-damp with 0.6 s, not the 0.25 s of rising.
        using var rig3 = new Rig(new Vector3(0, 0.5f, -10), 5f, f => f.fitWidth = false);
        rig3.Top!.TopY = 10f;
        rig3.Scene.Seconds(3f);
        rig3.Top.TopY = 6f;
        // Two reference curves start at the camera's resting height with no speed: y uses the
        // smooth time expected for sinking, fast the one for rising.
        float y = rig3.Y, v = 0f, fast = rig3.Y, vf = 0f;
        for (int i = 0; i < 20; i++)
        {
            rig3.Scene.Frames(1);
            y = Mathx.SmoothDamp(y, 4f, ref v, 0.6f, PresentationScene.Dt);
            fast = Mathx.SmoothDamp(fast, 4f, ref vf, 0.25f, PresentationScene.Dt);
        }
        Assert.Equal(y, rig3.Y, 2e-3f);
        // Without this gap the match above would prove little, since both curves could still lie
        // within its tolerance after 20 frames.
        Assert.True(Math.Abs(fast - rig3.Y) > 0.1f);
    }

    [Fact]
    public void With_move_down_off_the_target_never_sinks()
    {
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, f => { f.fitWidth = false; f.allowMoveDown = false; });
        rig.Top!.TopY = 10f;
        rig.Scene.Seconds(2f);
        rig.Top.TopY = 2f;
        // A top of 2 would ask for a centre of 0, and 3 s is well past the down delay, so staying
        // at 8 can only come from the switch.
        rig.Scene.Seconds(3f);
        Assert.Equal(8f, rig.Y, Tol);
    }

    [Theory]
    [InlineData(0.5f, 4f)]  // bottom edge at −5 with size 9: centre 4
    [InlineData(6f, 6f)]    // the starting centre is the lowest centre when higher
    public void The_view_never_shows_below_the_clip_line(float startY, float lowest)
    {
        using var rig = new Rig(new Vector3(0, startY, -10), 9f, f => f.fitWidth = false);
        rig.Top!.TopY = 0f; // desired centre 0 + 5.4 − 9 = −3.6
        for (int i = 0; i < 360; i++)
        {
            rig.Scene.Frames(1);
            // The first case starts at 0.5, below its limit of 4, and is checked after one frame,
            // so the camera must be lifted at once and not eased up.
            Assert.True(rig.Y >= lowest - Tol, $"centre {rig.Y} below {lowest}");
        }
        Assert.Equal(lowest, rig.Y, Tol);
    }

    [Fact]
    public void A_top_of_minus_infinity_holds_the_camera_still()
    {
        // Size 9 above the cap 5, centre below the floor 4: none of it is corrected while no top is known.
        using var rig = new Rig(new Vector3(1, 0.5f, -10), 9f, f => f.maxOrthoSize = 5f,
            extra: () => PresentationScene.MakeTowerBox(-3, 3, 0, 2));
        rig.Scene.Seconds(1f);
        Assert.Equal(new Vector3(1, 0.5f, -10), rig.Cam.Transform.Position);
        Assert.Equal(9f, rig.Cam.OrthographicSize);

        // Once a top is known the corrections land within one frame: the size drops to the cap of
        // 5, and the lowest allowed centre becomes −5 + 5 = 0.
        rig.Top!.TopY = 2f;
        rig.Scene.Frames(1);
        Assert.Equal(5f, rig.Cam.OrthographicSize);
        Assert.True(rig.Y >= 0f - Tol);
    }

    [Theory]
    // half width, starting size, size the fit settles at (aspect 0.5, padding 0.5)
    [InlineData(2f, 4f, 5f)]
    [InlineData(2f, 6f, 6f)]   // never narrower than the starting size
    [InlineData(5f, 4f, 9f)]   // 11 wanted, capped at 9
    [InlineData(15f, 4f, 9f)]  // the larger percentage padding, still capped
    public void The_view_widens_to_fit_the_tower_between_the_start_size_and_the_cap(float halfWidth, float startSize, float expected)
    {
        // The size needed is (half width + padding) ÷ aspect: for a half width of 2 that is (2 +
        // 0.5) ÷ 0.5 = 5, and for 5 it is 11, which the cap cuts to 9.
        using var rig = new Rig(new Vector3(0, 0.5f, -10), startSize, heightSource: false,
            extra: () => PresentationScene.MakeTowerBox(-halfWidth, halfWidth, -1f, 1f));
        for (int i = 0; i < 240; i++)
        {
            rig.Scene.Frames(1);
            // A zoom-out that would show below the clip line lifts the camera in the same frame.
            Assert.True(rig.Y >= -5f + rig.Cam.OrthographicSize - Tol, $"frame {i}: centre {rig.Y} size {rig.Cam.OrthographicSize}");
        }
        Assert.Equal(expected, rig.Cam.OrthographicSize, 2e-3f);
        Assert.Equal(startSize, rig.Follow.BaseOrthoSize);
    }

    [Fact]
    public void The_fit_narrows_again_when_the_tower_loses_width()
    {
        BoxCollider2D wide = null!;
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 4f, heightSource: false,
            extra: () =>
            {
                PresentationScene.MakeTowerBox(-1f, 1f, -1f, 1f);
                // Half width 4 needs (4 + 0.5) ÷ 0.5 = 9. Its top at 0 is below the narrow box's
                // top at 1, so destroying it changes the width of the tower but not its height.
                wide = PresentationScene.MakeTowerBox(-4f, 4f, -1f, 0f);
            });
        rig.Scene.Seconds(3f);
        Assert.Equal(9f, rig.Cam.OrthographicSize, 2e-3f);
        EngineObject.Destroy(wide.SceneObject);
        rig.Scene.Seconds(3f);
        Assert.Equal(4f, rig.Cam.OrthographicSize, 2e-3f); // (1 + 0.5) ÷ 0.5 = 3, raised to the starting 4
    }

    [Fact]
    public void Without_a_height_source_the_scan_finds_only_tracked_layers()
    {
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, f => f.fitWidth = false, heightSource: false,
            extra: () =>
            {
                PresentationScene.MakeTowerBox(-1f, 1f, 0f, 10f);
                // If this box counted, the centre would go to 30 + 3 − 5 = 28 instead of 8.
                PresentationScene.MakeTowerBox(-1f, 1f, 0f, 30f, layer: "Default");
            });
        rig.Scene.Seconds(3f);
        Assert.Equal(8f, rig.Y, Tol);
    }

    [Fact]
    public void Game_over_frames_the_whole_tower_with_the_default_paddings()
    {
        using var rig = new Rig(new Vector3(0.3f, 0.5f, -10), 5f, heightSource: false,
            extra: () => PresentationScene.MakeTowerBox(-1f, 1f, 0f, 6f));
        // The follower takes game over from this global flag, so it must be set after the rig
        // exists: creating the scene resets the globals.
        Globals.isGameOver = true;

        // Box from −2.5 to 7.2 (half height 4.85, centre 2.35), half width 1.6: size max(4.85, 3.2).
        rig.Scene.Seconds(0.5f);
        Assert.Equal(5f + (4.85f - 5f) * 0.5f, rig.Cam.OrthographicSize, 2e-3f); // smootherstep is ½ at half time
        rig.Scene.Seconds(0.6f);
        Assert.Equal(4.85f, rig.Cam.OrthographicSize, Tol);
        Assert.Equal(new Vector3(0.3f, 2.35f, -10f), rig.Cam.Transform.Position);

        // The framing runs once per game over; the camera stays where it ended.
        rig.Scene.Seconds(1f);
        Assert.Equal(2.35f, rig.Y, Tol);
    }

    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 3f)]
    public void A_framing_of_no_duration_lands_in_the_same_late_step(bool centerX, float x)
    {
        // The box is centred on x = 3, away from the camera's 0.3, so the two cases tell centring
        // from keeping x. Its height matches the test above, hence the same size and centre.
        using var rig = new Rig(new Vector3(0.3f, 0.5f, -10), 5f, heightSource: false,
            configure: f => { f.gameOverDuration = 0f; f.gameOverCenterX = centerX; },
            extra: () => PresentationScene.MakeTowerBox(2f, 4f, 0f, 6f));
        Globals.isGameOver = true;
        rig.Scene.Frames(1);
        Assert.Equal(4.85f, rig.Cam.OrthographicSize, Tol);
        Assert.Equal(x, rig.Cam.Transform.Position.X, Tol);
        Assert.Equal(2.35f, rig.Y, Tol);
    }

    [Fact]
    public void A_tall_framing_is_capped_and_kept_above_the_clip_line()
    {
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, heightSource: false,
            extra: () => PresentationScene.MakeTowerBox(-1f, 1f, 0f, 30f));
        Globals.isGameOver = true;
        rig.Scene.Seconds(1.5f);
        // The padded box runs from −2.5 to 31.2, so half its height is 16.85 and the cap of 9
        // applies. The centre stays at the middle, 14.35, which leaves the view's lower edge at
        // 5.35, far above the clip line.
        Assert.Equal(9f, rig.Cam.OrthographicSize, Tol);
        Assert.Equal((-2.5f + 31.2f) / 2f, rig.Y, Tol);
    }

    [Fact]
    public void Nothing_to_frame_warns_once_per_game_over()
    {
        // Capturing starts before the rig is built, so warnings from the scene's first moments are
        // counted too.
        using var log = Log.Capture();
        using var rig = new Rig(new Vector3(0, 0.5f, -10), 5f, heightSource: false,
            extra: () => PresentationScene.MakeTowerBox(-1f, 1f, 0f, 6f, layer: "Default"));
        Globals.isGameOver = true;
        rig.Scene.Seconds(1f);
        const string warning = "[CameraTowerFollow2D] No tracked colliders found to fit.";
        Assert.Single(log.Messages(LogLevel.Warning), warning);
        Assert.Equal(new Vector3(0, 0.5f, -10), rig.Cam.Transform.Position);
        Assert.Equal(5f, rig.Cam.OrthographicSize);

        // A revive, then the next game over: the framing is tried again.
        Globals.isGameOver = false;
        // Frames must run while the flag is down, or the follower could not see that one game over
        // ended and another began.
        rig.Scene.Frames(2);
        Globals.isGameOver = true;
        rig.Scene.Frames(5);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == warning));
    }
}
