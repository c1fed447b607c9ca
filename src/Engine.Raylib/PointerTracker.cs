using System.Numerics;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Turns one pointer's down/up state, sampled once a frame, into a finger's touch phases.
/// A press and release between two samples still yields Began, then Ended on the next frame.
/// </summary>
public sealed class PointerTracker(int fingerId)
{
    private bool _down, _releasePending, _heldOff;
    private Vector2 _last;

    public int FingerId { get; } = fingerId;
    public bool IsDown => _down;
    /// <summary>Where the finger was at the last sample.</summary>
    public Vector2 LastPosition => _last;

    /// <param name="down">held now</param>
    /// <param name="pressed">went down since the last sample (it may already be up again)</param>
    /// <param name="position">pixels, y up</param>
    public void Sample(bool down, bool pressed, Vector2 position, List<Touch> touches)
    {
        if (_heldOff)
        {
            // A canceled touch does not come back while the same press goes on; the next press is a new touch.
            if (down && !pressed) return;
            _heldOff = false;
        }
        if (_releasePending)
        {
            _releasePending = false;
            _down = false;
            touches.Add(new Touch(FingerId, _last, Vector2.Zero, TouchPhase.Ended));
        }
        else if (_down && pressed)
        {
            // Released and pressed again between two samples: that touch ends and a new one begins.
            _down = false;
            touches.Add(new Touch(FingerId, _last, Vector2.Zero, TouchPhase.Ended));
        }

        if (!_down)
        {
            if (!down && !pressed) return;
            _down = true;
            _last = position;
            touches.Add(new Touch(FingerId, position, Vector2.Zero, TouchPhase.Began));
            _releasePending = !down;
            return;
        }

        var delta = position - _last;
        _last = position;
        if (!down)
        {
            _down = false;
            touches.Add(new Touch(FingerId, position, delta, TouchPhase.Ended));
            return;
        }
        touches.Add(new Touch(FingerId, position, delta, delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary));
    }

    /// <summary>Ends a held touch as canceled (the window lost the pointer); it stays ended until the pointer is up.</summary>
    public void Cancel(List<Touch> touches)
    {
        if (!_down) return;
        _down = false;
        _releasePending = false;
        _heldOff = true;
        touches.Add(new Touch(FingerId, _last, Vector2.Zero, TouchPhase.Canceled));
    }
}
