/*
 * Pins when components get their create, enable, first-frame, per-frame, late, disable and destroy
 * calls. Recorder journals its hooks under the name of its object; a test changes activity,
 * parenting or scene and compares the journal. Journal.Take also empties the journal, so a
 * comparison covers just what happened since the last one. Create and enable run at once when an
 * active object gets a component, while the first-frame call waits for a frame; a component is
 * created and started a single time, however often it is switched off and on.
 */
namespace StackTide.Engine.Tests;

public sealed class LifecycleTests : HostTest
{
    /// <summary>Adds a recorder to a new object on its first per-frame call.</summary>
    private sealed class Spawner : Component
    {
        public bool Spawned;
        protected internal override void OnFrame()
        {
            // Without this flag a new recorder would be added in each frame, and the second
            // frame's journal would hold its calls too.
            if (Spawned) return;
            Spawned = true;
            new SceneObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Creation_runs_create_enable_then_first_frame_before_the_first_frame_call()
    {
        new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.create", "a.enable"], Journal.Take());

        Frame();
        Assert.Equal(["a.first", "a.frame", "a.late"], Journal.Take());
        Frame();
        Assert.Equal(["a.frame", "a.late"], Journal.Take());
    }

    [Fact]
    public void A_component_added_during_a_frame_call_is_created_at_once_and_starts_on_the_next_frame()
    {
        new SceneObject("spawner").AddComponent<Spawner>();
        Frame();
        // The new component misses the rest of the running frame, even the late pass, which comes
        // after the call that added it.
        Assert.Equal(["late.create", "late.enable"], Journal.Take());
        Frame();
        Assert.Equal(["late.first", "late.frame", "late.late"], Journal.Take());
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_when_it_first_becomes_active()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        // The object must be off before the component is added: on an active object AddComponent
        // would run create and enable at once.
        o.AddComponent<Recorder>();
        Frames(3);
        Assert.Empty(Journal.Take());

        o.SetActive(true);
        Assert.Equal(["a.create", "a.enable"], Journal.Take());
        Frame();
        Assert.Equal(["a.first", "a.frame", "a.late"], Journal.Take());

        o.SetActive(false);
        Assert.Equal(["a.disable"], Journal.Take());
        Frames(2);
        Assert.Empty(Journal.Take());

        // Back on: enabled again, but never created or started twice.
        o.SetActive(true);
        Frame();
        Assert.Equal(["a.enable", "a.frame", "a.late"], Journal.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_activation_follows_each_own_switch()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        var hidden = new SceneObject("h");
        hidden.Transform.SetParent(parent.Transform);
        hidden.SetActive(false);
        // Added while h is switched off, so this recorder is not created yet and has nothing to
        // disable when the parent goes off.
        hidden.AddComponent<Recorder>();
        Frame();
        Journal.Take();

        parent.SetActive(false);
        // The parent's call comes before its child's, and h is missing because it was never
        // enabled.
        Assert.Equal(["p.disable", "c.disable"], Journal.Take());
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch stays on and just the parent holds it inactive, which is why it
        // comes back with the parent below.
        Assert.True(child.ActiveSelf);
        Frame();
        Assert.Empty(Journal.Take());

        // The hidden child, switched on under an inactive parent, still waits for its creation.
        hidden.SetActive(true);
        Assert.Empty(Journal.Take());

        parent.SetActive(true);
        Assert.Equal(["p.enable", "c.enable", "h.create", "h.enable"], Journal.Take());
        Frame();
        // h.first precedes the frame calls of p and c, though h comes after them: first-frame
        // calls that are due run before the frame pass. p and c had theirs in the earlier frame.
        Assert.Equal(["h.first", "p.frame", "c.frame", "h.frame", "p.late", "c.late", "h.late"], Journal.Take());
    }

    [Fact]
    public void Parenting_under_an_inactive_object_disables_and_leaving_it_enables()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Journal.Take();

        // The object's own switch is not touched. Its activity follows the new parent within
        // SetParent, without waiting for a frame.
        o.Transform.SetParent(off.Transform);
        Assert.Equal(["a.disable"], Journal.Take());
        o.Transform.SetParent(null);
        Assert.Equal(["a.enable"], Journal.Take());
    }

    [Fact]
    public void Enabling_and_disabling_a_component_calls_its_hooks_and_gates_its_frames()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Frame();
        Journal.Take();

        r.Enabled = false;
        // Storing the value it already has must not call the disable hook again.
        r.Enabled = false;
        Assert.Equal(["a.disable"], Journal.Take());
        Frame();
        Assert.Empty(Journal.Take());

        r.Enabled = true;
        Assert.Equal(["a.enable"], Journal.Take());
        Frame();
        Assert.Equal(["a.frame", "a.late"], Journal.Take());
    }

    [Fact]
    public void A_component_disabled_before_it_starts_is_created_but_starts_only_once_enabled()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Enabled = false;
        o.SetActive(true);
        // Creation depends on the object being active, not on Enabled; the enable and first-frame
        // calls need both.
        Assert.Equal(["a.create"], Journal.Take());
        Frames(2);
        Assert.Empty(Journal.Take());

        r.Enabled = true;
        Frame();
        Assert.Equal(["a.enable", "a.first", "a.frame", "a.late"], Journal.Take());
    }

    /// <summary>Records in its creation call what the scene builder stored in it and in its neighbour.</summary>
    private sealed class Configured : Component
    {
        public int Number;
        public Configured? Neighbour;
        /// <summary>
        /// Reads the fields of both components, so a create call made before the builder had
        /// finished would journal number=0 or a missing neighbour.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add($"{Name}.create number={Number} neighbour={Neighbour?.Number}");
        protected internal override void OnFirstFrame() => Journal.Add($"{Name}.first");
    }

    [Fact]
    public void A_scene_load_creates_every_component_with_its_stored_fields_before_any_first_frame()
    {
        Host.Scenes.Register("Menu", () => new SceneObject("menu").AddComponent<Recorder>());
        Host.Scenes.Register("Play", () =>
        {
            var a = new SceneObject("a").AddComponent<Configured>();
            var b = new SceneObject("b").AddComponent<Configured>();
            // Fields are stored after both components exist, as a scene file would hold them.
            a.Number = 1;
            b.Number = 2;
            a.Neighbour = b;
            b.Neighbour = a;
            var off = new SceneObject("off");
            off.AddComponent<Recorder>();
            // The recorder was added while the object was still on, yet it journals nothing.
            // Create calls are thus held back until the builder is done and depend on the state it
            // leaves.
            off.SetActive(false);
        });
        Host.Scenes.LoadNow("Menu");
        Frame();
        Journal.Take();

        Scenes.Load("Play");
        Frame();
        var log = Journal.Take();
        // Load only asks for the change. The next frame gives the menu its last frame and late
        // calls, then tears it down, and only then creates the new scene.
        Assert.Equal(["menu.frame", "menu.late", "menu.disable", "menu.destroyed",
                      "a.create number=1 neighbour=2", "b.create number=2 neighbour=1"], log);
        Assert.Equal("Play", Scenes.ActiveName);

        Frame();
        // The first-frame calls come one frame after the create calls, when the whole scene
        // exists.
        Assert.Equal(["a.first", "b.first"], Journal.Take());
    }
}
