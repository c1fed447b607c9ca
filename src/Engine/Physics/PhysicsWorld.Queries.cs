/*
 * Answers point and circle overlaps in two stages: a box query on the library's tree finds
 * candidate fixtures, then PointQuery or CircleQuery applies the filter and tests the exact shape.
 * Arguments and results travel through the _q fields, so one query must finish before another
 * starts. Collect gathers the hits, into _qList when it is set and otherwise into the caller's
 * array. Transforms are synced first, so moves made since the last step are seen.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace StackTide.Engine;

// Point and circle overlaps, found in the library's tree; the contacts' kinematic scan shares the query state.
public sealed partial class PhysicsWorld
{
    // Query state, kept in fields so the cached callbacks allocate nothing.
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly QueryReportFixtureDelegate _kinematicQuery;
    private Vector2 _qPoint;
    private float _qRadius;
    private ContactFilter2D _qFilter;
    private Collider2D[] _qResults = [];
    private List<Collider2D>? _qList;
    private int _qCount;
    private Fixture? _qFixture;
    /// <summary>
    /// Shared one-slot buffer for callers that want a single collider. The next such query
    /// overwrites it, and it isn't cleared on a miss, so go by the returned count.
    /// </summary>
    internal readonly Collider2D[] OneResult = new Collider2D[1];

    internal Collider2D[] OverlapPointAll(Vector2 point, ContactFilter2D filter)
    {
        var list = new List<Collider2D>();
        SyncAll();
        _qPoint = point;
        _qFilter = filter;
        _qList = list;
        _qResults = [];
        _qCount = 0;
        var p = AetherVectors.ToAe(point);
        // The tree is searched by box, so the point gets a tiny one around it; PointQuery still
        // tests the exact point.
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        // Has to be cleared: OverlapCircle doesn't reset it, and Collect would keep filling this
        // list instead of the caller's array.
        _qList = null;
        return [.. list];
    }

    internal int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results)
    {
        SyncAll();
        _qPoint = point;
        _qFilter = filter;
        _qResults = results;
        _qList = null;
        _qCount = 0;
        if (results.Length == 0) return 0;
        var p = AetherVectors.ToAe(point);
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        _qResults = [];
        return _qCount;
    }

    internal int OverlapCircle(Vector2 center, float radius, ContactFilter2D filter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncAll();
        _qPoint = center;
        // A negative radius counts as zero, which keeps the box below from turning inside out.
        _qRadius = MathF.Max(0f, radius);
        _qFilter = filter;
        _qResults = results;
        _qCount = 0;
        // Collect writes before it checks for room, so an empty array must not reach the query.
        if (results.Length == 0) return 0;
        var c = AetherVectors.ToAe(center);
        var box = new AABB(c - new AVec(_qRadius), c + new AVec(_qRadius));
        _world.QueryAABB(_circleQuery, ref box);
        // Lets go of the caller's array, so the world doesn't keep it alive.
        _qResults = [];
        return _qCount;
    }

    private bool PointQuery(Fixture f)
    {
        // Returning true means carry on with the next fixture, not that this one matched.
        if (f.Tag is not Collider2D c || !_qFilter.Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        if (!ShapeMath.TestPoint(f.Shape, xf, _qPoint)) return true;
        return Collect(c);
    }

    private bool CircleQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !_qFilter.Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        if (!ShapeMath.CircleOverlaps(_qPoint, _qRadius, f.Shape, xf)) return true;
        return Collect(c);
    }

    /// <summary>Adds a collider once; false stops the query when the buffer is full.</summary>
    private bool Collect(Collider2D c)
    {
        if (_qList is not null)
        {
            if (!_qList.Contains(c)) _qList.Add(c);
            return true;
        }
        // A collider with several fixtures can be reported more than once; scanning the filled
        // part keeps it to one slot.
        for (int i = 0; i < _qCount; i++)
            if (_qResults[i] == c) return true;
        _qResults[_qCount++] = c;
        // With a one-slot array the first hit already returns false and ends the search.
        return _qCount < _qResults.Length;
    }
}
