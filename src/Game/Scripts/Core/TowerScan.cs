using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The circle scan the tower meter and the tower camera both make of the pieces.</summary>
internal static class TowerScan
{
    // One buffer for every scan: they run one at a time on the main thread.
    private static readonly Collider2D?[] _hits = new Collider2D?[256];

    /// <summary>
    /// Joins the boxes of the live colliders in the circle; false when none of them exists. <paramref name="count"/>
    /// is what the query found, destroyed ones included.
    /// </summary>
    public static bool Circle(Vector2 center, float radius, ContactFilter2D filter, out int count, out Bounds union, out float highestTop)
    {
        count = Physics2D.OverlapCircle(center, radius, filter, _hits!);
        union = default;
        highestTop = float.NegativeInfinity;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _hits[i];
            _hits[i] = null;
            if (!EngineObject.Alive(c)) continue;
            var b = c!.Bounds;
            if (!any)
            {
                union = b;
                any = true;
            }
            else union.Encapsulate(b);
            highestTop = MathF.Max(highestTop, b.Max.Y);
        }
        return any;
    }
}
