using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Makes UI images blink for a while: their alpha fades down to a floor and back up, over and over; when the time
/// is over, or the component is disabled, the blinking stops and the images are left opaque (or as they were).
/// </summary>
[RequiresComponent(typeof(UIImage))]
public class SpriteFlicker : Component
{
    // Flicker
    public float frequency = 6f;
    public float minAlpha = 0.2f;
    public bool useUnscaledTime = false;
    // Targets
    public bool includeChildren = false;
    // Behavior
    public bool transparentOnStop = true;
    public bool startTransparent = false;

    [NotCloned] private readonly List<UIImage> _targets = [];
    [NotCloned] private readonly List<Color> _originals = [];
    [NotCloned] private readonly List<Tween> _loops = [];
    [NotCloned] private Tween? _stopTimer;

    internal bool IsFlickering => _stopTimer is { IsActive: true };
    internal IReadOnlyList<UIImage> Targets => _targets;

    protected override void OnCreate() => CollectTargets();

    protected override void OnDisable() => StopFlicker();

    private void CollectTargets()
    {
        _targets.Clear();
        _originals.Clear();
        if (includeChildren) _targets.AddRange(GetComponentsInChildren<UIImage>(includeInactive: true));
        else if (GetComponent<UIImage>() is { } own) _targets.Add(own);
        foreach (var t in _targets)
            if (EngineObject.Alive(t)) _originals.Add(t.Color);
    }

    /// <summary>Starts or restarts the blinking for <paramref name="duration"/> seconds; 0 or less leaves things as they are.</summary>
    public void StartFlicker(float duration)
    {
        if (duration <= 0f) return;
        StopFlicker();
        if (_targets.Count == 0) CollectTargets();
        if (_targets.Count == 0) return;

        if (startTransparent)
            foreach (var t in _targets)
                if (EngineObject.Alive(t)) t.Color = t.Color.WithAlpha(0f);

        float halfPeriod = 0.5f / MathF.Max(frequency, 0.0001f);
        foreach (var t in _targets)
        {
            if (!EngineObject.Alive(t)) continue;
            var loop = Tweens.Fade(t, minAlpha, halfPeriod)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetUnscaledTime(useUnscaledTime);
            _loops.Add(loop);
        }
        _stopTimer = Tweens.DelayedCall(duration, StopFlicker).SetUnscaledTime(useUnscaledTime);
    }

    /// <summary>Ends the blinking now and leaves the targets in their resting state.</summary>
    public void StopFlicker()
    {
        if (_stopTimer is not null && _stopTimer.IsActive) _stopTimer.Kill();
        _stopTimer = null;
        foreach (var loop in _loops)
            if (loop.IsActive) loop.Kill();
        _loops.Clear();

        if (transparentOnStop)
        {
            foreach (var t in _targets)
                if (EngineObject.Alive(t)) t.Color = t.Color.WithAlpha(1f);
        }
        else
        {
            for (int i = 0; i < _targets.Count && i < _originals.Count; i++)
                if (EngineObject.Alive(_targets[i])) _targets[i].Color = _originals[i];
        }
    }
}
