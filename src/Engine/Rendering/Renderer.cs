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

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var lb = Sprite.LocalBounds;
            var b = new Bounds(Transform.TransformPoint(lb.Min), Vector3.Zero);
            b.Encapsulate(Transform.TransformPoint(lb.Max));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Min.X, lb.Max.Y, 0)));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Max.X, lb.Min.Y, 0)));
            return b;
        }
    }
}

public enum LineAlignment { View, TransformZ }
public enum LineTextureMode { Stretch, Tile }

/// <summary>Draws a polyline through its positions with widths and colours blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public int NumCornerVertices { get; set; }
    public int NumCapVertices { get; set; }
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 p) => _positions[index] = p;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions = positions.ToArray();
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public override Bounds WorldBounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _positions.Length; i++) b.Encapsulate(WorldPosition(i));
            return b;
        }
    }

    internal override void EngineAfterClone() => _positions = (Vector3[])_positions.Clone();
}
