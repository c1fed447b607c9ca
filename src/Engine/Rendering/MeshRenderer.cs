using System.Numerics;

namespace StackTide.Engine;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> through the object's transform, textured with the material's
/// main texture (plain white without one) and tinted by the material's colour and the mesh's vertex colours.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the filter's, when the object has a filter.</summary>
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var lb = mesh.Bounds;
            var m = Transform.LocalToWorld;
            Vector3 min = lb.Min, max = lb.Max;
            var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
            for (int i = 1; i < 8; i++)
            {
                var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}
