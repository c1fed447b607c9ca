/*
 * Feeds scripted mouse samples to a PointerTracker and compares the touches it reports with the
 * expected phases and movement. Each case keeps one tracker for all its frames, because a phase
 * depends on the frames before it. The tracker appends to the list it is given, so the two
 * theories clear the list before each frame, while the drag test lets it grow.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;

namespace StackTide.EndToEnd.Tests;

/// <summary>How the mouse's state, sampled once a frame, becomes finger 0's touch phases.</summary>
public sealed class PointerTrackerTests
{
    // One frame: held now, pressed since the last frame, x position; and the phases expected that frame.
    public static TheoryData<string, (bool down, bool pressed, float x, string phases)[]> Sequences => new()
    {
        { "press, hold, drag, release", [(false, false, 0, ""), (true, true, 10, "Began"), (true, false, 10, "Stationary"),
            (true, false, 14, "Moved"), (false, false, 20, "Ended"), (false, false, 20, "")] },
        { "click within one frame", [(false, true, 5, "Began"), (false, false, 5, "Ended"), (false, false, 5, "")] },
        { "release and press again within one frame", [(true, true, 5, "Began"), (true, true, 9, "Ended Began"), (true, false, 9, "Stationary")] },
        { "click, then a new press on the next frame", [(false, true, 5, "Began"), (true, true, 8, "Ended Began"), (false, false, 8, "Ended")] },
    };

    /// <summary>
    /// Joining the phases checks their number and order as well. In the third sequence the button
    /// is held in both frames, yet the new press must give "Ended Began", so the old touch closes
    /// before the next one opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Mouse_states_become_touch_phases(string _, (bool down, bool pressed, float x, string phases)[] frames)
    {
        var tracker = new PointerTracker(0);
        var touches = new List<Touch>();
        foreach (var f in frames)
        {
            touches.Clear();
            tracker.Sample(f.down, f.pressed, new Vector2(f.x, 100), touches);
            Assert.Equal(f.phases, string.Join(" ", touches.Select(t => t.Phase)));
            Assert.All(touches, t => Assert.Equal(0, t.FingerId));
        }
    }

    // One frame: "cancel" (the window lost the pointer) or the mouse's state as above; and the phases expected.
    public static TheoryData<string, (string sample, string phases)[]> CancelSequences => new()
    {
        { "held through the cancel, then released and pressed again",
            [("press", "Began"), ("cancel", "Canceled"), ("down", ""), ("cancel", ""), ("down", ""), ("up", ""), ("press", "Began")] },
        { "released and pressed again between two samples after the cancel",
            [("press", "Began"), ("cancel", "Canceled"), ("press", "Began"), ("up", "Ended")] },
        { "nothing held", [("cancel", ""), ("press", "Began")] },
    };

    /// <summary>
    /// In the first sequence the button stays held after the cancel, so "down" reports nothing, a
    /// second cancel is silent and "up" gives no second end. Only the later "press" begins a touch.
    /// In the second, a press that arrives straight after the cancel begins one without an "up"
    /// between.
    /// </summary>
    [Theory]
    [MemberData(nameof(CancelSequences))]
    public void A_canceled_touch_stays_ended_until_the_button_is_pressed_anew(string _, (string sample, string phases)[] frames)
    {
        var tracker = new PointerTracker(0);
        var touches = new List<Touch>();
        foreach (var (sample, phases) in frames)
        {
            touches.Clear();
            if (sample == "cancel") tracker.Cancel(touches);
            // "press": went down since the last sample and is held; "down": held; "up": not held.
            else tracker.Sample(sample is "down" or "press", sample == "press", new Vector2(5, 5), touches);
            Assert.Equal(phases, string.Join(" ", touches.Select(t => t.Phase)));
        }
    }

    /// <summary>
    /// Each delta is the position minus that of the sample before: (13, 96) - (10, 100) = (3, -4),
    /// then (20, 90) - (13, 96) = (7, -6). The first touch has no earlier position and reports
    /// zero, and the release still carries its last movement.
    /// </summary>
    [Fact]
    public void A_drag_reports_its_movement_since_the_last_frame()
    {
        var tracker = new PointerTracker(0);
        var touches = new List<Touch>();
        tracker.Sample(true, true, new Vector2(10, 100), touches);
        tracker.Sample(true, false, new Vector2(13, 96), touches);
        tracker.Sample(false, false, new Vector2(20, 90), touches);
        Assert.Equal([Vector2.Zero, new Vector2(3, -4), new Vector2(7, -6)], touches.Select(t => t.DeltaPosition));
        Assert.Equal(new Vector2(20, 90), touches[^1].Position);
    }
}
