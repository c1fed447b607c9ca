/*
 * Checks when a scene load takes effect and which objects and tweens outlive it. The constructor
 * registers two scenes, loads "First" and runs one frame, so each test starts with keeper,
 * keeperChild and plain past their first frame and with an empty journal. A test then either asks
 * for a load from inside a frame, through a Loader component, or swaps scenes between frames with
 * Host.Scenes.LoadNow. The outcome is read from the journal, the host's object list and the active
 * scene.
 */
namespace StackTide.Engine.Tests;

public sealed class SceneLoadTests : HostTest
{
    private sealed class Loader : Component
    {
        public string? ByName;
        public int ByIndex = -1;
        public int OnFrameNumber;
        /// <summary>
        /// Acts on one exact frame, so the load is asked for once. Looking up "plain" right after
        /// the request records whether the old scene is still there at that moment.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Time.FrameCount != OnFrameNumber) return;
            if (ByName is not null) Scenes.Load(ByName);
            else Scenes.Load(ByIndex);
            Journal.Add($"asked; plain alive: {SceneObject.Find("plain") is not null}");
        }
    }

    public SceneLoadTests()
    {
        Host.Scenes.Register("First", () =>
        {
            var keeper = new SceneObject("keeper");
            keeper.AddComponent<Recorder>();
            var keeperChild = new SceneObject("keeperChild");
            keeperChild.Transform.SetParent(keeper.Transform);
            keeperChild.KeepAcrossSceneLoads(); // a child marks its root
            new SceneObject("plain").AddComponent<Recorder>();
        });
        Host.Scenes.Register("Second", () => new SceneObject("second").AddComponent<Recorder>());
        Host.Scenes.LoadNow("First");
        // Uses up the first-frame calls of keeper and plain; Take then drops them, so the lists
        // compared in the tests begin with plain frame calls.
        Frame();
        Journal.Take();
    }

    private Loader AskOnNextFrame(string? name = null, int index = -1)
    {
        var l = new SceneObject("loader").AddComponent<Loader>();
        l.ByName = name;
        l.ByIndex = index;
        // The tests call this between frames, so the next RunFrame is the one with this number.
        l.OnFrameNumber = Time.FrameCount + 1;
        return l;
    }

    [Theory]
    [InlineData("Second", -1)]
    [InlineData(null, 1)]
    public void A_load_happens_at_the_end_of_the_frame_and_only_survivors_live_on(string? name, int index)
    {
        var keeper = SceneObject.Find("keeper")!;
        var plain = SceneObject.Find("plain")!;
        AskOnNextFrame(name, index);

        Frame();
        // The loader was made last, so its entry follows both frame calls. The late calls still
        // run for the old scene, and only then is plain taken down and the new scene built. The
        // keeper gets no disable entry, and "second.first" waits for the next frame.
        Assert.Equal(["keeper.frame", "plain.frame", "asked; plain alive: True", "keeper.late", "plain.late",
                      "plain.disable", "plain.destroyed", "second.create", "second.enable"], Journal.Take());
        Assert.True(plain.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(SceneObject.Find("keeperChild"));
        Assert.Null(SceneObject.Find("loader"));
        Assert.Equal(("Second", 1), (Scenes.ActiveName, Scenes.ActiveIndex));

        Frame();
        Assert.Equal(["second.first", "keeper.frame", "second.frame", "keeper.late", "second.late"], Journal.Take());
    }

    [Fact]
    public void Loading_the_same_scene_again_builds_it_anew_beside_the_survivors()
    {
        var plain = SceneObject.Find("plain")!;
        AskOnNextFrame("First");
        Frame();
        Assert.True(plain.IsDestroyed);
        var names = Host.Objects.Select(o => o.Name).ToList();
        // The survivors stay single; the rebuilt scene brings its own keeper, as a scene file would.
        Assert.Equal(["keeper", "keeperChild", "keeper", "keeperChild", "plain"], names);
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 5)]
    [InlineData(null, -2)]
    public void Loading_an_unknown_scene_logs_an_error_and_changes_nothing(string? name, int index)
    {
        using var log = Log.Capture();
        var before = Host.Objects.ToList();
        AskOnNextFrame(name, index);
        // The first frame makes the request; the second would show a load that came late.
        Frames(2);
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(("First", 0), (Scenes.ActiveName, Scenes.ActiveIndex));
        Assert.All(before, o => Assert.False(o.IsDestroyed));
        Assert.DoesNotContain(Journal.Take(), e => e.Contains("destroyed") || e.Contains("create"));
    }

    [Fact]
    public void A_load_ends_the_old_scenes_tweens_and_keeps_those_of_the_survivors()
    {
        var keeper = SceneObject.Find("keeper")!;
        var plain = SceneObject.Find("plain")!;
        float value = 0f;
        var loose = Tweens.Value(() => value, v => value = v, 10f, 5f);
        var ofPlain = Tweens.Move(plain.Transform, new System.Numerics.Vector3(5, 0, 0), 5f);
        // The callback has no target of its own; the component of plain used as its id is its one
        // tie to the old scene.
        var byId = Tweens.DelayedCall(5f, () => Journal.Add("late call")).SetId(plain.GetComponent<Recorder>()!);
        var ofKeeper = Tweens.Move(keeper.Transform, new System.Numerics.Vector3(5, 0, 0), 5f);
        var boundToKeeper = Tweens.Value(() => 0f, _ => { }, 1f, 5f).BindTo(keeper);
        Frame();

        Host.Scenes.LoadNow("Second");
        float stopped = value;
        // 400 frames of 0.0625 s make 25 s, well past the 5 s each tween lasts, so whatever was
        // left running would have finished.
        for (int i = 0; i < 400; i++) Frame();
        Assert.Equal(stopped, value);
        Assert.False(loose.IsActive || ofPlain.IsActive || byId.IsActive);
        Assert.DoesNotContain("late call", Journal.Take());
        Assert.True(ofKeeper.IsComplete);
        Assert.True(boundToKeeper.IsComplete);
    }
}
