using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using NVec = System.Numerics.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using static StackTide.Engine.AetherVectors;

namespace StackTide.Engine;

/// <summary>Signed distances and point tests between single convex shapes, without a world.</summary>
internal static class ShapeMath
{
    private const float TouchEpsilon = 1e-6f;

    // A distance proxy copies its shape's vertices into a new array, and queries ask for one per shape per call.
    // A collider's shapes are never reshaped (a rebuild makes new ones), so each keeps the proxy made the first time.
    private static readonly ConditionalWeakTable<Shape, StrongBox<DistanceProxy>> _proxies = new();
    private static readonly ConditionalWeakTable<Shape, StrongBox<DistanceProxy>>.CreateValueCallback _newProxy = s => new StrongBox<DistanceProxy>(new DistanceProxy(s, 0));

    // A query point is this point at the origin, moved there by the transform.
    private static readonly DistanceProxy _point = new(new CircleShape(0f, 0f), 0);

    private static DistanceProxy ProxyOf(Shape s) => _proxies.GetValue(s, _newProxy).Value;

    /// <summary>
    /// Signed distance from shape a to shape b: the gap when apart, minus the penetration depth when they overlap.
    /// pb − pa = normal × distance, normal pointing from a towards b.
    /// </summary>
    public static float SignedDistance(Shape a, in ATransform xa, Shape b, in ATransform xb, out NVec pa, out NVec pb, out NVec normal)
    {
        var input = new DistanceInput
        {
            ProxyA = ProxyOf(a),
            ProxyB = ProxyOf(b),
            TransformA = xa,
            TransformB = xb,
            UseRadii = false,
        };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        float ra = a is CircleShape ca ? ca.Radius : 0f;
        float rb = b is CircleShape cb ? cb.Radius : 0f;
        var p0 = ToNum(output.PointA);
        var q0 = ToNum(output.PointB);
        if (output.Distance > TouchEpsilon)
        {
            normal = (q0 - p0) / output.Distance;
            pa = p0 + normal * ra;
            pb = q0 - normal * rb;
            return output.Distance - ra - rb;
        }

        // The cores touch or overlap: the depth comes from the separating axes.
        switch (a, b)
        {
            case (PolygonShape polyA, PolygonShape polyB):
                return PolygonPenetration(polyA, xa, polyB, xb, out pa, out pb, out normal);
            case (PolygonShape polyA, CircleShape circB):
                return PolygonCirclePenetration(polyA, xa, circB, xb, out pa, out pb, out normal);
            case (CircleShape circA, PolygonShape polyB):
            {
                float d = PolygonCirclePenetration(polyB, xb, circA, xa, out var qb, out var qa, out var n);
                pa = qa;
                pb = qb;
                normal = -n;
                return d;
            }
            case (CircleShape, CircleShape):
                normal = new NVec(0f, 1f);
                pa = p0 + normal * ra;
                pb = q0 - normal * rb;
                return -(ra + rb);
            default:
                // Edges have no inside: touching is as close as they get.
                normal = new NVec(0f, 1f);
                pa = p0;
                pb = q0;
                return 0f;
        }
    }

    private static float PolygonPenetration(PolygonShape a, in ATransform xa, PolygonShape b, in ATransform xb, out NVec pa, out NVec pb, out NVec normal)
    {
        Span<NVec> va = stackalloc NVec[a.Vertices.Count];
        Span<NVec> vb = stackalloc NVec[b.Vertices.Count];
        Span<NVec> na = stackalloc NVec[a.Vertices.Count];
        Span<NVec> nb = stackalloc NVec[b.Vertices.Count];
        ToWorld(a, xa, va, na);
        ToWorld(b, xb, vb, nb);
        float sepA = MaxSeparation(va, na, vb, out var faceNa, out var deepB);
        float sepB = MaxSeparation(vb, nb, va, out var faceNb, out var deepA);
        if (sepA >= sepB)
        {
            normal = faceNa;
            pb = deepB;
            pa = deepB - faceNa * sepA;
            return sepA;
        }
        normal = -faceNb;
        pa = deepA;
        pb = deepA + normal * sepB;
        return sepB;
    }

    /// <summary>The polygon's deepest face against a circle whose centre lies inside it.</summary>
    private static float PolygonCirclePenetration(PolygonShape a, in ATransform xa, CircleShape b, in ATransform xb, out NVec pa, out NVec pb, out NVec normal)
    {
        Span<NVec> va = stackalloc NVec[a.Vertices.Count];
        Span<NVec> na = stackalloc NVec[a.Vertices.Count];
        ToWorld(a, xa, va, na);
        var c = ToNum(ATransform.Multiply(b.Position, ref Unsafe(xb)));
        float best = float.NegativeInfinity;
        var bestN = new NVec(0f, 1f);
        for (int i = 0; i < va.Length; i++)
        {
            float s = NVec.Dot(na[i], c - va[i]);
            if (s > best)
            {
                best = s;
                bestN = na[i];
            }
        }
        normal = bestN;
        pa = c - bestN * best;
        pb = c - bestN * b.Radius;
        return best - b.Radius;
    }

    /// <summary>Largest over a's faces of the smallest signed gap of b's vertices in front of that face.</summary>
    private static float MaxSeparation(ReadOnlySpan<NVec> va, ReadOnlySpan<NVec> na, ReadOnlySpan<NVec> vb, out NVec faceNormal, out NVec deepest)
    {
        float best = float.NegativeInfinity;
        faceNormal = new NVec(0f, 1f);
        deepest = vb.Length > 0 ? vb[0] : default;
        for (int i = 0; i < va.Length; i++)
        {
            float min = float.PositiveInfinity;
            NVec minV = default;
            for (int j = 0; j < vb.Length; j++)
            {
                float s = NVec.Dot(na[i], vb[j] - va[i]);
                if (s < min)
                {
                    min = s;
                    minV = vb[j];
                }
            }
            if (min > best)
            {
                best = min;
                faceNormal = na[i];
                deepest = minV;
            }
        }
        return best;
    }

    private static void ToWorld(PolygonShape p, in ATransform xf, Span<NVec> verts, Span<NVec> normals)
    {
        var x = xf;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = p.Vertices[i];
            var n = p.Normals[i];
            verts[i] = ToNum(ATransform.Multiply(ref v, ref x));
            normals[i] = ToNum(Complex.Multiply(ref n, ref x.q));
        }
    }

    /// <summary>Nearest point of the shape to <paramref name="point"/>, and its distance (0 inside).</summary>
    public static float ClosestPoint(Shape s, in ATransform xf, NVec point, out NVec closest)
    {
        var p = ToAe(point);
        if (TestPoint(s, xf, point))
        {
            closest = point;
            return 0f;
        }
        var input = new DistanceInput
        {
            ProxyA = _point,
            ProxyB = ProxyOf(s),
            TransformA = new ATransform(p, Complex.One),
            TransformB = xf,
            UseRadii = false,
        };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        closest = ToNum(output.PointB);
        float d = output.Distance;
        if (s is CircleShape c && d > TouchEpsilon)
        {
            var dir = (ToNum(output.PointA) - closest) / d;
            closest += dir * c.Radius;
            d -= c.Radius;
        }
        return d;
    }

    /// <summary>Whether a circle overlaps the shape (exact shapes, no skin).</summary>
    public static bool CircleOverlaps(NVec center, float radius, Shape s, in ATransform xf)
    {
        float d = ClosestPoint(s, xf, center, out _);
        return d <= radius;
    }

    public static bool TestPoint(Shape s, in ATransform xf, NVec point)
    {
        if (s is not (PolygonShape or CircleShape)) return false;
        var x = xf;
        var p = ToAe(point);
        return s.TestPoint(ref x, ref p);
    }

    /// <summary>
    /// The shape's world corners: a polygon's vertices, an edge's two ends, or the octagon around a circle. Returns
    /// how many were written (at most <see cref="MaxCorners"/>).
    /// </summary>
    public static int WorldCorners(Shape s, in ATransform xf, Span<NVec> corners)
    {
        var x = xf;
        switch (s)
        {
            case PolygonShape p:
                for (int i = 0; i < p.Vertices.Count; i++)
                {
                    var v = p.Vertices[i];
                    corners[i] = ToNum(ATransform.Multiply(ref v, ref x));
                }
                return p.Vertices.Count;
            case EdgeShape e:
            {
                var v1 = e.Vertex1;
                var v2 = e.Vertex2;
                corners[0] = ToNum(ATransform.Multiply(ref v1, ref x));
                corners[1] = ToNum(ATransform.Multiply(ref v2, ref x));
                return 2;
            }
            case CircleShape c:
            {
                var centre = ToNum(ATransform.Multiply(c.Position, ref x));
                // The octagon whose sides touch the circle: its corners lie 1/cos(22.5°) out.
                float r = c.Radius / MathF.Cos(MathF.PI / 8f);
                for (int i = 0; i < 8; i++)
                {
                    float a = (i + 0.5f) * MathF.PI / 4f;
                    corners[i] = centre + new NVec(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                return 8;
            }
            default:
                return 0;
        }
    }

    /// <summary>Most corners <see cref="WorldCorners"/> writes for one shape.</summary>
    public const int MaxCorners = ConvexDecomposition.MaxVertices;   // also the circle's octagon

    /// <summary>World-space box of a shape's exact geometry.</summary>
    public static void Encapsulate(Shape s, in ATransform xf, ref NVec min, ref NVec max)
    {
        var x = xf;
        switch (s)
        {
            case PolygonShape p:
                for (int i = 0; i < p.Vertices.Count; i++)
                {
                    var v = p.Vertices[i];
                    var w = ToNum(ATransform.Multiply(ref v, ref x));
                    min = NVec.Min(min, w);
                    max = NVec.Max(max, w);
                }
                break;
            case CircleShape c:
            {
                var w = ToNum(ATransform.Multiply(c.Position, ref x));
                var r = new NVec(c.Radius);
                min = NVec.Min(min, w - r);
                max = NVec.Max(max, w + r);
                break;
            }
            case EdgeShape e:
            {
                var v1 = e.Vertex1;
                var v2 = e.Vertex2;
                var w1 = ToNum(ATransform.Multiply(ref v1, ref x));
                var w2 = ToNum(ATransform.Multiply(ref v2, ref x));
                min = NVec.Min(min, NVec.Min(w1, w2));
                max = NVec.Max(max, NVec.Max(w1, w2));
                break;
            }
        }
    }

    private static ref ATransform Unsafe(in ATransform x) => ref System.Runtime.CompilerServices.Unsafe.AsRef(in x);
}
