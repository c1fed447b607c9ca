using System.Numerics;

namespace StackTide.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions are pixels with y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Where a frame's touches come from: the window, or a test's script.</summary>
public interface ITouchSource
{
    /// <summary>Fills <paramref name="touches"/> with this frame's touches, in finger order.</summary>
    void Poll(List<Touch> touches);
}

/// <summary>Keys the game may ask about.</summary>
public enum Key { Escape, Back, Space, Enter }

public interface IKeySource
{
    bool WasPressed(Key key);
}

/// <summary>
/// This frame's touches and keys. While an overlay claims the pointer (a full-screen ad), the game gets no touches:
/// a finger it saw down ends as canceled, and a finger that touched the overlay stays with it until it lifts. The
/// touch source is still polled, so the overlay's own buttons get their clicks.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _polled = [];
    private readonly HashSet<object> _claims = [];
    private readonly HashSet<int> _heldBack = [];
    public ITouchSource? TouchSource { get; set; }
    public IKeySource? KeySource { get; set; }

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether an overlay holds the pointer now.</summary>
    public bool PointerClaimed => _claims.Count > 0;

    /// <summary>Takes touches away from the game from the next poll on, until every claimant has released.</summary>
    public void ClaimPointer(object claimant) => _claims.Add(claimant);

    public void ReleasePointer(object claimant) => _claims.Remove(claimant);

    internal void Poll()
    {
        _touches.Clear();
        _polled.Clear();
        TouchSource?.Poll(_polled);
        bool claimed = PointerClaimed;
        foreach (var t in _polled)
        {
            if (claimed || _heldBack.Contains(t.FingerId))
            {
                // The game saw this finger down before the claim: it ends for the game as a phone's cancel does.
                if (_heldBack.Add(t.FingerId) && t.Phase != TouchPhase.Began)
                    _touches.Add(t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled });
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _heldBack.Remove(t.FingerId);
                continue;
            }
            _touches.Add(t);
        }
    }

    public bool WasPressed(Key key) => KeySource?.WasPressed(key) ?? false;
}

/// <summary>Static access to this frame's input for game code.</summary>
public static class Input
{
    private static InputState S => GameHost.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool WasPressed(Key key) => S.WasPressed(key);
}

/// <summary>Fingers driven by a test or a benchmark: press, move, release, one frame at a time.</summary>
public sealed class ScriptedTouches : ITouchSource
{
    private enum State { Pressed, Down, Released, Canceled }

    private sealed class Finger
    {
        public Vector2 Position, LastPolled;
        public State State;
        /// <summary>A release or cancel that came before the press was ever polled: the press is reported first.</summary>
        public State? EndAfterPress;
    }

    // By finger id. A sorted dictionary's enumerator makes a stack each poll; a few fingers fit a list.
    private readonly List<(int Id, Finger F)> _fingers = [];
    private readonly List<(int Id, Finger F)> _polling = [];

    private int IndexOf(int finger)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == finger) return i;
        return -1;
    }

    private Finger? Find(int finger) => IndexOf(finger) is var i and >= 0 ? _fingers[i].F : null;

    public void Press(int finger, Vector2 screenPoint)
    {
        var f = new Finger { Position = screenPoint, LastPolled = screenPoint, State = State.Pressed };
        int i = IndexOf(finger);
        if (i >= 0)
        {
            _fingers[i] = (finger, f);
            return;
        }
        int at = 0;
        while (at < _fingers.Count && _fingers[at].Id < finger) at++;
        _fingers.Insert(at, (finger, f));
    }

    public void Move(int finger, Vector2 screenPoint)
    {
        if (Find(finger) is { } f) f.Position = screenPoint;
    }

    public void Release(int finger) => End(finger, State.Released);

    public void Cancel(int finger) => End(finger, State.Canceled);

    private void End(int finger, State how)
    {
        if (Find(finger) is not { } f) return;
        if (f.State == State.Pressed) f.EndAfterPress = how;
        else f.State = how;
    }

    public bool IsDown(int finger) => IndexOf(finger) >= 0;

    public void Poll(List<Touch> touches)
    {
        _polling.Clear();
        _polling.AddRange(_fingers);
        foreach (var (id, f) in _polling)
        {
            var phase = f.State switch
            {
                State.Pressed => TouchPhase.Began,
                State.Released => TouchPhase.Ended,
                State.Canceled => TouchPhase.Canceled,
                _ => f.Position != f.LastPolled ? TouchPhase.Moved : TouchPhase.Stationary,
            };
            touches.Add(new Touch(id, f.Position, f.Position - f.LastPolled, phase));
            f.LastPolled = f.Position;
            if (f.State is State.Released or State.Canceled) _fingers.RemoveAt(IndexOf(id));
            else
            {
                f.State = f.EndAfterPress ?? State.Down;
                f.EndAfterPress = null;
            }
        }
        _polling.Clear();
    }
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int Width => GameHost.Current.ScreenWidth;
    public static int Height => GameHost.Current.ScreenHeight;
}
