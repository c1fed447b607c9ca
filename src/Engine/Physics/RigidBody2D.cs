using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using static StackTide.Engine.AetherVectors;

namespace StackTide.Engine;

public enum RigidBodyType2D { Dynamic, Kinematic, Static }

public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>A 2D rigid body: the colliders on its object and below it move with it.</summary>
public sealed class RigidBody2D : Component
{
    private RigidBodyType2D _bodyType = RigidBodyType2D.Dynamic;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _interpolation;
    private CollisionDetectionMode2D _collisionDetection = CollisionDetectionMode2D.Discrete;
    private bool _freezeRotation;
    private bool _fullKinematicContacts;
    private Vector2 _linearVelocity;
    private float _angularVelocity;

    [NotCloned] internal Body? Body;
    /// <summary>The body kept, out of the simulation and with its fixtures, while the object is inactive.</summary>
    [NotCloned] internal Body? ParkedBody;
    [NotCloned] internal PhysicsWorld? World;
    // The pose last read from or written to the transform: a transform that differs from it was moved by code.
    [NotCloned] internal Vector2 SyncedPosition;
    [NotCloned] internal float SyncedAngle;
    // Poses before and after the latest step, for drawing between steps.
    [NotCloned] internal Vector2 PrevPosition, CurrPosition;
    [NotCloned] internal float PrevAngle, CurrAngle;

    public RigidBodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body is not null) ApplyBodyType(Body);
        }
    }

    /// <summary>Off: the body and its colliders take no part in the world and queries do not find them.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (Body is not null)
            {
                World!.SyncAll();
                Body.Enabled = value;
                if (value) Body.Awake = true;
            }
        }
    }

    public float GravityScale { get => _gravityScale; set => _gravityScale = value; }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Body is not null) Body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (Body is not null) Body.AngularDamping = value; }
    }

    /// <summary>On: the transform is drawn between the last two steps' poses.</summary>
    public bool Interpolation { get => _interpolation; set => _interpolation = value; }

    public CollisionDetectionMode2D CollisionDetection
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (Body is not null) ApplyDetection(Body); }
    }

    /// <summary>A kinematic body that also reports contacts with static and kinematic bodies.</summary>
    public bool FullKinematicContacts { get => _fullKinematicContacts; set => _fullKinematicContacts = value; }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    public Vector2 LinearVelocity
    {
        get => Body is null ? _linearVelocity : ToNum(Body.LinearVelocity);
        set
        {
            _linearVelocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = ToAe(value);
                if (value != Vector2.Zero) Body.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * Mathx.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value * Mathx.Deg2Rad;
                if (value != 0f) Body.Awake = true;
            }
        }
    }

    /// <summary>Mass from the colliders' areas (density 1).</summary>
    internal float Mass => Body?.Mass ?? 0f;

    /// <summary>The body's own pose in the world (the transform may show an interpolated one).</summary>
    internal Vector2 Position => Body is null ? Transform.Position.XY() : ToNum(Body.Position);

    /// <summary>Degrees, counter-clockwise.</summary>
    internal float Rotation => Body is null ? Transform.Angle : Body.Rotation * Mathx.Rad2Deg;

    internal bool IsAwake => Body is { Awake: true, Enabled: true };

    // ---- engine side ----

    internal override void EngineEnable()
    {
        var host = SceneObject.Host;
        if (host is null) return;
        World = host.Physics;
        if (!World.UnparkBody(this)) World.AddBody(this);
    }

    // An object turned off and on again (the landing ghost, each time it shows) keeps its body and fixtures, so
    // showing it builds nothing; disabling the component itself or destroying the object lets them go.
    internal override void EngineDisable()
    {
        if (!SceneObject.ActiveInHierarchy) World?.ParkBody(this);
        else World?.RemoveBody(this);
    }

    internal override void EngineDestroy() => World?.DropParked(this);

    internal override void EngineAfterClone()
    {
        // A copy starts at rest, like a freshly placed body.
        _linearVelocity = Vector2.Zero;
        _angularVelocity = 0f;
    }

    internal void ApplyAll(Body b)
    {
        ApplyBodyType(b);
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = true; // gravity is ours, scaled per body
        b.SleepingAllowed = true;
        ApplyDetection(b);
        b.LinearVelocity = ToAe(_linearVelocity);
        b.AngularVelocity = _angularVelocity * Mathx.Deg2Rad;
        b.Enabled = _simulated;
    }

    private void ApplyBodyType(Body b)
    {
        b.BodyType = _bodyType switch
        {
            RigidBodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        World?.OnBodyTypeChanged(this);
    }

    private void ApplyDetection(Body b)
    {
        bool continuous = _collisionDetection == CollisionDetectionMode2D.Continuous;
        b.IgnoreCCD = !continuous;
        b.IsBullet = continuous;
    }
}
