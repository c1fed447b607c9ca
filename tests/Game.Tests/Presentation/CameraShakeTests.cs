/*
 * Checks the shake that CameraTowerFollow2D lays over the camera's base position: its size, its
 * decay, its clock and its end. A Rig builds a camera with a follow and a fake tower top and lets
 * it run for two seconds; a test then calls Shake, steps frames and reads Offset, the distance
 * between the shown and the base position. Offsets are compared with exactly zero once a shake is
 * over, so no remainder may stay on the camera.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Presentation;

public class CameraShakeTests
{
    /// <summary>Places the camera again, several times, in every per-frame step.</summary>
    private sealed class ExtraPlacer : Component
    {
        /// <summary>
        /// Set by the Rig right after the component is added, so it must be there before the first
        /// frame runs.
        /// </summary>
        public CameraTowerFollow2D? follow;
        protected override void OnFrame()
        {
            // Sets the base position to the value it already has, so the camera's path is
            // unchanged and only the number of placements per frame grows.
            for (int i = 0; i < 3; i++) follow!.SetBasePosition(follow.BasePosition);
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly PresentationScene Scene;
        public CameraTowerFollow2D Follow = null!;
        public FakeTowerTop Top = null!;

        public Rig(bool extraPlacements = false)
        {
            Scene = new PresentationScene(() =>
            {
                var cam = PresentationScene.MakeCamera(new Vector3(0, 0.5f, -10), 5f);
                Follow = cam.SceneObject.AddComponent<CameraTowerFollow2D>();
                Follow.fitWidth = false;
                Follow.trackedLayers = Layers.GetMask("Shape");
                Top = new SceneObject("Meter").AddComponent<FakeTowerTop>();
                Top.TopY = 4f; // a tower top, so the follow places the camera in every frame
                Follow.heightSource = Top;
                if (extraPlacements) new SceneObject("Placer").AddComponent<ExtraPlacer>().follow = Follow;
            });
            // Gives the follow time to come to rest, so that a test starts from a camera that is
            // no longer travelling to the tower top.
            Scene.Seconds(2f);
        }

        /// <summary>
        /// Subtracting the base position removes the follow's own movement and leaves the shake
        /// alone, even while the camera travels.
        /// </summary>
        public Vector2 Offset => (Follow.Transform.Position - Follow.BasePosition).XY();
        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_games_shake_stays_inside_its_decaying_envelope_and_ends_at_zero()
    {
        using var rig = new Rig();
        var before = rig.Follow.Transform.Position;
        rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
        // The new shake shows from the next frame.
        Assert.Equal(before, rig.Follow.Transform.Position);

        float elapsed = 0f, largest = 0f;
        // The small margin keeps rounding in the summed frame times from adding a frame after the
        // shake's end.
        while (elapsed < 0.4f - 1e-4f)
        {
            rig.Scene.Frames(1);
            elapsed += PresentationScene.Dt;
            // The share of the duration that is left, raised to the 1.2 passed to Shake. Halfway,
            // at 0.2 s, that is 0.5^1.2 or about 0.435, which allows about 0.087 of the 0.2
            // magnitude.
            float envelope = MathF.Pow(Math.Max(0f, 1f - elapsed / 0.4f), 1.2f);
            var o = rig.Offset;
            // The limit holds for each axis by itself, so the offset's length may exceed it on a
            // diagonal.
            Assert.True(MathF.Abs(o.X) <= 0.2f * envelope + 1e-4f && MathF.Abs(o.Y) <= 0.2f * envelope + 1e-4f,
                $"offset {o} at {elapsed:0.000} s beyond {0.2f * envelope}");
            largest = MathF.Max(largest, o.Length());
        }
        Assert.True(largest > 0.02f, "the shake never showed");
        Assert.Equal(Vector2.Zero, rig.Offset);
        rig.Scene.Frames(10);
        Assert.Equal(Vector2.Zero, rig.Offset);
    }

    [Theory]
    [InlineData(0f, 0.2f)]  // used as 0.0001 s: over at the first update
    [InlineData(0.4f, 0f)]
    [InlineData(0.4f, -1f)]
    public void A_shake_of_no_duration_or_no_magnitude_shows_nothing(float duration, float magnitude)
    {
        using var rig = new Rig();
        rig.Follow.Shake(duration, magnitude, 12f, 1.2f, true);
        for (int i = 0; i < 30; i++)
        {
            rig.Scene.Frames(1);
            Assert.Equal(Vector2.Zero, rig.Offset);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_time_scale_zero_only_an_unscaled_shake_goes_on(bool unscaled)
    {
        using var rig = new Rig();
        rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, unscaled);
        // Brings the shake under way first, so a frozen shake has an offset other than zero to
        // stand still at.
        rig.Scene.Frames(3);
        Time.TimeScale = 0f;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            rig.Scene.Frames(1);
            seen.Add(rig.Offset);
        }
        if (unscaled)
        {
            Assert.True(seen.Count > 5, "the paused shake stood still");
            // Together with the frames already run this passes the full 0.4 s, so a shake on
            // unscaled time must end while the game is still paused.
            rig.Scene.Seconds(0.4f);
            Assert.Equal(Vector2.Zero, rig.Offset);
        }
        else
        {
            // A scaled shake is held at its last offset by the pause; it is neither advanced nor
            // cleared.
            Assert.Single(seen);
            Assert.NotEqual(Vector2.Zero, seen.Single());
        }
    }

    [Fact]
    public void Placing_the_camera_several_times_a_frame_advances_the_shake_once()
    {
        var plain = Record(extraPlacements: false);
        var busy = Record(extraPlacements: true);
        // The lists are compared frame by frame and exactly, so two fresh rigs must shake alike.
        // Had each placement advanced the shake, the busy rig would run ahead and differ.
        Assert.Equal(plain, busy);
        // Two lists of nothing but zeros would also be equal, so this makes sure that a shake was
        // recorded.
        Assert.Contains(plain, o => o != Vector2.Zero);

        static List<Vector2> Record(bool extraPlacements)
        {
            using var rig = new Rig(extraPlacements);
            rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
            var offsets = new List<Vector2>();
            for (int i = 0; i < 30; i++)
            {
                rig.Scene.Frames(1);
                offsets.Add(rig.Offset);
            }
            return offsets;
        }
    }

    [Fact]
    public void A_shake_during_a_shake_restarts_it_with_the_full_duration()
    {
        using var rig = new Rig();
        rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
        rig.Scene.Seconds(0.3f);
        rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
        rig.Scene.Seconds(0.2f);
        // Half a second after the first call the first shake would be over; the second still runs.
        Assert.NotEqual(Vector2.Zero, rig.Offset);
        // The second shake is now 0.45 s old, past its own 0.4 s.
        rig.Scene.Seconds(0.25f);
        Assert.Equal(Vector2.Zero, rig.Offset);
    }

    [Fact]
    public void The_framing_carries_a_shake_to_its_end()
    {
        using var rig = new Rig();
        PresentationScene.MakeTowerBox(-1f, 1f, 0f, 6f);
        rig.Follow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
        // Switches the follow from climbing with the tower to framing it while the shake is still
        // running; the offset has to survive that change and still decay to zero.
        Globals.isGameOver = true;
        rig.Scene.Frames(5);
        Assert.NotEqual(Vector2.Zero, rig.Offset);
        rig.Scene.Seconds(0.5f);
        Assert.Equal(Vector2.Zero, rig.Offset);
    }
}
