using System.Collections;

namespace StackTide.Engine;

/// <summary>Behaviour attached to a scene object. Override the calls a component needs; the engine only calls overridden ones.</summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public override string Name { get => _sceneObject?.Name ?? ""; set { if (_sceneObject is not null) _sceneObject.Name = value; } }
    public string Tag => SceneObject.Tag;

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

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && Created;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    // ---- the calls ----

    /// <summary>When the component is created (before the first frame of any component of its scene).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before the component's first per-frame call.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerLeave(Collider2D other) { }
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
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- timed routines and delayed calls ----

    /// <summary>Starts a timed routine: it runs at once up to its first yield, then each frame after the per-frame calls.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameHost.Current.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) GameHost.Current.Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => GameHost.Current.Scheduler.StopAll(this);

    /// <summary>Calls this component's own parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void CallLater(string methodName, float delay) => GameHost.Current.Scheduler.CallLater(this, methodName, delay);

    /// <summary>Cancels every pending delayed call of that name on this component.</summary>
    public void CancelCalls(string methodName) => GameHost.Current.Scheduler.CancelCalls(this, methodName);

    public void CancelAllCalls() => GameHost.Current.Scheduler.CancelCalls(this, null);

    public bool IsCallPending(string methodName) => GameHost.Current.Scheduler.IsCallPending(this, methodName);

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
