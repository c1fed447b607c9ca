using System.Numerics;

namespace StackTide.Engine;

/// <summary>Static access to the current host's 2D physics, and the project's layer collision table.</summary>
public static class Physics2D
{
    private static readonly int[] _collisionMasks = CreateAllColliding();
    private static int _tableVersion;

    private static int[] CreateAllColliding()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    private static PhysicsWorld World => GameHost.Current.Physics;

    internal static int TableVersion => _tableVersion;

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    internal static int GetLayerCollisionMask(int layer) => _collisionMasks[CheckLayer(layer)];

    /// <summary>
    /// Replaces the whole table: no layer collides with anything except the named pairs.
    /// Each row names a layer and the layers it collides with; pairs are symmetric.
    /// </summary>
    public static void ConfigureLayerCollisions(IEnumerable<(string Layer, string[] CollidesWith)> rows)
    {
        var masks = new int[32];
        foreach (var (layer, others) in rows)
        {
            int a = LayerOf(layer);
            foreach (var other in others)
            {
                int b = LayerOf(other);
                masks[a] |= 1 << b;
                masks[b] |= 1 << a;
            }
        }
        Array.Copy(masks, _collisionMasks, 32);
        _tableVersion++;

        static int LayerOf(string name)
        {
            int l = Layers.NameToLayer(name);
            return l >= 0 ? l : throw new ArgumentException($"unknown layer '{name}' in the layer collision table");
        }
    }

    /// <summary>Every layer collides with every layer (the engine's starting table).</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(_collisionMasks, ~0);
        _tableVersion++;
    }

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");

    // ---- world ----

    /// <summary>Brings the physics copy of every moved transform up to date now (bodies teleport, collider shapes follow).</summary>
    public static void SyncTransforms() => World.SyncAll();

    // ---- queries ----

    /// <summary>Every collider whose shape contains <paramref name="point"/>, on the layers of the mask.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var filter = new ContactFilter2D { UseTriggers = includeTriggers };
        filter.SetLayerMask(layerMask);
        return World.OverlapPointAll(point, filter);
    }

    /// <summary>One collider containing the point, or null.</summary>
    internal static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var filter = new ContactFilter2D { UseTriggers = includeTriggers };
        filter.SetLayerMask(layerMask);
        var one = World.OneResult;
        return World.OverlapPoint(point, filter, one) > 0 ? one[0] : null;
    }

    /// <summary>Colliders containing the point written into <paramref name="results"/>; returns how many (never more than its length).</summary>
    internal static int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results) => World.OverlapPoint(point, filter, results);

    /// <summary>Colliders overlapping the circle written into <paramref name="results"/>; returns how many (never more than its length).</summary>
    public static int OverlapCircle(Vector2 center, float radius, ContactFilter2D filter, Collider2D[] results) =>
        World.OverlapCircle(center, radius, filter, results);

    /// <summary>One collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything)
    {
        var filter = ContactFilter2D.NoFilter;
        filter.SetLayerMask(layerMask);
        var one = World.OneResult;
        return World.OverlapCircle(center, radius, filter, one) > 0 ? one[0] : null;
    }

    /// <summary>Signed distance between two colliders: the smallest over their convex parts, negative when they overlap.</summary>
    public static ColliderDistance2D Distance(Collider2D a, Collider2D b) => a.Distance(b);
}
