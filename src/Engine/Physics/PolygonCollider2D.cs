using System.Numerics;

namespace StackTide.Engine;

/// <summary>Closed polygon paths in its object's local space; concave paths are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    // Path arrays are never changed in place, so copies of the object may share them.
    private List<Vector2[]> _paths = [];

    public int PathCount
    {
        get => _paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _paths.Count) return;
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add([]);
            GeometryChanged();
        }
    }

    /// <summary>A copy of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[CheckIndex(index)].Clone();

    /// <summary>Sets path <paramref name="index"/>, growing the path count when it is the next index.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        if (index == _paths.Count) _paths.Add([]);
        _paths[CheckIndex(index)] = points.ToArray();
        GeometryChanged();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> points) => SetPath(index, points.ToArray().AsSpan());

    private int CheckIndex(int index) =>
        index >= 0 && index < _paths.Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collider has {_paths.Count} paths");

    private protected override void BuildLocalParts(List<LocalPart> parts) => AddPolygonParts(_paths, Offset, parts);

    internal static void AddPolygonParts(IReadOnlyList<Vector2[]> paths, Vector2 offset, List<LocalPart> parts)
    {
        var shifted = new List<Vector2[]>(paths.Count);
        foreach (var p in paths)
        {
            if (p.Length < 3) continue;
            var q = new Vector2[p.Length];
            for (int i = 0; i < q.Length; i++) q[i] = p[i] + offset;
            shifted.Add(q);
        }
        var convex = new List<Vector2[]>();
        ConvexDecomposition.Decompose(shifted, convex);
        foreach (var c in convex) parts.Add(new LocalPart(c, default, 0f, false));
    }
}
