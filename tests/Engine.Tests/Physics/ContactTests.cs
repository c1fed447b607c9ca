/*
 * Checks which enter, leave and hit calls colliders get, and how often. A logging component writes
 * each call as a line of text into one static list; the tests build a scene, run it for some
 * simulated seconds and compare the list with the expected lines. Only objects that carry the
 * logger add lines, so an expected list also depends on which side has one.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

/// <summary>Writes every contact call it gets, with the other side's name.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// One list for all loggers keeps the calls of different objects in the order they came. It
    /// outlives a test, so it has to be emptied before the next one.
    /// </summary>
    public static readonly List<string> Lines = [];

    protected internal override void OnTriggerEnter(Collider2D other) => Lines.Add($"{Name} enter {other.Name}");
    protected internal override void OnTriggerLeave(Collider2D other) => Lines.Add($"{Name} leave {other.Name}");

    protected internal override void OnCollisionEnter(Collision2D collision) =>
        Lines.Add($"{Name} hit {collision.Collider.Name} body {collision.RigidBody?.Name ?? "none"}");
}

public sealed class ContactTests : PhysicsScene
{
    /// <summary>
    /// The base constructor has already set up the host and layers when this clears the lines of
    /// the test before.
    /// </summary>
    public ContactTests() => ContactLog.Lines.Clear();

    /// <summary>
    /// A zone gets no rigid body, so it stays in place, and it always carries a logger.
    /// </summary>
    private BoxCollider2D MakeZone(string name, Vector2 position, Vector2 size)
    {
        var zone = MakeBox(name, position, size, Layer("Water"), body: false, trigger: true);
        zone.SceneObject.AddComponent<ContactLog>();
        return zone;
    }

    [Fact]
    public void A_four_part_body_falling_through_a_trigger_enters_once_and_leaves_once()
    {
        MakeZone("Zone", new Vector2(0f, 0f), new Vector2(8f, 2f));
        // Four separate squares in one collider: four fixtures, one collider pair.
        var piece = MakePiece("Piece", [(0, 0), (1, 0), (2, 0), (1, 1)], new Vector2(0f, 4f), boxSize: 0.6f);
        piece.SceneObject.AddComponent<ContactLog>();
        Assert.Equal(4, piece.FixtureCount);

        // The zone covers y from -1 to 1 and there is no ground, so the piece drops right through.
        // Calls made per fixture instead of per collider would show up as repeated lines.
        Run(3f);

        Assert.True(piece.Transform.Position.Y < -3f, $"the piece fell through: {piece.Transform.Position}");
        Assert.Equal(["Zone enter Piece", "Piece enter Zone", "Zone leave Piece", "Piece leave Zone"], ContactLog.Lines);
    }

    [Fact]
    public void Touching_triggers_report_every_collider_pair_once_each()
    {
        MakeZone("Zone A", new Vector2(-1f, 0f), new Vector2(2f, 2f));
        MakeZone("Zone B", new Vector2(1f, 0f), new Vector2(2f, 2f));
        // The zones meet at x = 0 and the ball spans -0.5 to 0.5, so it passes through both. It
        // has no logger, and the order between the zones is left open.
        var ball = MakeBox("Ball", new Vector2(0f, 3f), new Vector2(1f, 1f), Layer("Shape"));
        Run(1f);
        Assert.Single(ContactLog.Lines, "Zone A enter Ball");
        Assert.Single(ContactLog.Lines, "Zone B enter Ball");
        Assert.Single(ContactLog.Lines, "Zone A leave Ball");
        Assert.Single(ContactLog.Lines, "Zone B leave Ball");
    }

    [Fact]
    public void A_collider_destroyed_inside_a_trigger_gives_a_leave_and_no_call_on_the_destroyed_object()
    {
        MakeZone("Zone", Vector2.Zero, new Vector2(4f, 4f));
        var rock = MakeBox("Rock", Vector2.Zero, Vector2.One, Layer("Shape"));
        // Without gravity the rock stays inside the zone, so a leave can only come from destroying
        // it.
        rock.AttachedRigidBody!.GravityScale = 0f;
        rock.SceneObject.AddComponent<ContactLog>();
        Run(0.1f);
        Assert.Equal(["Zone enter Rock", "Rock enter Zone"], ContactLog.Lines);

        EngineObject.Destroy(rock.SceneObject);
        Run(0.1f);

        // The zone still learns the name of the rock, while the rock's own logger gets no matching
        // leave line.
        Assert.Equal(["Zone enter Rock", "Rock enter Zone", "Zone leave Rock"], ContactLog.Lines);
    }

    [Fact]
    public void A_disabled_collider_leaves_and_a_re_enabled_one_enters_again()
    {
        MakeZone("Zone", Vector2.Zero, new Vector2(4f, 4f));
        var rock = MakeBox("Rock", Vector2.Zero, Vector2.One, Layer("Shape"));
        rock.AttachedRigidBody!.GravityScale = 0f;
        Run(0.1f);
        rock.Enabled = false;
        Run(0.1f);
        rock.Enabled = true;
        Run(0.1f);
        Assert.Equal(["Zone enter Rock", "Zone leave Rock", "Zone enter Rock"], ContactLog.Lines);
    }

    [Fact]
    public void A_collision_enter_reaches_both_objects_once_with_the_incoming_side()
    {
        var ground = MakeGround(topY: 0f);
        ground.SceneObject.AddComponent<ContactLog>();
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 2f));
        piece.SceneObject.AddComponent<ContactLog>();
        Run(3f);
        // Sorted because the order of the two calls is left open. The ground has no rigid body,
        // hence "none" on the piece's side.
        Assert.Equal(["Ground hit Piece body Piece", "Piece hit Ground body none"], ContactLog.Lines.Order());
    }

    [Fact]
    public void A_full_contacts_kinematic_body_reports_a_static_trigger()
    {
        MakeZone("Zone", new Vector2(0f, 0f), new Vector2(2f, 2f));
        var mover = MakeBox("Mover", new Vector2(-4f, 0f), Vector2.One, Layer("Shape"));
        var rb = mover.AttachedRigidBody!;
        rb.BodyType = RigidBodyType2D.Kinematic;
        rb.FullKinematicContacts = true;
        // From x = -4 at 4 units per second the mover is at 0 after 1 s. With half a unit to each
        // side it meets the zone at x = -1.5 and is clear of it at 1.5, so the enter falls in the
        // first second and the leave in the second.
        rb.LinearVelocity = new Vector2(4f, 0f);
        Run(1f);
        Assert.InRange(rb.Position.X, -0.1f, 0.1f);
        Assert.Equal(["Zone enter Mover"], ContactLog.Lines);
        Run(1f);
        Assert.Equal(["Zone enter Mover", "Zone leave Mover"], ContactLog.Lines);
    }
}
