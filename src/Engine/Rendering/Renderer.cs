using System.Numerics;

namespace StackTide.Engine;

/// <summary>Base of everything a camera draws: sorted by sorting layer, then sorting order.</summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = "Default";
    private int _sortingOrder;

    // The registry's sort keys, read once when enabled and again when they change.
    [NotCloned] internal RenderRegistry? Registry;
    [NotCloned] internal long EnableSequence;
    [NotCloned] internal int SortRank;
    [NotCloned] internal float SortZ;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            var name = string.IsNullOrEmpty(value) ? "Default" : value;
            if (name == _sortingLayerName) return;
            _sortingLayerName = name;
            if (Registry is null) return;
            SortRank = SortingLayers.Rank(name);
            Registry.MarkUnsorted();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            Registry?.MarkUnsorted();
        }
    }
    public Material? SharedMaterial { get; set; }

    /// <summary>World-space box of what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void EngineEnable() => SceneObject.Host?.Rendering.Add(this);
    internal override void EngineDisable() => SceneObject.Host?.Rendering.Remove(this);
}
