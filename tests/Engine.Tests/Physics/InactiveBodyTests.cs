/*
 * Checks what happens to bodies and fixtures when their object is turned off, moved or destroyed
 * in that state, and turned on again. The tests look from two sides: world queries through
 * Physics2D and questions put to the collider itself. They differ for a body that is active but
 * not simulated, which only its own collider reports.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

/// <summary>An object turned off keeps its body and fixtures out of the world, and takes them up again when turned on.</summary>
public sealed class InactiveBodyTests : PhysicsScene
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_turned_off_leaves_the_world_and_comes_back_where_it_was_moved(bool simulated)
    {
        MakeGround(topY: 0f);
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 1f), simulated: simulated);
        Run(0.5f);
        var root = piece.SceneObject;
        var fixture = piece.Fixtures[0];

        root.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 1f)));
        // While the object is off even the collider itself denies the point, unlike an active
        // piece that is merely not simulated.
        Assert.False(piece.OverlapPoint(new Vector2(0f, 1f)));
        Run(0.5f);
        Assert.Equal(new Vector2(0f, 1f), root.Transform.Position.XY(), new Vec2Tolerance(0.05f));

        root.Transform.Position = new Vector3(3f, 6f, 0f);
        root.SetActive(true);
        Physics2D.SyncTransforms();
        // The same fixture, moved with the object: nothing was rebuilt.
        Assert.Same(fixture, piece.Fixtures[0]);
        Assert.True(piece.OverlapPoint(new Vector2(3f, 6f)));
        Assert.InRange(piece.Bounds.Center.Y, 5.9f, 6.1f);
        // The world query finds the piece only if its body is simulated, though the collider's own
        // answer above is true in both cases.
        Assert.Equal(simulated, Physics2D.OverlapPoint(new Vector2(3f, 6f)) == piece);

        Run(2f);
        // Simulated, it falls onto the ground's end; a body out of the simulation stays where it was put.
        if (simulated) Assert.InRange(root.Transform.Position.Y, -20f, 2f);
        else Assert.Equal(6f, root.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_piece_destroyed_while_off_leaves_nothing_in_the_world()
    {
        MakeGround(topY: 0f);
        // Brings the ground into the world first, so that the count taken next differs from later
        // ones only by the piece.
        Physics2D.SyncTransforms();
        int before = Host.Physics.LibraryBodyCount;
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 1f));
        Run(0.1f);
        Assert.Equal(before + 1, Host.Physics.LibraryBodyCount);

        piece.SceneObject.SetActive(false);
        EngineObject.Destroy(piece.SceneObject);
        // Destroying takes effect at the end of a frame, so one of zero length is run before
        // counting.
        Host.RunFrame(0f);
        Assert.Equal(before, Host.Physics.LibraryBodyCount);
        Assert.Empty(piece.Fixtures);
    }

    [Fact]
    public void A_child_collider_moved_while_off_is_rebuilt_where_it_now_is()
    {
        var root = new SceneObject("Root");
        var rb = root.AddComponent<RigidBody2D>();
        rb.Simulated = false;
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, keepWorldValues: false);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        Physics2D.SyncTransforms();
        Assert.True(box.OverlapPoint(Vector2.Zero));

        root.SetActive(false);
        // The child moves relative to its body, so a fixture kept from before would sit at the
        // wrong place. No sync is called before the checks: the collider has to answer for the new
        // offset by itself.
        child.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        root.SetActive(true);
        Assert.True(box.OverlapPoint(new Vector2(5f, 0f)));
        Assert.False(box.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// Equality within a distance. No useful hash can agree with it, since near points must hash
    /// alike, so the hash is a constant.
    /// </summary>
    private sealed class Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}
