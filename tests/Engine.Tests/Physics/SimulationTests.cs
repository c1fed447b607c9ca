/*
 * Runs physics scenes through the host frame by frame and checks where bodies end up: resting on a
 * layer, standing in a column, teleported, interpolated, frozen, scaled or copied. A test builds
 * its ground and pieces with the inherited helpers, advances time, then reads the collider's
 * transform (the drawn pose) or the attached rigid body (the simulated pose). The two can differ
 * between steps, so it matters which of them an assertion reads. Changes made by code between
 * frames are checked only after at least one more frame has run.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Engine.Tests.Physics;

public sealed class SimulationTests : PhysicsScene
{
    [Theory]
    [InlineData("Shape", true)]
    [InlineData("Default", true)]
    [InlineData("ShapeTray", false)]
    [InlineData("NoCollide", false)]
    public void Only_colliding_layers_rest_on_the_ground(string layer, bool rests)
    {
        MakeGround(topY: 0f);
        // An O piece is two units tall with its centre in the middle, so resting on ground at y =
        // 0 means a centre at y = 1. Spawned at 2, it drops one unit and has the remaining time to
        // settle.
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 2f), layer: layer);
        Run(2f);
        float y = piece.Transform.Position.Y;
        // Two seconds of free fall cover almost 20 units, so a piece that meets no ground ends
        // near -17 and passes the -5 limit by a wide margin.
        if (rests) Assert.InRange(y, 0.95f, 1.05f);
        else Assert.True(y < -5f, $"fell through: {y}");
    }

    [Fact]
    public void Moving_a_piece_to_a_colliding_layer_takes_effect_on_its_fixtures()
    {
        MakeGround(topY: 0f);
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 1.5f), layer: "NoCollide");
        Run(0.2f);
        // Partly through the ground by now; once it collides, the solver pushes it back up onto it.
        piece.SceneObject.Layer = Layer("Shape");
        // If the fixtures kept the layer they were created with, the piece would fall on through
        // these two seconds and end far below the range.
        Run(2f);
        Assert.InRange(piece.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_column_of_boxes_stands_after_twenty_seconds()
    {
        MakeGround(topY: 0f);
        var pieces = new List<PolygonCollider2D>();
        // Centres start at 1, 3, 5, 7 and 9, so the two-unit pieces touch from the start and no
        // drop disturbs the column.
        for (int i = 0; i < 5; i++) pieces.Add(MakePiece($"O{i}", OCells, new Vector2(0f, 1f + 2f * i)));
        Run(20f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Transform.Position;
            Assert.InRange(p.X, -0.05f, 0.05f);
            // Each resting contact keeps the solver's skin of about 0.015 between the shapes.
            Assert.InRange(p.Y, 1f + 2f * i - 0.05f, 1f + 2f * i + 0.02f * (i + 1));
            // Angles are in degrees, so the column may lean by at most one degree either way.
            Assert.InRange(Mathx.WrapAngle(pieces[i].Transform.Angle), -1f, 1f);
        }
    }

    [Fact]
    public void Moving_the_transform_by_code_teleports_the_body()
    {
        MakeGround(topY: 0f);
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 1f));
        Run(1f);
        var rb = piece.AttachedRigidBody!;

        piece.Transform.Position = new Vector3(4f, 10f, 0f);
        piece.Transform.Angle = 90f;
        // One fixed step is enough for the body to take over the pose set on the transform.
        // Gravity acts within that same step, which is why the height below may be slightly under
        // 10.
        Host.RunFrame(Clock.FixedStep);

        Assert.InRange(rb.Position.X, 3.99f, 4.01f);
        Assert.InRange(rb.Position.Y, 9.9f, 10f);
        Assert.Equal(90f, rb.Rotation, 2);
        // The point lies half a unit below the new centre, inside the moved shape. Together with
        // the empty result at the old centre it shows that queries follow the teleport too.
        Assert.Equal([piece], Physics2D.OverlapPointAll(new Vector2(4f, 9.5f)));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0f, 1f)));
        // It falls from its new place, so our own pose write-back is not mistaken for another move.
        Run(0.5f);
        // Half a second of fall is about 1.2 units, from 10 to roughly 8.8. A body reset to its
        // written pose each frame would stay near 10.
        Assert.True(rb.Position.Y < 9f);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_steps_without_being_pulled_back()
    {
        // There is no ground here, so the body falls freely for the whole loop and its height can
        // only decrease.
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 100f));
        var rb = piece.AttachedRigidBody!;
        // Infinity lets the first frame pass, as there is no earlier drawn height to compare with.
        float last = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            Host.RunFrame(1f / 120f); // a step every other frame
            float drawn = piece.Transform.Position.Y;
            Assert.True(drawn <= last, $"frame {i}: drawn {drawn} above {last}");
            // The body already holds the newest step while the drawn pose lies between the last
            // two, so a falling piece is drawn at or above its body. The small margin allows for
            // float rounding.
            Assert.True(drawn >= rb.Position.Y - 1e-4f, $"frame {i}: drawn {drawn} ahead of the body {rb.Position.Y}");
            last = drawn;
        }
        // 120 frames of 1/120 s make one second, a fall of about 4.9 units. Staying above 96 would
        // mean that the drawn pose had held the body back.
        Assert.True(rb.Position.Y < 96f);
    }

    [Fact]
    public void Time_scale_zero_freezes_physics()
    {
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 10f));
        Run(0.5f);
        var rb = piece.AttachedRigidBody!;
        var pos = rb.Position;
        var drawn = piece.Transform.Position;
        Time.TimeScale = 0f;
        Host.RunFrames(60);
        // Equality is exact on purpose: with no scaled time passing, neither the body nor its
        // interpolated pose may shift at all.
        Assert.Equal(pos, rb.Position);
        Assert.Equal(drawn, piece.Transform.Position);
        Time.TimeScale = 1f;
        Run(0.2f);
        Assert.True(rb.Position.Y < pos.Y);
    }

    [Fact]
    public void Gravity_scale_and_damping_shape_the_fall()
    {
        float FallIn(float seconds, float scale, float damping)
        {
            // Scale and damping also set x, giving 100, 450, 114 and 0 for the four calls, so
            // every box falls in a column of its own. Starting at y = 0 makes the negated height
            // the distance fallen.
            var box = MakeBox($"B{scale}{damping}", new Vector2(100f * scale + damping * 7f, 0f), Vector2.One, Layer("Shape"));
            var rb = box.AttachedRigidBody!;
            rb.GravityScale = scale;
            rb.LinearDamping = damping;
            Run(seconds);
            float fall = -rb.Position.Y;
            // Removed at once rather than at a later frame, so the next call starts without this
            // box.
            EngineObject.DestroyImmediate(box.SceneObject);
            return fall;
        }

        float plain = FallIn(1f, 1f, 0f);
        Assert.InRange(plain, 4.8f, 5.0f); // ½ g t²
        // Distance grows in proportion to gravity, so a scale of 4.5 should give about 4.5 times
        // the plain fall whatever the exact gravity is.
        Assert.InRange(FallIn(1f, 4.5f, 0f) / plain, 4.4f, 4.6f);
        // With damping 2 the fall over one second works out at about 0.57 of the undamped one,
        // well under the 0.7 limit.
        Assert.True(FallIn(1f, 1f, 2f) < plain * 0.7f);
        Assert.Equal(0f, FallIn(1f, 0f, 0f), 4);
    }

    [Fact]
    public void A_copy_of_a_piece_has_its_own_body_and_shares_its_material()
    {
        MakeGround(topY: 0f);
        var piece = MakePiece("Piece", OCells, new Vector2(0f, 1f));
        Run(0.5f);

        var copyRoot = SceneObject.Instantiate(piece.SceneObject);
        // The copy starts in the original's place, so it is moved before any step can make the two
        // overlap and push each other apart.
        copyRoot.Transform.Position = new Vector3(5f, 5f, 0f);
        var copy = copyRoot.GetComponent<PolygonCollider2D>()!;
        Host.RunFrame(Clock.FixedStep);

        Assert.NotSame(piece.AttachedRigidBody, copy.AttachedRigidBody);
        Assert.Same(piece.SharedMaterial, copy.SharedMaterial);
        Assert.Equal(piece.GetPath(0), copy.GetPath(0));
        Assert.Equal(1, copy.FixtureCount);
        // Two bodies for two pieces: the ground built above does not add to this count.
        Assert.Equal(2, Host.Physics.BodyCount);
        Assert.True(copy.AttachedRigidBody!.Position.Y < 5f);
        Assert.InRange(piece.AttachedRigidBody!.Position.Y, 0.95f, 1.05f);

        EngineObject.Destroy(copyRoot);
        // Destroy is deferred, so a frame has to pass before the body and its fixtures are gone.
        Host.RunFrame(Clock.FixedStep);
        Assert.Equal(1, Host.Physics.BodyCount);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5f, 4.5f)));
    }
}
