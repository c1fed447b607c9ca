/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and runs them by its own
 * clock. Build makes the example that three tests share and returns the sequence, the animated
 * values and a log of callbacks in the order they ran. Run steps the host in fixed frames, and the
 * static Tweens calls act on that host, which is new for each test. The remaining tests cover
 * start values, killing by target, binding to an object and the changes a sequence refuses.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames land exactly on times such as
    /// 0.25 and 1.5.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs whole frames only: 0.875 s is 7 frames, and a time that is no multiple of Dt is rounded
    /// to the nearest count.
    /// </summary>
    private void Run(float seconds) => _host.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// A class, so that the tween lambdas and the test share one instance.
    /// </summary>
    private sealed class Values
    {
        public float A, B, C;
    }

    // 0 ──A(1 s)──▶ 1 ─interval 0.5─▶ 1.5: callback, then C (1 s) ─▶ 2.5: callback
    //   B joined to A (0.5 s); an early callback inserted at 0.25.
    private static (Sequence seq, Values v, List<string> log) Build()
    {
        var v = new Values();
        var log = new List<string>();
        // The order of calls sets the times. Join starts B together with A at 0, and the interval
        // counts from the end of A at 1, not from B's at 0.5. InsertCallback takes a time on the
        // timeline and moves nothing else, so the total is 1 + 0.5 + 1 = 2.5.
        var seq = Tweens.Sequence()
            .Append(Tweens.Value(() => v.A, x => v.A = x, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.Value(() => v.B, x => v.B = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("B done")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"middle C={v.C}"))
            .Append(Tweens.Value(() => v.C, x => v.C = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("C done")))
            .AppendCallback(() => log.Add("last"))
            .InsertCallback(0.25f, () => log.Add("early"));
        seq.OnComplete(() => log.Add("sequence done"));
        return (seq, v, log);
    }

    [Fact]
    public void Append_join_interval_and_callbacks_keep_their_times()
    {
        var (seq, v, log) = Build();
        Assert.Equal(2.5f, seq.Duration);

        Run(0.5f);
        Assert.Equal(0.5f, v.A, 4);
        Assert.Equal(1f, v.B);
        Assert.Equal(["early", "B done"], log);

        Run(0.875f); // 1.375 s: in the interval
        Assert.Equal(1f, v.A);
        Assert.Equal(0f, v.C);
        Assert.Equal(2, log.Count);

        Run(0.125f); // 1.5 s: the middle callback, with C not yet moved
        Assert.Equal("middle C=0", log[^1]);

        Run(0.5f);
        Assert.Equal(0.5f, v.C, 4);
        Run(0.5f);
        // The last three entries all fall due at 2.5 s and run in one frame: the tween's own
        // completion, the callback appended after it, then the sequence's.
        Assert.Equal(["early", "B done", "middle C=0", "C done", "last", "sequence done"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, _host.Tweens.ActiveCount);
    }

    [Fact]
    public void One_long_step_runs_everything_due_in_timeline_order()
    {
        var (seq, v, log) = Build();
        // A third of a second is more than 0.25 and less than 0.5, so the early callback is due in
        // this frame while B is still running; Complete then goes through all the rest in one
        // call.
        _host.RunFrame(1f / 3f);
        seq.Complete();
        Assert.Equal(["early", "B done", "middle C=0", "C done", "last", "sequence done"], log);
        Assert.Equal((1f, 1f, 1f), (v.A, v.B, v.C));
    }

    [Fact]
    public void Killing_a_sequence_without_completing_stops_its_tweens_and_callbacks()
    {
        var (seq, v, log) = Build();
        Run(0.5f);
        // A plain Kill leaves A where the last frame put it and does not report completion. The 3
        // s run afterwards is longer than the 2 s that were left.
        seq.Kill();
        Run(3f);
        Assert.Equal(0.5f, v.A, 4);
        Assert.Equal(0f, v.C);
        Assert.Equal(["early", "B done"], log);
    }

    [Fact]
    public void Each_step_starts_from_where_the_one_before_left_the_value()
    {
        var icon = new SceneObject("icon");
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(icon.Transform, 1.5f, 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.Scale(icon.Transform, 0f, 0.5f).SetEase(Ease.Linear));
        Run(0.25f);
        Assert.Equal(new Vector3(1.5f), icon.Transform.LocalScale);
        Run(0.25f);
        // Halfway from 1.5 to 0. Had the second tween taken its start when it was built, at scale
        // 1, this would be 0.5.
        Assert.Equal(0.75f, icon.Transform.LocalScale.X, 4);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, icon.Transform.LocalScale);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_runs_its_tweens_on_its_own_clock()
    {
        var label = new SceneObject("label");
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(label.Transform, 2f, 0.5f)) // scaled on its own, unscaled inside the sequence
            .SetUnscaledTime();
        // With scaled time stopped, the tween can move only if the sequence's unscaled clock
        // drives it.
        Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(new Vector3(2f), label.Transform.LocalScale);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Kill_by_target_reaches_a_sequence_that_animates_the_target()
    {
        var icon = new SceneObject("icon");
        var other = new SceneObject("other");
        var seq = Tweens.Sequence().Append(Tweens.Scale(icon.Transform, 2f, 1f)).SetId("pop");
        var keep = Tweens.Sequence().Append(Tweens.Scale(other.Transform, 2f, 1f));
        Assert.True(Tweens.IsTweening(icon.Transform));
        // The sequence is found through the tween inside it although its id is "pop", and it
        // counts as one, not as sequence plus tween.
        Assert.Equal(1, Tweens.Kill(icon.Transform));
        Assert.False(seq.IsActive);
        Assert.True(keep.IsActive);
    }

    [Fact]
    public void A_bound_sequence_ends_silently_with_its_object()
    {
        var icon = new SceneObject("icon");
        bool completed = false;
        Tweens.Sequence()
            .Append(Tweens.Scale(icon.Transform, 2f, 0.5f))
            .AppendCallback(() => completed = true)
            .BindTo(icon);
        Run(0.25f);
        // Destroyed halfway through the tween, so the callback at 0.5 s would fall within the next
        // second if the sequence lived on.
        EngineObject.DestroyImmediate(icon);
        Run(1f);
        Assert.False(completed);
        Assert.Equal(0, _host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_running_and_tweens_it_cannot_hold()
    {
        var obj = new SceneObject("o");
        var seq = Tweens.Sequence().Append(Tweens.Scale(obj.Transform, 2f, 1f));
        // A tween that loops without end leaves no time at which a next step could start. After
        // the refusal it stays an independent tween, which is why the final count includes it.
        var endless = Tweens.Scale(obj.Transform, 1f, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(endless));
        Assert.Throws<NotSupportedException>(() => seq.SetLoops(2));
        var owned = Tweens.Scale(obj.Transform, 3f, 1f);
        seq.Join(owned);
        // A tween can belong to one sequence only, and the refused call must leave it with its
        // first owner.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(owned));
        // One frame starts the sequence, and from then on its timeline is fixed.
        Run(Dt);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.True(owned.IsActive && owned.IsInSequence);
        Assert.Equal(2, _host.Tweens.ActiveCount); // the sequence and the endless tween; the joined one counts with its sequence
    }
}
