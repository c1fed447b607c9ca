using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StackTide.Engine.Raylib;

/// <summary>The mouse as finger 0 and any further touch points the window reports as fingers 1 and up.</summary>
public sealed class RaylibTouches : ITouchSource
{
    private const int MaxFingers = 10;
    private readonly PointerTracker[] _fingers = new PointerTracker[MaxFingers];
    private readonly UIClicks _clicks = new();
    private bool _hadFocus;

    /// <summary>Asks the window system whether the window is on screen; asked only while a touch is held.</summary>
    public Func<bool>? WindowShown { get; set; }

    public RaylibTouches()
    {
        for (int i = 0; i < MaxFingers; i++) _fingers[i] = new PointerTracker(i);
    }

    private bool AnyHeld()
    {
        foreach (var f in _fingers) if (f.IsDown) return true;
        return false;
    }

    public void Poll(List<Touch> touches)
    {
        // A window that is hidden or loses the focus may never hear the button go up: its touches end as canceled,
        // as a phone cancels them when something else takes the screen. A press held through that stays ended.
        bool focused = IsWindowFocused();
        bool lostFocus = _hadFocus && !focused;
        _hadFocus = focused;
        if (lostFocus || IsWindowHidden() || IsWindowMinimized() || (AnyHeld() && WindowShown is { } shown && !shown()))
        {
            foreach (var f in _fingers) f.Cancel(touches);
            return;
        }

        int height = GetScreenHeight();
        var mouse = GetMousePosition();
        var point = new Vector2(mouse.X, height - mouse.Y);
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        _fingers[0].Sample(IsMouseButtonDown(MouseButton.Left), pressed, point, touches);
        // The touches are polled inside the host's frame, so it is the current one.
        if (GameHost.CurrentOrNull is { } host) _clicks.Sample(host, pressed, IsMouseButtonReleased(MouseButton.Left), point);

        // On a desktop the first touch point mirrors the mouse; only the ones beyond it are other fingers.
        int count = Math.Min(GetTouchPointCount(), MaxFingers);
        for (int i = 1; i < MaxFingers; i++)
        {
            bool down = i < count;
            var f = _fingers[i];
            if (!down && !f.IsDown) continue;
            var p = down ? GetTouchPosition(i) : Vector2.Zero;
            f.Sample(down, down && !f.IsDown, down ? new Vector2(p.X, height - p.Y) : f.LastPosition, touches);
        }
    }
}
