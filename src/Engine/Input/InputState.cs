using System.Numerics;

namespace StackTide.Engine;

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

    internal int TouchCount => _touches.Count;
    internal Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether an overlay holds the pointer now.</summary>
    internal bool PointerClaimed => _claims.Count > 0;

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

    internal bool WasPressed(Key key) => KeySource?.WasPressed(key) ?? false;
}
