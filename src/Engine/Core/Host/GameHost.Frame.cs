using System.Reflection;

namespace StackTide.Engine;

// One frame, its calls by kind and the failure policy for component calls.
public sealed partial class GameHost
{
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
        MainThread.Drain(_reportPostedError ??= ReportPostedError);

        // 8. Tweens, scaled and unscaled.
        Tweens.Update(Clock.ScaledDeltaTime, Clock.UnscaledDeltaTime);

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

    // Made once: a method group passed as a delegate is a new object at every call.
    private Action<Exception>? _reportPostedError;

    private void ReportPostedError(Exception e)
    {
        Log.Error($"A posted call failed: {e}");
        ReportUnhandled(e);
        if (_rethrow) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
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
}
