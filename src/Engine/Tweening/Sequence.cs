namespace StackTide.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline: appended one after another, joined to run with the previous one,
/// or inserted at a time. The sequence owns its tweens (they no longer step on their own) and runs on its own clock
/// choice; it can be built until its first step.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastStart;
    private bool _sorted;

    private sealed class Item
    {
        public float At;
        public int Order;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    internal Sequence() : base(0f) => Ease = Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween, advance: true);

    /// <summary>Adds <paramref name="tween"/> to start with the tween or interval added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween, advance: false);

    public Sequence AppendInterval(float seconds)
    {
        EnsureConfigurable();
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    internal Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureConfigurable();
        time = Math.Max(0f, time);
        _items.Add(new Item { At = time, Order = _items.Count, Callback = callback });
        Duration = Math.Max(Duration, time);
        return this;
    }

    private Sequence Add(float at, Tween tween, bool advance)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureConfigurable();
        if (tween == this) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("that tween already belongs to a sequence");
        if (!tween.IsActive || tween.HasStarted) throw new InvalidOperationException("only a tween that has not started can join a sequence");
        if (tween.Loops < 0) throw new InvalidOperationException("a tween that loops without end cannot join a sequence");
        tween.Parent = this;
        tween.Manager?.Detach(tween);
        _items.Add(new Item { At = at, Order = _items.Count, Tween = tween });
        float span = tween.FullDuration;
        _lastStart = at;
        Duration = advance ? at + span : Math.Max(Duration, at + span);
        return this;
    }

    protected override void Begin()
    {
        if (_sorted) return;
        _sorted = true;
        _items.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
    }

    protected override void Render(int cycle, float p) => RunTo(p * Duration);

    protected override void RenderEnd(int cycles) => RunTo(Duration);

    // Everything due by local time t runs in timeline order, so callbacks fire after the tweens that end before them.
    private void RunTo(float t)
    {
        foreach (var item in _items)
        {
            if (!IsActive) return;
            if (item.At > t) break;
            if (item.Tween is { } tw)
            {
                if (tw.IsActive) tw.Goto(t - item.At);
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                item.Callback!();
            }
        }
    }

    internal override void OnStopped()
    {
        foreach (var item in _items) item.Tween?.KillSilently();
    }

    internal override bool IsGone() => BoundObject is not null && BoundObject.IsDestroyed;

    internal override bool Matches(object targetOrId, object? normalised)
    {
        if (base.Matches(targetOrId, normalised)) return true;
        if (normalised is null) return false;
        foreach (var item in _items)
            if (item.Tween is { } tw && tw.Matches(targetOrId, normalised)) return true;
        return false;
    }
}
