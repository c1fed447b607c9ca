using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using StackTide.Engine;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace StackTide.Bench;

/// <summary>Something the timing loops can step one fixed step at a time and count afterwards.</summary>
internal interface IStepper
{
    void Step(int n);
    CostBench.Stats Counts();
}

/// <summary>A body to copy into the bare world: its pose and its convex fixtures in the body's frame.</summary>
internal readonly record struct BodyCopy(AVec Position, float Angle, Shape[] Shapes, float Friction)
{
    public static BodyCopy Of(RigidBody2D rb)
    {
        var body = rb.Body!;
        var shapes = new List<Shape>();
        float friction = 0f;
        foreach (var f in body.FixtureList)
        {
            shapes.Add(f.Shape.Clone());
            friction = f.Friction;
        }
        return new BodyCopy(body.Position, body.Rotation, [.. shapes], friction);
    }
}

/// <summary>
/// The same fixtures, friction, damping and gravity as the game's pieces, as bare bodies on a bare ground box in a
/// bare Aether world stepped with our substeps and iterations: the library's own cost.
/// </summary>
internal sealed class BareWorld : IStepper
{
    private readonly AWorld _world = new(new AVec(0f, -9.81f * 4.5f));
    private readonly List<Body> _bodies;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = PhysicsWorld.VelocityIterations,
        PositionIterations = PhysicsWorld.PositionIterations,
        TOIVelocityIterations = PhysicsWorld.VelocityIterations,
        TOIPositionIterations = PhysicsWorld.PositionIterations,
        AutoClearForces = true,
    };

    public BareWorld(List<BodyCopy> copies, float groundTop, float groundWidth)
    {
        var ground = _world.CreateBody(new AVec(0f, groundTop - 0.5f), 0f, BodyType.Static);
        ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(groundWidth / 2f, 0.5f), 1f)).Friction = 0.6f;
        // As the game's static bodies: no time-of-impact sweep of discrete pieces against the ground.
        ground.IgnoreCCD = true;
        _bodies = new List<Body>(copies.Count);
        foreach (var c in copies)
        {
            var b = _world.CreateBody(c.Position, c.Angle, BodyType.Dynamic);
            b.LinearDamping = 0.15f;
            b.AngularDamping = 0.8f;
            b.IgnoreCCD = true;
            b.SleepingAllowed = true;
            foreach (var s in c.Shapes)
            {
                var f = b.CreateFixture(s.Clone());
                f.Friction = c.Friction;
                f.Restitution = 0f;
            }
            _bodies.Add(b);
        }
    }

    public void Step(int n)
    {
        float h = Clock.FixedStep / PhysicsWorld.Substeps;
        for (int i = 0; i < n; i++)
            for (int s = 0; s < PhysicsWorld.Substeps; s++) _world.Step(h, ref _iterations);
    }

    public void KeepAwake()
    {
        foreach (var b in _bodies) b.SleepingAllowed = false;
    }

    public CostBench.Stats Counts()
    {
        int awake = _bodies.Count(b => b.Awake);
        int touching = 0, pairs = 0;
        foreach (var c in _world.ContactList)
        {
            pairs++;
            if (c.IsTouching) touching++;
        }
        return new CostBench.Stats(0, 0, 0, awake, _bodies.Count - awake, touching, pairs);
    }
}
