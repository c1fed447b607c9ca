/*
 * Checks the touch phases a game reads from Input when a scripted source feeds the host. The tests
 * script presses, moves and lifts on _fingers; Phases then runs one frame and lists each touch as
 * finger id and phase. Each call to Phases therefore advances the game as well as reading it, and
 * the order of calls matters. The last test covers a claimed pointer, which keeps touches from the
 * game.
 */
using System.Numerics;
using StackTide.Engine.Testing;

namespace StackTide.Engine.Tests;

public sealed class InputTests : HostTest
{
    private readonly ScriptedTouches _fingers = new();

    public InputTests() => Host.Input.TouchSource = _fingers;

    private string Phases()
    {
        Frame();
        return string.Join(" ", Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i)).Select(t => $"{t.FingerId}:{t.Phase}"));
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended()
    {
        _fingers.Press(0, new Vector2(10, 20));
        Assert.Equal("0:Began", Phases());
        _fingers.Move(0, new Vector2(15, 18));
        Assert.Equal("0:Moved", Phases());
        // (15, 18) minus (10, 20): the movement since the frame before.
        Assert.Equal(new Vector2(5, -2), Input.GetTouch(0).DeltaPosition);
        Assert.Equal("0:Stationary", Phases());
        _fingers.Release(0);
        Assert.Equal("0:Ended", Phases());
        Assert.Equal("", Phases());
    }

    [Fact]
    public void A_tap_within_one_frame_still_reports_its_press_first()
    {
        _fingers.Press(0, new Vector2(10, 20));
        _fingers.Release(0);
        _fingers.Press(1, new Vector2(30, 40));
        _fingers.Cancel(1);
        // Press and lift came before the same frame, so the lift is held back one frame and the
        // game sees each finger begin before it ends.
        Assert.Equal("0:Began 1:Began", Phases());
        Assert.Equal("0:Ended 1:Canceled", Phases());
        Assert.False(_fingers.IsDown(0));
        Assert.Equal("", Phases());
    }

    [Fact]
    public void A_claimed_pointer_cancels_the_fingers_the_game_saw_and_keeps_the_ones_that_touched_the_overlay_until_they_lift()
    {
        var overlay = new object();
        _fingers.Press(0, new Vector2(10, 20));
        Assert.Equal("0:Began", Phases());

        Host.Input.ClaimPointer(overlay);
        Assert.True(Host.Input.PointerClaimed);
        _fingers.Move(0, new Vector2(12, 20));
        // The claim ends the touch for the game while the finger is still down, and the move made
        // before the same frame leaves no delta.
        Assert.Equal("0:Canceled", Phases());
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
        _fingers.Press(1, new Vector2(30, 40));
        Assert.Equal("", Phases());
        // The game has already seen this finger canceled, so its real lift must not be reported as
        // a second end.
        _fingers.Release(0);
        Assert.Equal("", Phases());

        // After the release finger 1, still down since it touched the overlay, stays away from the game.
        Host.Input.ReleasePointer(overlay);
        Assert.False(Host.Input.PointerClaimed);
        _fingers.Move(1, new Vector2(35, 40));
        Assert.Equal("", Phases());
        _fingers.Release(1);
        Assert.Equal("", Phases());
        // Having lifted, the same finger id counts as a new touch and reaches the game again.
        _fingers.Press(1, new Vector2(30, 40));
        Assert.Equal("1:Began", Phases());
    }
}
