namespace StackTide.Engine;

/// <summary>
/// The running tweens of one host. The host steps them once a frame after the delayed calls and before the
/// late-frame calls: scaled tweens by the scaled frame time, unscaled ones by the unscaled frame time.
/// A tween made during a frame takes its first step at that frame's tween point (so a tween of no length lands on
/// its end values in the frame it was made); one made by a tween callback waits for the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = [];
    private bool _updating;

    /// <summary>Top-level tweens not yet ended (those inside sequences are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _active.Add(tween);
        return tween;
    }

    // The entry is dropped at the next compaction; a sequence steps its own tweens.
    internal void Detach(Tween tween) => tween.Manager = null;

    /// <summary>Steps every tween by its clock's share of this frame.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.IsActive || t.Manager != this || !t.IsPlaying) continue;
                t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.IsActive && t.Manager == this) _active[w++] = t;
            else if (t.Manager == this) t.Manager = null;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    /// <summary>Kills every tween whose id equals <paramref name="targetOrId"/> or whose target is it (a sequence: any of its tweens); returns how many.</summary>
    internal int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var normalised = Tweens.NormaliseTarget(targetOrId);
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.IsActive || t.Manager != this || !t.Matches(targetOrId, normalised)) continue;
            t.Kill(complete);
            n++;
        }
        if (!_updating) Compact();
        return n;
    }

    /// <summary>
    /// A scene load ends every tween that is not tied to an object that lives on (by its bound object, else its target,
    /// else its id), without callbacks: a value tween or a sequence of the old scene would otherwise keep writing to it.
    /// </summary>
    internal void EndSceneTweens()
    {
        foreach (var t in _active)
            if (t.IsActive && t.Manager == this && !TiedToLiveObject(t)) t.KillSilently();
        if (!_updating) Compact();
    }

    private static bool TiedToLiveObject(Tween t)
    {
        if (t.BoundObject is { } bound) return !bound.IsDestroyed;
        return (t.Target ?? t.Id) switch
        {
            EngineObject e => !e.IsDestroyed,
            Transform tr => !tr.SceneObject.IsDestroyed,
            _ => false,
        };
    }

    /// <summary>Whether a live tween has this id or target.</summary>
    public bool IsTweening(object targetOrId)
    {
        var normalised = Tweens.NormaliseTarget(targetOrId);
        foreach (var t in _active)
            if (t.IsActive && t.Manager == this && t.Matches(targetOrId, normalised)) return true;
        return false;
    }
}
