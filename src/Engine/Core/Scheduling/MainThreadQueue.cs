namespace StackTide.Engine;

/// <summary>
/// Work handed to the main thread: the outside services answer from wherever they run, and the host runs what they
/// posted once a frame, after the delayed calls. Posting is safe from any thread; a delay counts the host's unscaled time.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly List<(Action action, double due, long order)> _items = [];
    private readonly List<(Action action, double due, long order)> _due = [];
    private readonly Func<double> _now;
    private long _order;

    internal MainThreadQueue(Func<double> now) => _now = now;

    /// <summary>Runs <paramref name="action"/> on the main thread at the next drain.</summary>
    public void Post(Action action) => Add(action, double.NegativeInfinity);

    /// <summary>Runs <paramref name="action"/> at the first drain once <paramref name="seconds"/> of unscaled time have passed (main thread only).</summary>
    public void PostAfter(double seconds, Action action) => Add(action, _now() + Math.Max(0, seconds));

    private void Add(Action action, double due)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _items.Add((action, due, ++_order));
    }

    public int PendingCount
    {
        get { lock (_gate) return _items.Count; }
    }

    /// <summary>Runs what is due, in order of due time then posting; work posted while draining waits for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        double now = _now();
        lock (_gate)
        {
            if (_items.Count == 0) return;
            for (int i = 0; i < _items.Count; i++)
                if (_items[i].due <= now) _due.Add(_items[i]);
            if (_due.Count == 0) return;
            RemoveDue(now);
        }
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        var batch = _due.ToArray();
        _due.Clear();
        foreach (var (action, _, _) in batch)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }

    // Its own method, so the closure over now is made only on a drain that runs something.
    private void RemoveDue(double now) => _items.RemoveAll(e => e.due <= now);
}
