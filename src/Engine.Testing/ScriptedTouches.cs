/*
 * Holds scripted finger state between polls and turns it into one touch per finger at each poll.
 * Press, Move, Release and Cancel only change the stored fingers; Poll reports them, then advances
 * them, so a pressed finger becomes down and an ended one is dropped. Moves between two polls
 * merge into a single delta.
 */
using System.Numerics;

namespace StackTide.Engine.Testing;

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
            // Replacing the entry keeps each id unique in the list, and the next poll reports
            // Began again.
            _fingers[i] = (finger, f);
            return;
        }
        // Keeps ids ascending, which is the order Poll reports: with 1 and 3 held, 2 goes in at
        // index 1.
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

    /// <summary>
    /// Stays true after Release or Cancel until the poll that reports the end.
    /// </summary>
    public bool IsDown(int finger) => IndexOf(finger) >= 0;

    public void Poll(List<Touch> touches)
    {
        _polling.Clear();
        // Iterates over a copy, because removing from _fingers inside its own foreach would throw.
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
            // The index is looked up afresh, since earlier removals in this loop shift later
            // entries.
            if (f.State is State.Released or State.Canceled) _fingers.RemoveAt(IndexOf(id));
            else
            {
                // Press and Release before one poll give Began now, Ended on the next.
                f.State = f.EndAfterPress ?? State.Down;
                f.EndAfterPress = null;
            }
        }
        _polling.Clear();
    }
}
