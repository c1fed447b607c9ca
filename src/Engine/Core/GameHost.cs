using System.Reflection;

namespace StackTide.Engine;

public sealed class HostOptions
{
    /// <summary>Folder of the settings file and the log; null keeps settings in memory and writes no log file.</summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Wall clock for the real-time readout; null counts frame times (deterministic, for tests).</summary>
    public Func<double>? RealTime { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Tests set this so a failing component call fails the test instead of only being logged.</summary>
    public bool RethrowComponentErrors { get; init; }
}

/// <summary>
/// One running engine: the scene graph, clocks, routines, physics, settings and input, stepped one frame at a time.
/// The window and the headless test host both drive it through <see cref="RunFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _threadCurrent;
    private static GameHost? _current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _behaviours = [];
    private readonly List<Component> _iteration = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _deferred = [];
    private readonly List<EngineObject> _destroyAtEnd = [];
    private readonly List<(EngineObject obj, double due)> _destroyLater = [];
    private readonly bool _rethrow;
    private int _deferDepth;
    private long _sequence;
    private bool _behavioursDirty;
    private double _fixedAccumulator;
    private bool _disposed;
    private bool _savedAtClose;

    /// <summary>Fixed steps one frame runs at most; the rest of a long frame's time is stepped in the frames after it.</summary>
    public const int MaxFixedStepsPerFrame = 3;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        DataDir = options.DataDir;
        _rethrow = options.RethrowComponentErrors;
        Clock = new Clock(options.RealTime);
        Random = new RandomSource(options.Seed);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        if (DataDir is not null) Log.OpenFile(DataDir);
        Settings = DataDir is null ? new SettingsStore() : new SettingsStore(DataDir);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(Clock);
        MainThread = new MainThreadQueue(() => Clock.UnscaledTime);
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>The running host.</summary>
    public static GameHost Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("no game host is running");
    public static GameHost? CurrentOrNull => _threadCurrent ?? _current;

    public string? DataDir { get; }
    internal bool RethrowComponentErrors => _rethrow;
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public SettingsStore Settings { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; } = new();
    public TweenManager Tweens { get; } = new();
    /// <summary>Callbacks of the outside services, run once a frame on the main thread.</summary>
    public MainThreadQueue MainThread { get; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Live objects, roots and children, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Called by the window when it is resized.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds of wall time (capped at 1/3 s).</summary>
    /// <remarks>The window draws the scene after this returns; the headless host does not draw.</remarks>
    public void RunFrame(float rawDelta)
    {
        MakeCurrent();
        // 1. Clocks: unscaled delta (capped), scaled delta, frame count.
        Clock.BeginFrame(rawDelta);

        // 2. Fixed steps, at most MaxFixedStepsPerFrame: components' physics steps, one world step, then the
        //    trigger and collision calls gathered during it. A long frame (the first one after loading, a hitch) is
        //    caught up a few steps a frame rather than in one burst of up to 16, which would make the next frame
        //    long too; time past a whole long frame is let go.
        _fixedAccumulator = Math.Min(_fixedAccumulator + Clock.ScaledDeltaTime, Clock.MaxFrameDelta);
        int steps = 0;
        while (_fixedAccumulator >= Clock.FixedStep - 1e-7 && steps++ < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Clock.FixedStep;
            Clock.FixedTime += Clock.FixedStep;
            Clock.InPhysicsStep = true;
            try
            {
                ForEachBehaviour(CallKind.PhysicsStep);
                Physics.Step(Clock.FixedStep);
                Physics.DispatchContactCalls();
            }
            finally { Clock.InPhysicsStep = false; }
        }
        // 3. Interpolated bodies are drawn between the last two steps.
        Physics.Interpolate((float)Math.Min(1.0, _fixedAccumulator / Clock.FixedStep));

        // 4. This frame's touches.
        Input.Poll();

        // 5. First-frame calls of components not started yet, then per-frame calls by execution order.
        RunStarts();
        ForEachBehaviour(CallKind.Frame);
        // 6. Timed routines, then delayed calls that are due.
        Scheduler.RunRoutines();
        Scheduler.RunDueCalls();
        // 7. The outside services' callbacks, posted from their threads.
        MainThread.Drain(ReportPostedError);

        // 8. Tweens, scaled and unscaled.
        Tweens.Update(Clock.ScaledDeltaTime, Clock.UnscaledDeltaTime);
        FrameSystems?.Invoke();

        // 9. Late-frame calls, by execution order.
        ForEachBehaviour(CallKind.LateFrame);

        // 10. Pending destructions (also delayed ones now due), then a scene load that was asked for.
        EndOfFrame();
    }

    public void RunFrames(int count, float delta = 1f / 60f)
    {
        for (int i = 0; i < count; i++) RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / delta - 1e-4f), delta);

    /// <summary>Systems stepped after the delayed calls and before the late-frame calls (tweens).</summary>
    public event Action? FrameSystems;

    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    private enum CallKind { Frame, LateFrame, PhysicsStep }

    [Flags]
    private enum Overrides { None = 0, Frame = 1, LateFrame = 2, PhysicsStep = 4 }

    private static readonly Dictionary<Type, (Overrides overrides, int order)> _typeInfo = [];

    private static (Overrides overrides, int order) InfoOf(Type t)
    {
        lock (_typeInfo)
        {
            if (_typeInfo.TryGetValue(t, out var info)) return info;
            var o = Overrides.None;
            if (Overridden(t, nameof(Component.OnFrame))) o |= Overrides.Frame;
            if (Overridden(t, nameof(Component.OnLateFrame))) o |= Overrides.LateFrame;
            if (Overridden(t, nameof(Component.OnPhysicsStep))) o |= Overrides.PhysicsStep;
            int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            return _typeInfo[t] = (o, order);
        }

        static bool Overridden(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
    }

    public static int ExecutionOrderOf(Type t) => InfoOf(t).order;

    private void ForEachBehaviour(CallKind kind)
    {
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(c => c.IsDestroyed);
            _behaviours.Sort(static (a, b) =>
            {
                int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
                return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
            });
            _behavioursDirty = false;
        }
        var want = kind switch { CallKind.Frame => Overrides.Frame, CallKind.LateFrame => Overrides.LateFrame, _ => Overrides.PhysicsStep };
        _iteration.Clear();
        _iteration.AddRange(_behaviours);
        foreach (var c in _iteration)
        {
            if (!c.Started || c.IsDestroyed || !c.EnabledCalled) continue;
            if ((c.OverriddenCalls & (int)want) == 0) continue;
            switch (kind)
            {
                case CallKind.Frame: Guard(c, static x => x.OnFrame()); break;
                case CallKind.LateFrame: Guard(c, static x => x.OnLateFrame()); break;
                default: Guard(c, static x => x.OnPhysicsStep()); break;
            }
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started || !c.EnabledCalled) continue;
                c.Started = true;
                Guard(c, static x => x.OnFirstFrame());
            }
        }
    }

    /// <summary>Runs a component call; a failure is logged (and rethrown when the host was asked to).</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!_rethrow)
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {e}");
            ReportUnhandled(e);
        }
    }

    /// <summary>An exception that game code let escape (a component call, a routine, a delayed or posted call), after it was logged.</summary>
    public event Action<Exception>? UnhandledException;

    public void ReportUnhandled(Exception e)
    {
        try { UnhandledException?.Invoke(e); }
        catch (Exception inner) { Log.Error($"Reporting an error failed: {inner.Message}"); }
    }

    private void ReportPostedError(Exception e)
    {
        Log.Error($"A posted call failed: {e}");
        ReportUnhandled(e);
        if (_rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    // ---- application focus ----

    /// <summary>Whether the application has the user's focus (the window's, on a desktop).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Tells every live component that the application lost or regained focus; repeats of the same state are ignored.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        MakeCurrent();
        foreach (var o in _objects.ToArray())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
                if (c.EnabledCalled && !c.IsDestroyed) Guard(c, x => x.OnApplicationFocus(hasFocus));
        }
    }

    private void EndOfFrame()
    {
        if (_destroyLater.Count > 0)
        {
            for (int i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (_destroyLater[i].due <= Clock.ScaledTime)
                {
                    _destroyAtEnd.Add(_destroyLater[i].obj);
                    _destroyLater.RemoveAt(i);
                }
            }
        }
        while (_destroyAtEnd.Count > 0)
        {
            var batch = _destroyAtEnd.ToArray();
            _destroyAtEnd.Clear();
            foreach (var o in batch) o.DestroyNow();
        }
        Scenes.RunPendingLoad();
    }

    // ---- lifecycle ----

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

    // ---- finding ----

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag) => _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    internal SceneObject? FindByName(string name)
    {
        foreach (var o in _objects) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every live component of type T on active objects.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy)
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy)
                foreach (var c in o.ComponentList)
                    if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Saves the settings and closes the log; the host stops being current. False when the settings changed and
    /// could not be saved, which the log reports in one line. Later calls answer the first call's result.
    /// </summary>
    public bool Close()
    {
        if (_disposed) return _savedAtClose;
        _disposed = true;
        _savedAtClose = Settings.Save();
        if (!_savedAtClose && Settings.UnreadableReason is not null)
            Log.Error($"The settings changed in this session were not saved: {Settings.FilePath} could not be read when the game started, and it was left as it was.");
        if (DataDir is not null) Log.CloseFile();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
        return _savedAtClose;
    }

    public void Dispose() => Close();
}
