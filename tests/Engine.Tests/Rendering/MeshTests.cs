/*
 * Checks mesh data, the filter and renderer that use it, and the place of meshes in the draw
 * order. The mesh tests start from one four-vertex strip, change it through setters or properties,
 * and then read back bounds, normals, version and per-vertex data. Vertices come first when a mesh
 * is filled, because triangles and texture coordinates are checked against the vertex count. The
 * draw-order test replaces the global sorting layers and puts them back on disposal, so that other
 * tests see the default list.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.Rendering;

public sealed class MeshTests : HostTest
{
    // Two columns of a strip, one unit apart: bottom (0,0), top (0,1), bottom (1,0), top (1,1).
    private static readonly Vector3[] Strip = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];
    /// <summary>
    /// Both triangles run clockwise as seen with x right and y up, which makes their normals point
    /// to -z. Swapping two indices of a triangle flips its face.
    /// </summary>
    private static readonly int[] StripTriangles = [0, 1, 3, 0, 3, 2];

    private static Mesh StripMesh()
    {
        var m = new Mesh("strip");
        m.SetVertices(Strip);
        m.SetTriangles(StripTriangles);
        m.SetUVs([new(0, 0), new(0, 0.5f), new(0.5f, 0), new(0.5f, 0.5f)]);
        return m;
    }

    /// <summary>
    /// Compares by distance, since bounds and normals come out of float arithmetic and need not
    /// match bit for bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bounds_follow_every_change_of_the_vertices()
    {
        var m = StripMesh();
        Near(new Vector3(0.5f, 0.5f, 0), m.Bounds.Center);
        Near(new Vector3(1, 1, 0), m.Bounds.Size);

        // A column top pushed up and another dragged below the base, as a ripple does.
        m.SetVertices([new(0, 0, 0), new(0, 1.25f, 0), new(1, 0, 0), new(1, -0.5f, 2)]);
        // Nothing asked for a recalculation here: setting the vertices alone has to refresh the
        // box. The lowest y comes from the last vertex and the highest from the second, so no
        // single corner vertex gives the result.
        Near(new Vector3(0, -0.5f, 0), m.Bounds.Min);
        Near(new Vector3(1, 1.25f, 2), m.Bounds.Max);

        m.Clear();
        Assert.Equal(0, m.VertexCount);
        Near(Vector3.Zero, m.Bounds.Size);
        // Recalculating over no vertices must also give a zero box, not one left at the extreme
        // start values of a min/max search.
        m.RecalculateBounds();
        Near(Vector3.Zero, m.Bounds.Center);
    }

    [Fact]
    public void The_renderer_box_is_the_mesh_box_through_the_whole_transform_chain()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var water = new SceneObject("water");
        // The local values are kept, so the child takes on the parent's offset and scale instead
        // of being adjusted to stay where it was.
        water.Transform.SetParent(parent.Transform, keepWorldValues: false);
        water.Transform.LocalAngle = 90f;
        var renderer = water.AddComponent<MeshRenderer>();
        Assert.Equal(water.Transform.Position, renderer.WorldBounds.Center); // no filter yet: a point

        water.AddComponent<MeshFilter>().SharedMesh = StripMesh();
        // Turned a quarter left, the strip spans x -1..0 and y 0..1 locally, then is scaled by (2, 3) and moved.
        var b = renderer.WorldBounds;
        // The child's turn applies before the parent's scale: x -1..0 becomes -2..0, then 8..10,
        // and y 0..1 becomes 0..3. Scaling first would give x 7..10 and y 0..2 instead.
        Near(new Vector3(8, 0, 0), b.Min);
        Near(new Vector3(10, 3, 0), b.Max);
    }

    /// <summary>
    /// Each entry breaks one rule against the strip's four vertices: indices come in threes and lie
    /// in 0..3, per-vertex arrays have exactly four entries, and vertices cannot shrink below the
    /// highest index in use. The string only names the case in a failure.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadData => new()
    {
        { "a partial triangle", m => m.SetTriangles([0, 1, 3, 0]) },
        { "an index past the vertices", m => m.SetTriangles([0, 1, 4]) },
        { "a negative index", m => m.SetTriangles([0, -1, 2]) },
        { "too few texture coordinates", m => m.SetUVs([new(0, 0)]) },
        { "too many colours", m => m.SetColors(new Color[5]) },
        { "fewer vertices than the triangles use", m => m.SetVertices([new(0, 0, 0), new(1, 1, 0)]) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Data_that_does_not_fit_is_refused_and_the_mesh_keeps_its_data(string what, Action<Mesh> change)
    {
        var m = StripMesh();
        int version = m.Version;
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => change(m));
        // An unchanged version, along with the unchanged arrays below, shows that the input is
        // checked before anything is stored.
        Assert.True(version == m.Version, what);
        Assert.Equal(Strip, m.Vertices);
        Assert.Equal(StripTriangles, m.Triangles);
        Assert.Equal(4, m.UvData.Length);
    }

    [Fact]
    public void Refilling_after_a_clear_works_each_step_and_every_change_counts_as_a_new_version()
    {
        var m = new Mesh("WaterMesh");
        // Add returns false for a value already in the set, so each check demands a version that
        // differs from every one recorded so far, not just from the previous one.
        var versions = new HashSet<int> { m.Version };
        for (int step = 0; step < 3; step++)
        {
            m.Clear();
            Assert.True(versions.Add(m.Version));
            // Cloned because the next line edits an element, and the strip array is shared by all
            // tests of the class.
            var v = (Vector3[])Strip.Clone();
            v[1].Y += 0.1f * step;
            m.Vertices = v;
            Assert.True(versions.Add(m.Version));
            m.Triangles = StripTriangles;
            Assert.True(versions.Add(m.Version));
            m.Uv = [new(0, 0), new(0, 0.5f), new(0.5f, 0), new(0.5f, 0.5f)];
            m.RecalculateNormals();
            Assert.True(versions.Add(m.Version));
            Assert.Equal(1f + 0.1f * step, m.VertexData[1].Y, 5);
        }

        // The getter hands out a copy: writing into it changes nothing drawn.
        m.Vertices[0] = new Vector3(99, 99, 99);
        Assert.Equal(Vector3.Zero, m.VertexData[0]);

        // Fewer vertices than before drop per-vertex data that no longer matches.
        m.SetTriangles([]);
        m.SetVertices(Strip.AsSpan(0, 3));
        Assert.Equal(0, m.UvData.Length);
        Assert.Equal(0, m.NormalData.Length);
    }

    [Fact]
    public void Normals_of_the_strip_face_the_camera_and_a_loose_vertex_gets_the_same()
    {
        var m = StripMesh();
        m.SetTriangles([]);
        // The fifth vertex belongs to no triangle and so has no face to take a normal from. It
        // must still get the normal facing the camera, not a zero vector.
        m.SetVertices([.. Strip, new Vector3(5, 5, 0)]);
        m.SetTriangles(StripTriangles);
        m.RecalculateNormals();
        Assert.Equal(5, m.NormalData.Length);
        foreach (var n in m.NormalData) Near(-Vector3.UnitZ, n);

        // Reversed winding faces away.
        m.SetTriangles([0, 3, 1, 0, 2, 3]);
        m.RecalculateNormals();
        Near(Vector3.UnitZ, m.NormalData[0]);
    }

    [Fact]
    public void A_filter_copies_a_shared_mesh_before_writing_and_clones_share_until_then()
    {
        var shared = StripMesh();
        var a = new SceneObject("a").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        var b = SceneObject.Instantiate(a.SceneObject).GetComponent<MeshFilter>()!;
        // Read through SharedMesh, which makes no copy. Reading Mesh here would already split the
        // clone from the original.
        Assert.Same(shared, b.SharedMesh);

        // Reading Mesh is what makes the copy, before any write happens. From then on SharedMesh
        // returns that same copy.
        var own = b.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, b.Mesh);           // copied once only
        Assert.Same(own, b.SharedMesh);
        own.SetVertices([new(0, 0, 0), new(0, 2, 0), new(1, 0, 0), new(1, 2, 0)]);
        Assert.Equal(Strip, shared.Vertices);
        // Only vertices were set on the copy, so its triangles show that the copy took over the
        // whole mesh.
        Assert.Equal(StripTriangles, own.Triangles);

        // A mesh handed over through Mesh is the filter's own: no copy on reading it back.
        var made = new Mesh("WaterMesh");
        a.Mesh = made;
        Assert.Same(made, a.Mesh);
        var empty = new SceneObject("c").AddComponent<MeshFilter>();
        // A filter that was given no mesh hands out an empty one instead of null.
        Assert.Equal(0, empty.Mesh.VertexCount);
    }
}

public sealed class MeshDrawOrderTests : HostTest
{
    public MeshDrawOrderTests() => SortingLayers.Configure(["Background", "Default", "Foreground"]);

    /// <summary>
    /// The layer list is static and outlives the test, so it goes back to the single default layer
    /// before the host is torn down.
    /// </summary>
    public override void Dispose()
    {
        SortingLayers.Configure(["Default"]);
        base.Dispose();
    }

    private static T Add<T>(string name, string layer, int order) where T : Renderer, new()
    {
        var r = new SceneObject(name).AddComponent<T>();
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Meshes_and_particle_effects_sort_with_sprites_by_layer_then_order()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        Add<SpriteRenderer>("tower", "Default", 0);
        // The filter holds no mesh and the sea-bed below has no filter at all, yet both renderers
        // are collected: the list depends on sorting, not on having geometry.
        Add<MeshRenderer>("water", "Foreground", -5).SceneObject.AddComponent<MeshFilter>();
        Add<ParticleEffect>("splash", "Foreground", 0);
        Add<MeshRenderer>("sea-bed", "Background", 10);
        Add<ParticleEffect>("pop", "Default", 100);

        var list = new List<Renderer>();
        Host.Rendering.Collect(cam, list);
        // The layer decides before the order: sea-bed at 10 comes before tower at 0, and pop at
        // 100 still comes before water at -5.
        Assert.Equal(["sea-bed", "tower", "pop", "water", "splash"], list.Select(r => r.Name));
    }
}
