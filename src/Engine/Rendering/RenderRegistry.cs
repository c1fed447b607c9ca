namespace StackTide.Engine;

/// <summary>The enabled cameras and renderers of a host, and the draw order of a camera.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private long _seq;
    private readonly Dictionary<Renderer, long> _order = new(ReferenceEqualityComparer.Instance);
    // Made once: a lambda over _order would be a new delegate on every Collect.
    private readonly Comparison<Renderer> _drawOrder;

    public RenderRegistry() => _drawOrder = CompareDrawOrder;

    /// <summary>Enabled cameras by depth (lowest first), then enabling order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Add(Camera c)
    {
        _cameras.Add(c);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        _renderers.Add(r);
        _order[r] = ++_seq;
    }

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        _order.Remove(r);
    }

    /// <summary>Cameras by depth, re-sorted in case a depth changed.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        into.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>
    /// What <paramref name="camera"/> draws, back to front: sorting layer in the project's order, then sorting order,
    /// then farther z first, then the order the renderers were enabled.
    /// </summary>
    public void Collect(Camera camera, List<Renderer> into)
    {
        into.Clear();
        foreach (var r in _renderers)
        {
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            if ((camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            into.Add(r);
        }
        into.Sort(_drawOrder);
    }

    private int CompareDrawOrder(Renderer a, Renderer b)
    {
        int c = SortingLayers.Rank(a.SortingLayerName).CompareTo(SortingLayers.Rank(b.SortingLayerName));
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : _order[a].CompareTo(_order[b]);
    }
}
