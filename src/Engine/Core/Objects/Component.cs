using System.Collections;

namespace StackTide.Engine;

/// <summary>Behaviour attached to a scene object. Override the calls a component needs; the engine only calls overridden ones.</summary>
/// <remarks>
/// The calls, in the order a component meets them (the frame's phases are in <see cref="GameHost.RunFrame"/>):
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component is on an active object (added to one, or its object first
/// turns active); inside a scene load or a copy, only after every object and field of it is set.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the component and its object become active or stop
/// being so; enabling follows creation at once, disabling also precedes destruction.</item>
/// <item><see cref="OnFirstFrame"/>: once, before its first <see cref="OnFrame"/>, at the first per-frame phase after it
/// was first enabled; every other component created with it has had its creation call.</item>
/// <item><see cref="OnFrame"/>: every frame while enabled, after the physics steps and the touches, by execution order.</item>
/// <item><see cref="OnLateFrame"/>: every frame after every <see cref="OnFrame"/>, the routines, the delayed calls and the tweens.</item>
/// <item><see cref="OnPhysicsStep"/>: before each fixed step of the world (0 to 3 a frame), at the start of the frame,
/// once the component has had its first-frame call; the time it reads is the fixed step's.</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerLeave"/>, <see cref="OnCollisionEnter"/>: after the world step
/// that began or ended the touch, never from inside the physics library, so bodies may be moved, made and destroyed;
/// to the enabled components of the collider's object and of its body's object.</item>
/// <item><see cref="OnApplicationFocus"/>: when the window gains or loses focus, between frames, to enabled components.</item>
/// <item><see cref="OnDestroyed"/>: once, after <see cref="OnDisable"/>, at the end of the frame its destruction falls
/// due in (asked for, or its delay of scaled time ran out), at once for DestroyImmediate, or when its scene is
/// unloaded; only for a component that was created.</item>
/// </list>
/// A call that throws is logged with its type and object and the frame goes on (tests rethrow it).
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public override string Name { get => _sceneObject?.Name ?? ""; set { if (_sceneObject is not null) _sceneObject.Name = value; } }
    internal string Tag => SceneObject.Tag;

    // Lifecycle bookkeeping, owned by the host.
    [NotCloned] internal bool Created;
    [NotCloned] internal bool Started;
    [NotCloned] internal bool EnabledCalled;
    [NotCloned] internal bool StartQueued;
    [NotCloned] internal long Sequence;
    [NotCloned] internal int OverriddenCalls;
    [NotCloned] internal int ExecutionOrder;

    /// <summary>Whether the component's calls run; toggling it calls the enabling and disabling hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Host?.OnComponentEnabledChanged(this);
        }
    }

    internal bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && Created;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    // ---- the calls ----

    /// <summary>When the component is created (before the first frame of any component of its scene).</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>When the component and its object become active; right after creation the first time.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>When the component or its object stops being active, and before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Before the component's first per-frame call.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while enabled, after the physics steps and the touches.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame after the per-frame calls, routines, delayed calls and tweens (cameras follow here).</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Before each fixed world step; may run 0 to 3 times a frame.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Once, at the end of the frame the component or its object was destroyed in, after its disabling call.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>After the world step in which another collider began to overlap this trigger (or this collider a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    /// <summary>After the world step in which that overlap ended.</summary>
    protected internal virtual void OnTriggerLeave(Collider2D other) { }
    /// <summary>After the world step in which two solid colliders began to touch.</summary>
    protected internal virtual void OnCollisionEnter(Collision2D collision) { }
    /// <summary>When the application loses or regains the user's focus (the window's focus, on a desktop).</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Engine components react to their object's layer changing (physics filters).</summary>
    internal virtual void OnLayerChanged() { }

    // Engine-side hooks for engine components (renderers, bodies), run around the public calls.
    internal virtual void EngineCreate() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    /// <summary>Called on a fresh copy after its fields were cloned, to drop engine state tied to the original.</summary>
    internal virtual void EngineAfterClone() { }

    // ---- helpers ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed routines and delayed calls ----

    /// <summary>Starts a timed routine: it runs at once up to its first yield, then each frame after the per-frame calls.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameHost.Current.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) GameHost.Current.Scheduler.Stop(routine);
    }

    internal void StopAllRoutines() => GameHost.Current.Scheduler.StopAll(this);

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void CallLater(string methodName, float delay) => GameHost.Current.Scheduler.CallLater(this, methodName, delay);

    /// <summary>Cancels every pending delayed call of that name on this component.</summary>
    public void CancelCalls(string methodName) => GameHost.Current.Scheduler.CancelCalls(this, methodName);

    internal bool IsCallPending(string methodName) => GameHost.Current.Scheduler.IsCallPending(this, methodName);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_sceneObject?.Host is { } host) host.DestroyComponentNow(this);
        else
        {
            IsDestroyed = true;
            _sceneObject?.Detach(this);
        }
    }
}
