using System.Numerics;
using StackTide.Engine;

namespace Tidemark.WaterSystem;

/// <summary>
/// The water below the tower: a strip of columns one local unit apart whose tops ride on coupled damped springs,
/// with a constant sine wave along the surface. A body entering the trigger lifts the nearest column and one leaving
/// pushes it down, with a splash at the contact. Visual only.
/// </summary>
[RequiresComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public class Water : Component
{
    private static readonly Vector2 Up = new(0f, 1f);

    // Dynamic Wave Settings
    public bool interactive = true;
    public float splashInfluence = 0.005f;
    public float waveHeight = 0.25f;
    // Constant Waves Settings
    public bool hasConstantWaves = true;
    public float waveAmplitude = 1.0f;
    public float waveSpeed = 1.0f;
    public int waveStep = 1;
    // Spring Settings
    public int numSprings = 10;
    public float spacing = 1.0f;
    public float springConstant = 0.05f;
    public float springDamping = 0.025f;
    // Particles
    public SceneObject? splashParticle;

    [NotCloned] private Spring[]? springs;
    [NotCloned] private MeshFilter? meshFilter;
    [NotCloned] private Mesh? mesh;
    [NotCloned] internal Vector2[] vertices = [];
    [NotCloned] internal Vector2[] baseVertecies = [];
    [NotCloned] internal int[] triangles = [];
    [NotCloned] private Vector2[] uvs = [];
    // The 3D form of the vertices handed to the mesh, kept so a step allocates nothing.
    [NotCloned] private Vector3[] meshVertices = [];

    internal IReadOnlyList<Spring> Springs => springs ?? [];
    internal Mesh? Mesh => mesh;

    protected override void OnFirstFrame()
    {
        Initialize();
        InitializeSprings();
        CreateShape();
        // The frame's physics steps ran before this call, so without it the first picture after a load has no water.
        if (hasConstantWaves)
        {
            float t = Time.RealTimeSinceStart;
            for (int i = 0; i < springs!.Length; i++) springs[i].sineOffset = ConstantWave(i, t);
        }
        UpdateMeshVerticePositions();
        UpdateMesh();
    }

    protected override void OnPhysicsStep()
    {
        // The first fixed steps of a frame run before first-frame calls: nothing to move yet.
        if (springs is null) return;
        UpdateSpringPositions();
        UpdateMeshVerticePositions();
        UpdateMesh();
    }

    protected override void OnTriggerEnter(Collider2D other) => OnBodyCrossed(other, sink: false);

    protected override void OnTriggerLeave(Collider2D other) => OnBodyCrossed(other, sink: true);

    private void OnBodyCrossed(Collider2D other, bool sink)
    {
        if (!interactive || springs is null) return;
        if (other.SceneObject.GetComponent<RigidBody2D>() is null) return;
        var p = other.ClosestPoint(Transform.Position.XY());
        Ripple(new Vector3(p.X, p.Y, 0f), sink);
    }

    private void Initialize()
    {
        mesh = new Mesh("WaterMesh");
        mesh.MarkDynamic();
        meshFilter = GetComponent<MeshFilter>();
        // Taken as the filter's own, so the filter never copies it and the renderer draws this very mesh.
        if (meshFilter is not null) meshFilter.Mesh = mesh;
    }

    private void InitializeSprings()
    {
        springs = new Spring[numSprings];
        for (int i = 0; i < numSprings; i++) springs[i] = new Spring { weightPosition = Vector2.Zero };
    }

    private void CreateShape()
    {
        int n = numSprings;
        vertices = new Vector2[2 * n];
        uvs = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            vertices[2 * i] = new Vector2(i, 0f);
            vertices[2 * i + 1] = new Vector2(i, 1f);
            uvs[2 * i] = new Vector2(i / (float)n, 0f);
            uvs[2 * i + 1] = new Vector2(i / (float)n, 0.5f);
        }
        baseVertecies = (Vector2[])vertices.Clone();
        meshVertices = new Vector3[2 * n];
        triangles = new int[6 * Math.Max(0, n - 1)];
        for (int j = 0, k = 0; j < n - 1; j++)
        {
            int a = 2 * j;
            triangles[k++] = a; triangles[k++] = a + 1; triangles[k++] = a + 3;
            triangles[k++] = a; triangles[k++] = a + 3; triangles[k++] = a + 2;
        }
    }

    private void UpdateSpringPositions()
    {
        var s = springs!;
        int n = s.Length;
        float t = Time.RealTimeSinceStart;
        for (int i = 0; i < n; i++)
        {
            var sp = s[i];
            sp.acceleration = -springConstant * sp.weightPosition.Y * Up - springDamping * sp.velocity;
            // Left neighbour: this step's acceleration; right neighbour: still the previous step's.
            if (i > 0) sp.velocity += splashInfluence * (sp.acceleration.Y - s[i - 1].acceleration.Y) * Up;
            if (i < n - 1) sp.velocity += splashInfluence * (sp.acceleration.Y - s[i + 1].acceleration.Y) * Up;
            sp.velocity += sp.acceleration;
            if (hasConstantWaves) sp.sineOffset = ConstantWave(i, t);
            sp.weightPosition += sp.velocity;
        }
    }

    private Vector2 ConstantWave(int column, float t) => new(0f, waveAmplitude * MathF.Sin((float)(column * waveStep) + t * waveSpeed));

    private void UpdateMeshVerticePositions()
    {
        var s = springs!;
        for (int i = 0; i < s.Length; i++)
            vertices[2 * i + 1] = baseVertecies[2 * i + 1] + s[i].weightPosition + s[i].sineOffset;
    }

    private void UpdateMesh()
    {
        if (mesh is null) return;
        // The mesh copies into buffers it keeps; with the same sizes every step nothing is allocated.
        for (int i = 0; i < vertices.Length; i++) meshVertices[i] = new Vector3(vertices[i].X, vertices[i].Y, 0f);
        mesh.Clear();
        mesh.SetVertices(meshVertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uvs);
        mesh.RecalculateNormals();
    }

    /// <summary>Splashes at <paramref name="contactPoint"/> (world) and strikes the nearest column: down when <paramref name="sink"/>, else up.</summary>
    public void Ripple(Vector3 contactPoint, bool sink)
    {
        if (springs is null || springs.Length == 0) return;
        if (splashParticle is not null && !splashParticle.IsDestroyed)
            SceneObject.Instantiate(splashParticle, contactPoint);

        var local = Transform.InverseTransformPoint(contactPoint).XY();
        int nearest = 0;
        float best = 10000f;
        for (int j = 0; j < springs.Length; j++)
        {
            float d = Vector2.Distance(local, vertices[2 * j + 1]);
            if (d < best)
            {
                best = d;
                nearest = j;
            }
        }
        springs[nearest].weightPosition = waveHeight * (sink ? new Vector2(0f, -1f) : new Vector2(0f, 1f));
    }

    public static Vector3[] ConvertVector2ArrayToVector3(Vector2[] vector2Array)
    {
        var result = new Vector3[vector2Array.Length];
        for (int i = 0; i < vector2Array.Length; i++) result[i] = new Vector3(vector2Array[i].X, vector2Array[i].Y, 0f);
        return result;
    }
}
