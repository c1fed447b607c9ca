/*
 * Carries one piece over the platform, away from it and back to another spot, checking that the
 * ghost's collider follows its visibility and position while its body stays unsimulated.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Probe;

/// <summary>The landing ghost hidden and shown again as the finger comes and goes over the platform.</summary>
public class GhostColliderTests : IDisposable
{
    private readonly GameSession _s = new(tutorialPassed: true);
    public void Dispose() => _s.Dispose();

    private MoveSnapper Snapper => _s.Find<MoveSnapper>();

    [Fact]
    public void The_ghost_hidden_and_shown_again_has_its_collider_on_the_new_spot_out_of_the_simulation()
    {
        _s.Press(1);
        _s.CarryTo(1, new Vector2(0.2f, 1.4f));
        var ghost = Snapper.ShapeShadowGhost!;
        Assert.True(ghost.ActiveSelf);
        var collider = ghost.GetComponent<PolygonCollider2D>()!;
        var firstSpot = ghost.Transform.Position;

        _s.CarryTo(1, new Vector2(0f, 9f));
        Assert.False(ghost.ActiveSelf);
        // Hiding must also take the collider out of point queries, or the old spot would still
        // answer.
        Assert.False(collider.OverlapPoint(firstSpot.XY()));

        _s.CarryTo(1, new Vector2(2.2f, 1.4f));
        Assert.True(ghost.ActiveSelf);
        var spot = ghost.Transform.Position;
        // The finger moved 2 units sideways. Requiring more than 1.5 makes the half-unit tolerance
        // below meaningful, since a collider left at the first spot would fall outside it.
        Assert.True(MathF.Abs(spot.X - firstSpot.X) > 1.5f, $"the ghost did not move: {firstSpot} -> {spot}");
        Assert.InRange(collider.Bounds.Center.X - spot.X, -0.5f, 0.5f);
        Assert.InRange(collider.Bounds.Center.Y - spot.Y, -0.5f, 0.5f);
        Assert.False(ghost.GetComponent<RigidBody2D>()!.Simulated);
        // Out of the simulation: the tower's scans never find the ghost.
        var hits = new Collider2D[64];
        var filter = new ContactFilter2D { UseTriggers = true };
        // Triggers and all layers are let through, so the filter cannot be why the ghost is
        // absent.
        filter.SetLayerMask(Layers.Everything);
        int n = Physics2D.OverlapCircle(spot.XY(), 3f, filter, hits);
        Assert.DoesNotContain(collider, hits.Take(n));
    }
}
