using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace StackTide.Engine;

/// <summary>
/// The 2D physics world of a host, on Aether.Physics2D: syncs moved transforms into bodies, steps in substeps,
/// writes poses back, and turns fixture contacts into per-collider-pair enter and leave calls after the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Substeps per fixed step and solver iterations: settings under which stacked towers stand.</summary>
    public const int Substeps = 4;
    public const int VelocityIterations = 20;
    public const int PositionIterations = 10;

    private readonly GameHost _host;
    private readonly AWorld _world;
    private readonly List<RigidBody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<CompositeCollider2D> _composites = [];
    private SolverIterations _iterations;
    private int _tableVersion = -1;
    private bool _syncing;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new AWorld(AVec.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _iterations = Iterations();
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _kinematicQuery = KinematicQuery;
    }

    /// <summary>Every count filled in: Aether's defaults leave forces uncleared and the time-of-impact counts at 0.</summary>
    internal static SolverIterations Iterations() => new()
    {
        VelocityIterations = VelocityIterations,
        PositionIterations = PositionIterations,
        TOIVelocityIterations = VelocityIterations,
        TOIPositionIterations = PositionIterations,
        AutoClearForces = true,
    };

    /// <summary>Applied by us to each awake dynamic body as mass × gravity × its gravity scale.</summary>
    internal Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal int BodyCount => _bodies.Count;

    /// <summary>Bodies in the physics library's world, ours and parked ones included.</summary>
    internal int LibraryBodyCount => _world.BodyList.Count;
}

