using System.Runtime.CompilerServices;

namespace StackTide.Engine;

/// <summary>The enabled canvases of one host, in the order they were enabled.</summary>
internal sealed class UIRegistry
{
    private static readonly ConditionalWeakTable<GameHost, UIRegistry> _byHost = new();
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<Canvas, long> _order = new(ReferenceEqualityComparer.Instance);
    private long _seq;
    private readonly Comparison<Canvas> _compare;

    private UIRegistry() => _compare = (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : _order[a].CompareTo(_order[b]);

    public static UIRegistry For(GameHost host) => _byHost.GetValue(host, static _ => new UIRegistry());

    public void Add(Canvas c)
    {
        if (_order.ContainsKey(c)) return;
        _canvases.Add(c);
        _order[c] = ++_seq;
    }

    public void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _order.Remove(c);
    }

    /// <summary>Root canvases, laid out for the current screen, by sort order then enabling order.</summary>
    public void RootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.UpdateLayout();
            into.Add(c);
        }
        into.Sort(_compare);
    }
}
