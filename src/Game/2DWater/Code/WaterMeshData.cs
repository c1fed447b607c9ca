using System.Numerics;
using StackTide.Engine;

namespace Tidemark.WaterSystem;

/// <summary>
/// A triangle mesh built from vertex, index and texture-coordinate arrays: the little the water needs of a mesh.
/// </summary>
public sealed class WaterMeshData : Asset
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];

    public WaterMeshData(string name = "mesh") => Name = name;

    /// <summary>Grows each time the data changes, so a drawer knows to upload it again.</summary>
    public int Version { get; private set; }

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Version++; }
    }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            foreach (int i in value)
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), i, $"triangle index out of the {_vertices.Length} vertices");
            if (value.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(value));
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); Version++; }
    }

    public Vector3[] normals => (Vector3[])_normals.Clone();

    public int vertexCount => _vertices.Length;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Triangles => _triangles;
    public ReadOnlySpan<Vector2> UV => _uv;

    /// <summary>Empties the vertices, triangles, texture coordinates and normals.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _uv = [];
        _normals = [];
        Version++;
    }

    /// <summary>Per-vertex normals: the normalised sum of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitZ;
        _normals = n;
        Version++;
    }

    public Bounds LocalBounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            var b = new Bounds(_vertices[0], Vector3.Zero);
            for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(_vertices[i]);
            return b;
        }
    }
}

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class WaterMeshFilter : Component
{
    public WaterMeshData? mesh;
}

/// <summary>Draws its object's mesh filter's mesh with a material, in the object's local space.</summary>
public sealed class WaterMeshRenderer : Renderer
{
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = GetComponent<WaterMeshFilter>()?.mesh;
            if (mesh is null || mesh.vertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var lb = mesh.LocalBounds;
            var b = new Bounds(Transform.TransformPoint(lb.Min), Vector3.Zero);
            b.Encapsulate(Transform.TransformPoint(lb.Max));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Min.X, lb.Max.Y, 0)));
            b.Encapsulate(Transform.TransformPoint(new Vector3(lb.Max.X, lb.Min.Y, 0)));
            return b;
        }
    }
}
