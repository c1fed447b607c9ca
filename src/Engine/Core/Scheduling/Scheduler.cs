/*
 * Drives component routines and delayed calls from per-frame passes. Start runs a routine's first
 * step at once, and RunRoutines later resumes it through Advance, which works through a stack of
 * nested enumerators until one yields a wait. Delayed calls are kept by method name, checked by
 * Resolve when requested and invoked by RunDueCalls. Stopping or cancelling just sets a flag,
 * because running bodies can do so while a list is being walked; flagged entries are removed at
 * the end of RunRoutines and in TakeDue.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace StackTide.Engine;

/// <summary>Runs timed routines and delayed calls by method name. Seconds count scaled time, so both stand still at time scale 0.</summary>
public sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    /// <summary>
    /// Static, so schedulers share it, and Resolve locks it. A null value records a failed lookup.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> _methods = [];

    private sealed class DelayedCall
    {
        public required Component Target;
        public required string Method;
        public double Due;
        public bool Cancelled;
    }

    internal Scheduler(GameHost host) => _host = host;

    public int RunningRoutineCount => _routines.Count(r => r.IsRunning);

    /// <summary>Delayed calls not yet run or cancelled.</summary>
    public int PendingCallCount => _calls.Count(c => !c.Cancelled && !c.Target.IsDestroyed);

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // A refused routine comes back already stopped, so a routine that yields it goes on
        // without waiting.
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.SceneObject == obj) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over; routines that already stepped this frame (started during its calls) wait for the next one.</summary>
    internal void RunRoutines()
    {
        // Routines started during the loop are appended beyond this count, and removal waits until
        // after it, so the indices stay valid.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // An inactive owner ends its routine for good; reactivating the object does not resume
            // it.
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (r.SteppedFrame == _host.Clock.FrameCount) continue;
            if (_host.Clock.ScaledTime < r.WakeScaled || _host.Clock.UnscaledTime < r.WakeUnscaled) continue;
            // Stop and a failed step do not call ResumeWaitersOf, so the waiters of such a routine
            // go on from here.
            if (r.Awaited is { IsRunning: true }) continue;
            Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        r.SteppedFrame = _host.Clock.FrameCount;
        r.WakeScaled = double.NegativeInfinity;
        r.WakeUnscaled = double.NegativeInfinity;
        r.Awaited = null;
        while (r.IsRunning && r._stack.Count > 0)
        {
            var top = r._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed: {e}");
                _host.ReportUnhandled(e);
                r.IsRunning = false;
                if (_host.RethrowComponentErrors) throw;
                return;
            }
            // A finished nested enumerator hands control back to the one below it in the same
            // step, without costing a frame.
            if (!more) { r._stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w: r.WakeScaled = _host.Clock.ScaledTime + w.Seconds; return;
                case WaitUnscaledSeconds w: r.WakeUnscaled = _host.Clock.UnscaledTime + w.Seconds; return;
                case Routine other: r.Awaited = other; if (!other.IsRunning) continue; return;
                case IEnumerator nested: r._stack.Push(nested); continue;
                default: return; // anything else waits one frame
            }
        }
        r.IsRunning = false;
        ResumeWaitersOf(r);
    }

    /// <summary>A routine that waits for another one goes on as soon as that one has finished, in the same frame.</summary>
    private void ResumeWaitersOf(Routine done)
    {
        // Indexed because Advance can append routines, which would break a foreach. Chains unwind
        // by recursion: when a resumed waiter finishes, Advance resumes its own waiters.
        for (int i = 0; i < _routines.Count; i++)
        {
            var w = _routines[i];
            if (w.Awaited != done || !w.IsRunning) continue;
            if (w.Owner.IsDestroyed || !w.Owner.SceneObject.ActiveInHierarchy) continue;
            Advance(w);
        }
    }

    internal void CallLater(Component target, string method, float delay)
    {
        // Resolving now reports a wrong name when the call is requested, and lets RunDueCalls rely
        // on a non-null method.
        if (Resolve(target.GetType(), method) is null)
        {
            Log.Error($"Trying to call method {target.GetType().Name}.{method} later, but it does not exist.");
            return;
        }
        // A negative delay counts as zero: at scaled time 10, a delay of -1 is due at 10.
        _calls.Add(new DelayedCall { Target = target, Method = method, Due = _host.Clock.ScaledTime + Math.Max(0f, delay) });
    }

    internal void CancelCalls(Component target, string? method)
    {
        foreach (var c in _calls)
            if (c.Target == target && (method is null || c.Method == method)) c.Cancelled = true;
    }

    internal bool IsCallPending(Component target, string method) =>
        _calls.Exists(c => !c.Cancelled && c.Target == target && c.Method == method);

    /// <summary>Runs the delayed calls that are due, in the order they were asked for.</summary>
    internal void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        // Most frames have calls waiting and none due: those frames look without allocating.
        var now = _host.Clock.ScaledTime;
        bool any = false;
        foreach (var c in _calls) any |= c.Cancelled || c.Due <= now;
        if (!any) return;
        foreach (var c in TakeDue(now))
        {
            // An earlier call of the same batch may have destroyed this target.
            if (c.Target.IsDestroyed) continue;
            try { Resolve(c.Target.GetType(), c.Method)!.Invoke(c.Target, null); }
            catch (TargetInvocationException e)
            {
                Log.Error($"Delayed call {c.Target.GetType().Name}.{c.Method} failed: {e.InnerException}");
                _host.ReportUnhandled(e.InnerException ?? e);
                // Reflection wraps the method's own exception; throwing the inner one through
                // ExceptionDispatchInfo keeps its original stack trace.
                if (_host.RethrowComponentErrors && e.InnerException is not null) ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    // Apart, so that the closure over now is made only on a frame that has calls to run or drop.
    private List<DelayedCall> TakeDue(double now)
    {
        var due = _calls.FindAll(c => !c.Cancelled && c.Due <= now);
        // Marking the taken calls lets one pass remove them together with the cancelled ones. They
        // leave the list before any of them runs, so a call scheduled by one of them waits for the
        // next RunDueCalls.
        foreach (var c in due) c.Cancelled = true;
        _calls.RemoveAll(static c => c.Cancelled);
        return due;
    }

    internal void Forget(Component c)
    {
        foreach (var call in _calls) if (call.Target == c) call.Cancelled = true;
        foreach (var r in _routines) if (r.Owner == c) r.IsRunning = false;
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name), out var m)) return m;
            // GetMethod on a derived type does not return private methods of its bases, so each
            // level is searched by itself, most derived first; Type.EmptyTypes admits only
            // parameterless methods.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            return _methods[(type, name)] = m;
        }
    }
}
