using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// Triangles over a list of vertices with texture coordinates and optional vertex colours, in its object's local space.
/// Setting the data copies it into buffers the mesh keeps, so replacing every vertex each physics step with data of the
/// same size allocates nothing. The getters return copies; the window reads the data through the spans.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount, _normalCount, _uvCount, _colorCount, _indexCount;

    public Mesh(string name = "mesh") => Name = name;

    /// <summary>Grows on every change of the data, so whoever caches a drawn form knows to rebuild it.</summary>
    internal int Version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the data is expected to change often.</summary>
    internal bool IsDynamic { get; private set; }

    /// <summary>Box around every vertex, kept up to date as the vertices change.</summary>
    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertexCount;

    public ReadOnlySpan<Vector3> VertexData => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> TriangleData => _triangles.AsSpan(0, _indexCount);
    /// <summary>Empty, or one coordinate per vertex (v = 0 is the texture's lower edge).</summary>
    public ReadOnlySpan<Vector2> UvData => _uv.AsSpan(0, _uvCount);
    /// <summary>Empty, or one colour per vertex.</summary>
    public ReadOnlySpan<Color> ColorData => _colors.AsSpan(0, _colorCount);
    public ReadOnlySpan<Vector3> NormalData => _normals.AsSpan(0, _normalCount);

    public Vector3[] Vertices { get => VertexData.ToArray(); set => SetVertices(value); }
    public int[] Triangles { get => TriangleData.ToArray(); set => SetTriangles(value); }
    public Vector2[] Uv { get => UvData.ToArray(); set => SetUVs(value); }
    public Vector3[] Normals { get => NormalData.ToArray(); set => SetNormals(value); }

    /// <summary>A hint that the data changes often (the window streams meshes every frame either way).</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Removes all data; the buffers are kept for the next fill.</summary>
    public void Clear()
    {
        _vertexCount = _normalCount = _uvCount = _colorCount = _indexCount = 0;
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Replaces the vertices. Texture coordinates, colours and normals that no longer match the count are dropped;
    /// throws when the triangles refer to a vertex beyond the new count.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        for (int i = 0; i < _indexCount; i++)
            if (_triangles[i] >= vertices.Length)
                throw new ArgumentException($"the triangles use vertex {_triangles[i]}, but only {vertices.Length} vertices were given; clear the mesh first", nameof(vertices));
        Copy(vertices, ref _vertices, ref _vertexCount);
        if (_uvCount != _vertexCount) _uvCount = 0;
        if (_colorCount != _vertexCount) _colorCount = 0;
        if (_normalCount != _vertexCount) _normalCount = 0;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces the triangles: three vertex indices each, every one below the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertexCount)
                throw new ArgumentException($"index {i} is outside the mesh's {_vertexCount} vertices", nameof(indices));
        Copy(indices, ref _triangles, ref _indexCount);
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        CheckPerVertex(uv.Length, nameof(uv));
        Copy(uv, ref _uv, ref _uvCount);
        Version++;
    }

    internal void SetColors(ReadOnlySpan<Color> colors)
    {
        CheckPerVertex(colors.Length, nameof(colors));
        Copy(colors, ref _colors, ref _colorCount);
        Version++;
    }

    internal void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        CheckPerVertex(normals.Length, nameof(normals));
        Copy(normals, ref _normals, ref _normalCount);
        Version++;
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices (a point at the origin when there are none).</summary>
    internal void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>
    /// Vertex normals as the area-weighted average of the faces around each vertex, by the right-hand rule (faces wound
    /// clockwise in the xy plane face -z, towards the camera); a vertex on no triangle gets -z.
    /// </summary>
    public void RecalculateNormals()
    {
        if (_normals.Length < _vertexCount) _normals = new Vector3[_vertexCount];
        _normalCount = _vertexCount;
        Array.Clear(_normals, 0, _vertexCount);
        for (int t = 0; t + 2 < _indexCount; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : -Vector3.UnitZ;
        }
        Version++;
    }

    private void CheckPerVertex(int length, string name)
    {
        if (length != 0 && length != _vertexCount)
            throw new ArgumentException($"{length} values given for {_vertexCount} vertices; give one per vertex", name);
    }

    private static void Copy<T>(ReadOnlySpan<T> from, ref T[] buffer, ref int count)
    {
        if (buffer.Length < from.Length) buffer = new T[from.Length];
        from.CopyTo(buffer);
        count = from.Length;
    }

    /// <summary>An independent copy of all the data.</summary>
    internal Mesh Copy()
    {
        var m = new Mesh(Name);
        m.SetVertices(VertexData);
        m.SetTriangles(TriangleData);
        m.SetUVs(UvData);
        m.SetColors(ColorData);
        m.SetNormals(NormalData);
        m.IsDynamic = IsDynamic;
        return m;
    }
}
