/*
 * Keeps a polyline's points and drawing style, and works out the world box around the points.
 * Points come in through SetPositions, or as zeros when PositionCount grows the array, and go out
 * as stored or through WorldPosition, which applies the transform unless UseWorldSpace is set.
 */
using System.Numerics;

namespace StackTide.Engine;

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
        // Points that still fit are kept, new ones start at (0, 0, 0), and a negative count
        // becomes 0.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Copied, so the caller may reuse its buffer; the point count follows the span's length.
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
            // Starts at the first point, since an empty box would pull in the origin.
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _positions.Length; i++) b.Encapsulate(WorldPosition(i));
            return b;
        }
    }

    /// <summary>
    /// Gives the clone an array of its own.
    /// </summary>
    internal override void EngineAfterClone() => _positions = (Vector3[])_positions.Clone();
}
