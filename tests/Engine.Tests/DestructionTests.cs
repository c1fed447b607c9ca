/*
 * Checks when objects and components are destroyed and which calls they get on the way. Destroy
 * waits for the end of a frame or for a delay, while DestroyImmediate acts at once. Recorder
 * components write each call to the Journal under a label, and Take returns the entries and clears
 * them. Tests therefore usually run one frame and take its start-up entries before the step they
 * examine.
 */
namespace StackTide.Engine.Tests;

public sealed class DestructionTests : HostTest
{
    /// <summary>On a chosen frame, asks for the destruction of its target and looks it up again later in the frame.</summary>
    [ExecutionOrder(-10)]
    private sealed class Destroyer : Component
    {
        public EngineObject? Target;
        /// <summary>
        /// Frame 1 is left for the objects to start in, so the request falls in a frame whose
        /// journal is otherwise plain.
        /// </summary>
        public int OnFrameNumber = 2;
        public int Times = 1;
        protected internal override void OnFrame()
        {
            if (Time.FrameCount != OnFrameNumber) return;
            for (int i = 0; i < Times; i++) EngineObject.Destroy(Target);
        }
    }

    private sealed class Looker : Component
    {
        public string Sought = "";
        /// <summary>
        /// Runs in the late part of the frame, after the Destroyer has made its request in OnFrame,
        /// so it shows whether the target can still be found by name.
        /// </summary>
        protected internal override void OnLateFrame() =>
            Journal.Add($"sees {Sought}: {SceneObject.Find(Sought) is not null}");
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_calls_disable_and_destroyed_once()
    {
        var target = new SceneObject("t");
        target.AddComponent<Recorder>();
        var d = new SceneObject("d").AddComponent<Destroyer>();
        d.Target = target;
        // Two requests in the same frame must still lead to a single disable and a single
        // destroyed call.
        d.Times = 2;
        new SceneObject("l").AddComponent<Looker>().Sought = "t";
        Frame();
        Journal.Take();

        Frame();
        // The target still runs, and can be found, for the rest of the frame in which it was asked for.
        Assert.Equal(["t.frame", "t.late", "sees t: True", "t.disable", "t.destroyed"], Journal.Take());
        Assert.True(target.IsDestroyed);
        Assert.DoesNotContain(target, Host.Objects);

        // Destroying something already destroyed is accepted and adds no calls; only the Looker's
        // line remains.
        EngineObject.Destroy(target);
        Frame();
        Assert.Equal(["sees t: False"], Journal.Take());
    }

    [Fact]
    public void DestroyImmediate_destroys_at_once()
    {
        var target = new SceneObject("t");
        target.AddComponent<Recorder>();
        Frame();
        Journal.Take();

        EngineObject.DestroyImmediate(target);
        Assert.Equal(["t.disable", "t.destroyed"], Journal.Take());
        Assert.True(target.IsDestroyed);
        Assert.Null(SceneObject.Find("t"));
        // A second immediate destruction must likewise do nothing, both now and in the following
        // frame.
        EngineObject.DestroyImmediate(target);
        Frame();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void A_delayed_destruction_counts_scaled_time_and_waits_while_time_stands_still()
    {
        var target = new SceneObject("t");
        EngineObject.Destroy(target, 0.5f); // eight frames of 1/16 s

        // Four frames use up 0.25 s, and the 40 stopped frames add nothing. Three more reach 7/16
        // = 0.4375 s, still short of 0.5, and the eighth running frame completes the delay.
        Frames(4);
        Time.TimeScale = 0f;
        Frames(40);
        Assert.False(target.IsDestroyed);

        Time.TimeScale = 1f;
        Frames(3);
        Assert.False(target.IsDestroyed);
        Frame();
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var o = new SceneObject("o");
        var doomed = o.AddComponent<Recorder>();
        doomed.Label = "doomed";
        var kept = o.AddComponent<Recorder>();
        kept.Label = "kept";
        Frame();
        Journal.Take();

        EngineObject.Destroy(doomed);
        // The component stays attached until the frame ends, and as the first Recorder added it is
        // still the one found.
        Assert.Same(doomed, o.GetComponent<Recorder>());
        Frame();
        // The doomed component completes its frame and late calls before it is disabled and
        // destroyed, in step with the kept one.
        Assert.Equal(["doomed.frame", "kept.frame", "doomed.late", "kept.late", "doomed.disable", "doomed.destroyed"], Journal.Take());
        Assert.False(o.IsDestroyed);
        Assert.Same(kept, o.GetComponent<Recorder>());
        Assert.Single(o.Components);

        Frame();
        Assert.Equal(["kept.frame", "kept.late"], Journal.Take());
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_along()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        var grandchild = new SceneObject("g");
        grandchild.AddComponent<Recorder>();
        grandchild.Transform.SetParent(child.Transform);
        var sibling = new SceneObject("s");
        Frame();
        Journal.Take();

        EngineObject.Destroy(parent);
        Frame();
        // Drops the frame and late entries, leaving only the order of the teardown calls.
        var log = Journal.Take().Where(e => e.EndsWith("disable") || e.EndsWith("destroyed")).ToArray();
        // The whole hierarchy is disabled, parent before child, before any destroyed call is made,
        // so no part is told it is destroyed while another is still enabled.
        Assert.Equal(["p.disable", "c.disable", "g.disable", "p.destroyed", "c.destroyed", "g.destroyed"], log);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.Equal([sibling], Host.Objects);
    }

    [Fact]
    public void Destroying_an_object_that_never_became_active_calls_nothing()
    {
        var o = new SceneObject("o");
        // Deactivated before the Recorder is added, so the component never gets its creation or
        // enable call, and must then get no disable or destroyed call either.
        o.SetActive(false);
        o.AddComponent<Recorder>();
        EngineObject.Destroy(o);
        Frame();
        Assert.Empty(Journal.Take());
        Assert.True(o.IsDestroyed);
    }
}
