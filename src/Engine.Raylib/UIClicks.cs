using System.Numerics;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Turns the mouse's presses and releases into button clicks: a button is clicked when both land on it (topmost under
/// the pointer), so pressing on a button and letting go beside it does not click it. A held button shows itself pressed.
/// Touches are left as they are.
/// </summary>
public sealed class UIClicks
{
    private Button? _pressedOn;
    private bool _held;

    /// <summary>The button the held press began on, if any.</summary>
    public Button? PressedOn => _pressedOn;

    /// <param name="pressed">went down since the last sample</param>
    /// <param name="released">went up since the last sample</param>
    /// <param name="screenPoint">pixels, y up</param>
    public void Sample(GameHost host, bool pressed, bool released, Vector2 screenPoint)
    {
        // A release and a press in one sample: with a press held, it was let go before the new one began.
        bool releaseUsed = released && _held;
        if (releaseUsed) Release(host, screenPoint);
        if (pressed)
        {
            _held = true;
            _pressedOn = ButtonAt(host, screenPoint);
            if (_pressedOn is { CanClick: true } shown) shown.SetPressed(true);
            // Otherwise the press came first: a click quicker than a frame.
            if (released && !releaseUsed) Release(host, screenPoint);
        }
    }

    private void Release(GameHost host, Vector2 screenPoint)
    {
        var target = _pressedOn;
        _pressedOn = null;
        _held = false;
        target?.SetPressed(false);
        if (target is null || target.IsDestroyed || ButtonAt(host, screenPoint) != target) return;
        try
        {
            target.Click();
        }
        catch (Exception e)
        {
            // A failing handler is the game's fault, not the window's: report it and carry on.
            Log.Error($"The click handler of button '{target.Name}' failed: {e}");
        }
    }

    private static Button? ButtonAt(GameHost host, Vector2 screenPoint) =>
        UIInput.TopmostAt(host, screenPoint)?.SceneObject.GetComponentInParent<Button>();
}
