/*
 * Pins the order in which components get their per-frame calls: lower ExecutionOrder first, ties
 * by creation, and the whole frame pass before the late pass. The probe types derive from Step,
 * which journals type, object name and pass, so comparing the journal once shows the order across
 * objects. Both tests throw away the journal of earlier frames and compare a later one.
 */
namespace StackTide.Engine.Tests;

public sealed class ExecutionOrderTests : HostTest
{
    private class Step : Component
    {
        protected internal override void OnFrame() => Journal.Add($"{GetType().Name}.{Name}.frame");
        protected internal override void OnLateFrame() => Journal.Add($"{GetType().Name}.{Name}.late");
    }

    [ExecutionOrder(1000)] private sealed class Follower : Step;
    [ExecutionOrder(50)] private sealed class After : Step;
    [ExecutionOrder(-5)] private sealed class Early : Step;
    /// <summary>
    /// Has no attribute, and the expected order places it after -5 and before 50.
    /// </summary>
    private sealed class Plain : Step;

    [Fact]
    public void Calls_run_by_execution_order_then_by_creation_and_every_frame_call_precedes_every_late_call()
    {
        // Added in the opposite order to the one they must run in.
        new SceneObject("1").AddComponent<Follower>();
        new SceneObject("2").AddComponent<After>();
        new SceneObject("3").AddComponent<Plain>();
        new SceneObject("4").AddComponent<Plain>();
        new SceneObject("5").AddComponent<Early>();
        Frame();
        Journal.Take();

        Frame();
        Assert.Equal(
        [
            "Early.5.frame", "Plain.3.frame", "Plain.4.frame", "After.2.frame", "Follower.1.frame",
            "Early.5.late", "Plain.3.late", "Plain.4.late", "After.2.late", "Follower.1.late",
        ], Journal.Take());
    }

    [Fact]
    public void A_late_follower_added_after_the_first_frame_still_runs_after_the_default_ones()
    {
        new SceneObject("a").AddComponent<Plain>();
        Frame();
        new SceneObject("b").AddComponent<Follower>();
        new SceneObject("c").AddComponent<Plain>();
        Frame();
        Journal.Take();
        Frame();
        // b was created before c yet comes last, because its order of 1000 outweighs creation
        // order.
        Assert.Equal(["Plain.a.late", "Plain.c.late", "Follower.b.late"], Journal.Take().Where(e => e.EndsWith(".late")).ToArray());
    }
}
