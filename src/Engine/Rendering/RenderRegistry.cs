namespace StackTide.Engine;

/// <summary>The enabled cameras, renderers and canvases of a host, and the draw order of a camera.</summary>
/// <remarks>
/// The renderers are kept in draw order: a renderer enabled later is inserted in place, and the list is sorted again
/// only when a sorting layer or order changes, the layer table is configured again, or a z moved out of order.
/// Re-sorting every frame was most of the drawing's CPU at a hundred pieces.
/// </remarks>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private long _seq;
    private bool _unsorted;
    private int _layersVersion = SortingLayers.Version;
    private readonly Comparison<Renderer> _drawOrder = CompareDrawOrder;
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<Canvas, long> _canvasOrder = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<Canvas> _bySortOrder;

    internal RenderRegistry() =>
        _bySortOrder = (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : _canvasOrder[a].CompareTo(_canvasOrder[b]);

    /// <summary>Enabled cameras by depth (lowest first), then enabling order.</summary>
    internal IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers, in draw order (back to front).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Add(Camera c)
    {
        _cameras.Add(c);
        _cameras.Sort(_byDepth);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        r.EnableSequence = ++_seq;
        r.SortRank = SortingLayers.Rank(r.SortingLayerName);
        r.SortZ = r.Transform.Position.Z;
        r.Registry = this;
        if (_unsorted)
        {
            _renderers.Add(r);
            return;
        }
        // After every renderer that draws before it or ties with it: it was enabled last.
        int lo = 0, hi = _renderers.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (CompareDrawOrder(_renderers[mid], r) <= 0) lo = mid + 1;
            else hi = mid;
        }
        _renderers.Insert(lo, r);
    }

    internal void Remove(Renderer r)
    {
        r.Registry = null;
        int i = _unsorted ? -1 : Find(r);
        if (i >= 0) _renderers.RemoveAt(i);
        else _renderers.Remove(r);
    }

    internal void Add(Canvas c)
    {
        if (_canvasOrder.ContainsKey(c)) return;
        _canvases.Add(c);
        _canvasOrder[c] = ++_seq;
    }

    internal void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _canvasOrder.Remove(c);
    }

    /// <summary>Root canvases, laid out for the current screen, by sort order then enabling order.</summary>
    internal void RootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.UpdateLayout();
            into.Add(c);
        }
        into.Sort(_bySortOrder);
    }

    /// <summary>A renderer's sorting layer or order changed.</summary>
    internal void MarkUnsorted() => _unsorted = true;

    /// <summary>Cameras by depth, re-sorted in case a depth changed.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        into.Sort(_byDepth);
    }

    /// <summary>
    /// What <paramref name="camera"/> draws, back to front: sorting layer in the project's order, then sorting order,
    /// then farther z first, then the order the renderers were enabled.
    /// </summary>
    public void Collect(Camera camera, List<Renderer> into)
    {
        into.Clear();
        if (_layersVersion != SortingLayers.Version)
        {
            _layersVersion = SortingLayers.Version;
            foreach (var r in _renderers) r.SortRank = SortingLayers.Rank(r.SortingLayerName);
            _unsorted = true;
        }
        if (!_unsorted && !RefreshDepths()) _unsorted = true;
        if (_unsorted)
        {
            foreach (var r in _renderers) r.SortZ = r.Transform.Position.Z;
            // Stable as the sequence breaks every tie, so re-sorting never swaps equals.
            _renderers.Sort(_drawOrder);
            _unsorted = false;
        }
        int mask = camera.CullingMask;
        foreach (var r in _renderers)
            if ((mask & (1 << r.SceneObject.Layer)) != 0) into.Add(r);
    }

    /// <summary>Reads every renderer's z again; false when one moved out of order.</summary>
    private bool RefreshDepths()
    {
        bool inOrder = true;
        Renderer? previous = null;
        foreach (var r in _renderers)
        {
            r.SortZ = r.Transform.Position.Z;
            if (previous is not null && CompareDrawOrder(previous, r) > 0) inOrder = false;
            previous = r;
        }
        return inOrder;
    }

    /// <summary>Where <paramref name="r"/> sits in the sorted list, by its keys; -1 when not found there.</summary>
    private int Find(Renderer r)
    {
        int lo = 0, hi = _renderers.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var m = _renderers[mid];
            if (m == r) return mid;
            // Keys read when last sorted; a z moved since then may hide it from the search.
            if (CompareDrawOrder(m, r) < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private static int CompareDrawOrder(Renderer a, Renderer b)
    {
        int c = a.SortRank.CompareTo(b.SortRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.SortZ.CompareTo(a.SortZ);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    }
}
