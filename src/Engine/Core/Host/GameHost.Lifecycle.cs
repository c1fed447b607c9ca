namespace StackTide.Engine;

// Creation, enabling, focus and destruction calls kept in line with the objects' active state.
public sealed partial class GameHost
{
    /// <summary>Whether the application has the user's focus (the window's, on a desktop).</summary>
    internal bool HasFocus { get; private set; } = true;

    /// <summary>Tells every live component that the application lost or regained focus; repeats of the same state are ignored.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        TellFocus(hasFocus);
    }

    // Its own method, so the closure over the focus is made only when it changed: the window tells it every frame.
    private void TellFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        MakeCurrent();
        foreach (var o in _objects.ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
                if (c.EnabledCalled && !c.IsDestroyed) Guard(c, x => x.OnApplicationFocus(hasFocus));
        }
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = ++_sequence;
        // The type's calls and order are looked up once, not on every pass of the frame.
        var (overrides, order) = InfoOf(c.GetType());
        c.OverriddenCalls = (int)overrides;
        c.ExecutionOrder = order;
        if (overrides != Overrides.None)
        {
            _behaviours.Add(c);
            _behavioursDirty = true;
        }
        Reconcile(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive) => ReconcileTree(obj);
    internal void OnParentChanged(SceneObject obj) => ReconcileTree(obj);
    internal void OnComponentEnabledChanged(Component c) => Reconcile(c);

    private void ReconcileTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) Scheduler.StopAllOf(root);
        // Copies, as the calls may add or remove components and children; pooled, as the landing ghost comes and goes
        // on many drag frames.
        var components = root.ComponentList;
        int n = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(copy, 0);
        try
        {
            for (int i = 0; i < n; i++) Reconcile(copy[i]);
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        var children = root.Transform.Children;
        n = children.Count;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) kids[i] = children[i];
        try
        {
            for (int i = 0; i < n; i++) ReconcileTree(kids[i].SceneObject);
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
    }

    /// <summary>Brings one component's created and enabled state in line with its object's active state.</summary>
    private void Reconcile(Component c)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        bool active = obj.ActiveInHierarchy;
        if (active && !c.Created)
        {
            if (_deferDepth > 0)
            {
                if (!_deferred.Contains(c)) _deferred.Add(c);
                return;
            }
            c.Created = true;
            c.EngineCreate();
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed) return;
            active = obj.ActiveInHierarchy;
        }
        bool shouldEnable = active && c.Enabled && c.Created;
        if (shouldEnable && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.EngineEnable();
            Guard(c, static x => x.OnEnable());
            if (!c.Started && !c.StartQueued && !c.IsDestroyed)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!shouldEnable && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
            c.EngineDisable();
        }
    }

    /// <summary>Holds back creation calls until the scope ends, so a scene or a copy has all its fields set first.</summary>
    public IDisposable DeferCreationCalls()
    {
        _deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(GameHost host) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--host._deferDepth > 0) return;
            while (host._deferred.Count > 0)
            {
                var batch = host._deferred.ToArray();
                host._deferred.Clear();
                foreach (var c in batch) host.Reconcile(c);
            }
        }
    }

    internal void ScheduleDestroy(EngineObject o, float delay)
    {
        if (delay > 0f) _destroyLater.Add((o, Clock.ScaledTime + delay));
        else if (!o.IsDestroyPending)
        {
            o.IsDestroyPending = true;
            _destroyAtEnd.Add(o);
        }
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var tree = obj.Transform.SelfAndDescendants().Select(t => t.SceneObject).ToList();
        foreach (var o in tree)
            foreach (var c in o.ComponentList.ToArray())
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Guard(c, static x => x.OnDisable());
                    c.EngineDisable();
                }
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.Created) Guard(c, static x => x.OnDestroyed());
                c.EngineDestroy();
                c.IsDestroyed = true;
                Scheduler.Forget(c);
            }
            o.IsDestroyed = true;
        }
        obj.Transform.DetachFromParentForDestroy();
        foreach (var o in tree) _objects.Remove(o);
        _behavioursDirty = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
            c.EngineDisable();
        }
        if (c.Created) Guard(c, static x => x.OnDestroyed());
        c.EngineDestroy();
        c.IsDestroyed = true;
        c.SceneObject.Detach(c);
        Scheduler.Forget(c);
        _behavioursDirty = true;
    }

    /// <summary>Destroys every root object that does not survive scene loads (used by scene loading).</summary>
    internal void DestroyScene()
    {
        foreach (var root in _objects.Where(o => o.Transform.Parent is null && !o.SurvivesSceneLoads).ToList())
            DestroyObjectNow(root);
        _destroyAtEnd.RemoveAll(o => o.IsDestroyed);
        _destroyLater.RemoveAll(e => e.obj.IsDestroyed);
    }
}
