/*
 * Checks work posted to the main thread, application focus changes and the memory that idle frames
 * allocate. Post and PostAfter only queue an action; a later frame runs it on its own thread,
 * after the delayed calls due in that frame. Focus changes reach components at once, without a
 * frame. The actions and hooks write to the journal, which shows both their order and the frame
 * they ran in.
 */
namespace StackTide.Engine.Tests;

public sealed class MainThreadTests : HostTest
{
    private sealed class FocusRecorder : Component
    {
        protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Name}.focus {hasFocus}");
    }

    private sealed class CallRecorder : Component
    {
        public void Due() => Journal.Add("delayed");
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_after_the_delayed_calls_of_the_next_frame()
    {
        var recorder = new SceneObject("r").AddComponent<CallRecorder>();
        recorder.CallLater(nameof(CallRecorder.Due), 0f);
        // Managed thread ids are positive, so -1 cannot match if the action never runs.
        int ranOn = -1;
        await Task.Run(() => Host.MainThread.Post(() => { ranOn = Environment.CurrentManagedThreadId; Journal.Add("posted"); }));
        Assert.Empty(Journal.Take());

        // Read after the await, which may resume the test on another thread. What counts is the
        // thread that runs the frame below.
        int main = Environment.CurrentManagedThreadId;
        Frame();
        Assert.Equal(["delayed", "posted"], Journal.Take());
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Posted_work_with_a_delay_waits_for_that_much_unscaled_time_and_keeps_its_order()
    {
        // Stops scaled time, so the delays below can run out only if they are measured in unscaled
        // time.
        Host.Clock.TimeScale = 0f;
        Host.MainThread.PostAfter(0.25, () => Journal.Add("b"));
        Host.MainThread.PostAfter(0.125, () => Journal.Add("a"));
        // Work posted while posted work runs waits for the next frame, so an action that posts
        // itself again cannot hold a frame up forever.
        Host.MainThread.Post(() => Host.MainThread.Post(() => Journal.Add("next frame")));
        Frame();
        Assert.Empty(Journal.Take());
        Frame();
        // The results fit frames of 1/16 s: a is due in the second (2 × 0.0625 = 0.125) and b in
        // the fourth. Due time decides the order, as b was posted before a.
        Assert.Equal(["next frame", "a"], Journal.Take());
        Frames(2);
        Assert.Equal(["b"], Journal.Take());
        Assert.Equal(0, Host.MainThread.PendingCount);
    }

    [Fact]
    public void Focus_changes_reach_every_enabled_component_once_per_change()
    {
        new SceneObject("a").AddComponent<FocusRecorder>();
        var off = new SceneObject("off");
        off.AddComponent<FocusRecorder>();
        off.SetActive(false);
        new SceneObject("b").AddComponent<FocusRecorder>().Enabled = false;

        Host.SetApplicationFocus(true);
        Host.SetApplicationFocus(false);
        Host.SetApplicationFocus(false);
        Host.SetApplicationFocus(true);
        // The first call changes nothing because the host already has focus, and the repeated
        // false is dropped. The inactive object and the disabled component hear nothing.
        Assert.Equal(["a.focus False", "a.focus True"], Journal.Take());
        Assert.True(Host.HasFocus);
    }

    public enum Waiting { Nothing, ADelayedCall, PostedWork, BothAndTheSameFocusEachFrame }

    /// <summary>The window's loop runs these every frame: while nothing is due they must not make garbage, and what waits still runs.</summary>
    [Theory]
    [InlineData(Waiting.Nothing)]
    [InlineData(Waiting.ADelayedCall)]
    [InlineData(Waiting.PostedWork)]
    [InlineData(Waiting.BothAndTheSameFocusEachFrame)]
    public void A_frame_with_nothing_due_allocates_nothing_and_what_waits_runs_when_due(Waiting waiting)
    {
        var recorder = new SceneObject("r").AddComponent<CallRecorder>();
        bool focusEachFrame = waiting == Waiting.BothAndTheSameFocusEachFrame;
        if (waiting is Waiting.ADelayedCall or Waiting.BothAndTheSameFocusEachFrame) recorder.CallLater(nameof(CallRecorder.Due), 1f);
        if (waiting is Waiting.PostedWork or Waiting.BothAndTheSameFocusEachFrame) Host.MainThread.PostAfter(1.0, () => Journal.Add("posted"));
        void LoopFrame()
        {
            if (focusEachFrame) Host.SetApplicationFocus(true);
            Frame();
        }
        // Runs the first frame outside the measurement, so that what starting the component
        // allocates is not counted.
        LoopFrame();

        // Counts this thread's allocations alone, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) LoopFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Journal.Take());

        // With frames of 1/16 s, the eleven so far make 0.6875 s, short of the 1 s delay; six more
        // make 1.0625 s and pass it.
        for (int i = 0; i < 6; i++) LoopFrame();
        string[] expected = waiting switch
        {
            Waiting.Nothing => [],
            Waiting.ADelayedCall => ["delayed"],
            Waiting.PostedWork => ["posted"],
            _ => ["delayed", "posted"],
        };
        Assert.Equal(expected, Journal.Take());
    }
}
