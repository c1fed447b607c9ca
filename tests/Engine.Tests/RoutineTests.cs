using System.Collections;

namespace StackTide.Engine.Tests;

public sealed class RoutineTests : HostTest
{
    /// <summary>Runs the routine it is given on its first per-frame call, or when told to.</summary>
    private sealed class Runner : Component
    {
        /// <summary>
        /// Used only when the runner starts on its first frame. Otherwise the test passes its own
        /// enumerator to StartRoutine and this one never runs.
        /// </summary>
        public Func<Runner, IEnumerator>? Body;
        public bool StartOnFirstFrame;
        public Routine? Running;

        protected internal override void OnFrame()
        {
            if (!StartOnFirstFrame) return;
            // Cleared before the start, so the body runs once and not again on every later frame.
            StartOnFirstFrame = false;
            Running = StartRoutine(Body!(this));
        }

        /// <summary>
        /// Reached by name through CallLater, so the tests refer to it with nameof rather than
        /// calling it.
        /// </summary>
        public void Ping() => Journal.Add($"ping@{Time.FrameCount}");
        public void Pong() => Journal.Add($"pong@{Time.FrameCount}");
    }

    private static void Mark(string what) => Journal.Add($"{what}@{Time.FrameCount}");

    private Runner NewRunner(Func<Runner, IEnumerator> body, bool onFirstFrame = false)
    {
        var r = new SceneObject("runner").AddComponent<Runner>();
        r.Body = body;
        r.StartOnFirstFrame = onFirstFrame;
        return r;
    }

    /// <summary>
    /// Marks one step per frame and then "end" in the frame after the last step. With zero steps it
    /// would mark "end" without waiting.
    /// </summary>
    private static IEnumerator Counting(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Mark($"step{i}");
            yield return null;
        }
        Mark("end");
    }

    [Fact]
    public void Waiting_one_frame_from_a_frame_call_resumes_on_the_next_frame()
    {
        NewRunner(_ => Counting(2), onFirstFrame: true);
        Frames(4);
        Assert.Equal(["step0@1", "step1@2", "end@3"], Journal.Take());
    }

    [Fact]
    public void A_routine_started_between_frames_runs_to_its_first_wait_at_once()
    {
        var r = NewRunner(_ => Counting(1));
        r.StartRoutine(Counting(1));
        Assert.Equal(["step0@0"], Journal.Take());
        Frame();
        Assert.Equal(["end@1"], Journal.Take());
    }

    /// <summary>
    /// The second wait starts counting only when the first one is over, so the delays add up: four
    /// frames, then two more.
    /// </summary>
    private static IEnumerator Timed()
    {
        Mark("start");
        yield return new WaitSeconds(0.25f); // four frames of 1/16 s
        Mark("scaled");
        yield return new WaitUnscaledSeconds(0.125f);
        Mark("unscaled");
    }

    [Fact]
    public void Waiting_seconds_counts_scaled_time()
    {
        NewRunner(_ => Timed(), onFirstFrame: true);
        Frames(8);
        Assert.Equal(["start@1", "scaled@5", "unscaled@7"], Journal.Take());
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_unscaled_waits_and_frame_waits_run_on()
    {
        var r = NewRunner(_ => Timed());
        r.StartRoutine(Timed());
        r.StartRoutine(Counting(2));
        Time.TimeScale = 0f;
        Frames(20);
        // The timed routine stays in its scaled wait for all 20 frames, while the one that waits
        // by frames finishes as usual.
        Assert.Equal(["start@0", "step0@0", "step1@1", "end@2"], Journal.Take());
        // A frame of 1/16 s and its sums are exact in binary floating point, so the quotient can
        // be compared with 20 without a tolerance.
        Assert.Equal(20, Time.UnscaledTime / Dt);
        Assert.Equal(0f, Time.ScaledTime);

        Time.TimeScale = 1f;
        Frames(6);
        // The frozen frames count for nothing: the 0.25 s wait needs the four frames 21 to 24, and
        // the unscaled 0.125 s after it ends at 26.
        Assert.Equal(["scaled@24", "unscaled@26"], Journal.Take());
    }

    [Fact]
    public void A_stopped_routine_goes_no_further()
    {
        var r = NewRunner(_ => Counting(10));
        var routine = r.StartRoutine(Counting(10));
        Frames(2);
        r.StopRoutine(routine);
        Frames(3);
        // Step 2 ran in frame 2 before the stop. The three frames after it add nothing, not even
        // the closing "end".
        Assert.Equal(["step0@0", "step1@1", "step2@2"], Journal.Take());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void StopAllRoutines_stops_only_that_components_routines()
    {
        var a = NewRunner(_ => Counting(10));
        var b = NewRunner(_ => Counting(10));
        var ra = a.StartRoutine(Counting(10));
        var rb = b.StartRoutine(Counting(10));
        // Both routines run the same kind of body, so only the component that started them tells
        // them apart.
        a.StopAllRoutines();
        Frame();
        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
    }

    private static IEnumerator Inner(string name)
    {
        Mark($"{name}.a");
        yield return null;
        Mark($"{name}.b");
    }

    /// <summary>
    /// Waits in two ways: on a bare enumerator, which runs as part of this routine, and on a
    /// routine that was started separately.
    /// </summary>
    private static IEnumerator Outer(Runner r)
    {
        Mark("outer.start");
        yield return Inner("nested");
        Mark("outer.middle");
        yield return r.StartRoutine(Inner("awaited"));
        Mark("outer.end");
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_for_a_started_one()
    {
        var r = NewRunner(Outer, onFirstFrame: true);
        Frames(5);
        // A child runs to its first wait in the frame that reaches it, and the outer routine goes
        // on in the frame in which the child ends. That is why frame 2 holds nested.b,
        // outer.middle and awaited.a together.
        Assert.Equal(
            ["outer.start@1", "nested.a@1", "nested.b@2", "outer.middle@2", "awaited.a@2", "awaited.b@3", "outer.end@3"],
            Journal.Take());
        Assert.False(r.Running!.IsRunning);
    }

    [Fact]
    public void Stopping_the_outer_routine_stops_the_nested_one()
    {
        var r = NewRunner(Outer);
        var routine = r.StartRoutine(Outer(r));
        r.StopRoutine(routine);
        Frames(3);
        // Starting had already run the nested part to its first wait. Stopping the outer routine
        // must keep "nested.b" from ever being marked.
        Assert.Equal(["outer.start@0", "nested.a@0"], Journal.Take());
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void A_routine_stops_when_its_object_is_deactivated_or_destroyed(string how)
    {
        var r = NewRunner(_ => Counting(10));
        var parent = new SceneObject("parent");
        // The runner hangs under a parent so that one case can switch it off from above without
        // touching its own active flag.
        r.Transform.SetParent(parent.Transform);
        var routine = r.StartRoutine(Counting(10));
        Frame();
        switch (how)
        {
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: EngineObject.Destroy(r.SceneObject); break;
        }
        Frame();
        // Switched on again in every case, to show that a routine stopped by deactivation stays
        // stopped and does not resume.
        r.SceneObject.SetActive(true);
        parent.SetActive(true);
        Frames(3);
        Assert.False(routine.IsRunning);
        var steps = Journal.Take();
        // Deactivating stops the routine at once, so frame 2 marks nothing. Destroy is deferred,
        // and the routine still gets its step in frame 2 before the object goes.
        Assert.Equal(how == "destroy" ? ["step0@0", "step1@1", "step2@2"] : ["step0@0", "step1@1"], steps);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var r = NewRunner(_ => Counting(1));
        r.SceneObject.SetActive(false);
        using var log = Log.Capture();
        var routine = r.StartRoutine(Counting(1));
        // The caller still gets a routine object it can query, one that never ran; the refusal is
        // reported by a single logged error instead of an exception.
        Assert.False(routine.IsRunning);
        Assert.Empty(Journal.Take());
        Assert.Single(log.Messages(LogLevel.Error));
    }

    // ---- delayed calls by name ----

    [Fact]
    public void Delayed_calls_run_after_their_scaled_delay_and_cancelling_one_name_keeps_the_others()
    {
        var r = NewRunner(_ => Counting(0));
        r.CallLater(nameof(Runner.Ping), 0.25f);
        r.CallLater(nameof(Runner.Ping), 0.5f);
        r.CallLater(nameof(Runner.Pong), 0.25f);
        Frames(2);
        Assert.True(r.IsCallPending(nameof(Runner.Ping)));
        // Two frames are only 0.125 s, so neither Ping is due yet and the cancel has to remove
        // both of them.
        r.CancelCalls(nameof(Runner.Ping));
        Assert.False(r.IsCallPending(nameof(Runner.Ping)));
        Frames(10);
        // Twelve frames have run in all, past the eight that the longer Ping needed, so its
        // absence is due to the cancel. Pong comes due at 0.25 s, in frame 4.
        Assert.Equal(["pong@4"], Journal.Take());
    }

    [Fact]
    public void Delayed_calls_stand_still_at_time_scale_zero()
    {
        var r = NewRunner(_ => Counting(0));
        r.CallLater(nameof(Runner.Ping), 0.125f);
        Frame();
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Empty(Journal.Take());
        Time.TimeScale = 1f;
        Frame();
        // One of the two frames needed had passed before the freeze. Frames 2 to 31 add no scaled
        // time, so the next one, 32, completes the delay.
        Assert.Equal(["ping@32"], Journal.Take());
    }

    [Fact]
    public void A_delayed_call_of_an_unknown_method_is_reported_and_a_destroyed_target_gets_none()
    {
        var r = NewRunner(_ => Counting(0));
        using var log = Log.Capture();
        r.CallLater("NoSuchMethod", 0f);
        // The error is there before any frame has run, so the name is looked up when the call is
        // made, even with a delay of zero.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("NoSuchMethod"));

        r.CallLater(nameof(Runner.Ping), 0.125f);
        EngineObject.Destroy(r.SceneObject);
        // Four frames are twice the delay, so the call would have shown up by now if the destroyed
        // object still received it.
        Frames(4);
        Assert.Empty(Journal.Take());
    }
}
