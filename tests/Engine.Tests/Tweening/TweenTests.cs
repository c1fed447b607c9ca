/*
 * Checks the tween engine by driving a host through fixed frames and comparing animated values,
 * state flags and callback logs with figures worked out by hand. A test typically creates a tween
 * through the static Tweens factory, advances the clock with Run and then asserts. xUnit builds a
 * new instance of the class for every test case, each theory row included, so each case starts
 * with its own host, which Dispose closes. Tweens, Time and SceneObject are used without naming a
 * host: they work on the process's current one, so _host has to exist before a test body runs.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    // A step that adds up exactly in binary, so times land on cycle boundaries.
    private const float Dt = 0.125f;
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Converts seconds to a whole number of Dt frames, so 0.625 s becomes 5 frames. A time that is
    /// not a multiple of 0.125 is silently rounded: 0.2 s would run 2 frames, or 0.25 s. Keep test
    /// times on that grid.
    /// </summary>
    private void Run(float seconds) => _host.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// A reference type, so the getter and setter built in ValueTween and the asserting test all
    /// see the same Value.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The linear ease makes expected values plain fractions: from 0 to 10 in 1 s, the box holds 5
    /// after 0.5 s. The tween only knows two delegates and so has no target object; a test that
    /// wants it tied to an object must use SetId or BindTo.
    /// </summary>
    private static Tweener<float> ValueTween(Box box, float to, float duration) =>
        Tweens.Value(() => box.Value, v => box.Value = v, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Each row runs a 0 to 10 tween with 1 s cycles. Restart at 1.25 s is a quarter into its
    /// second cycle, giving 2.5, while Yoyo is a quarter of the way back, giving 7.5. Incremental
    /// adds 10 per finished cycle, so 1.5 s gives 15. A count of -1 never ends: for Yoyo, 10.25 s
    /// falls in a forward cycle (2.5) and 11.25 s in a backward one (7.5). Finite rows run half a
    /// second too long to show that the final value holds, and that a Yoyo with an even count ends
    /// at its start.
    /// </summary>
    [Theory]
    // type, loops, seconds run, expected value, still active
    [InlineData(LoopType.Restart, 2, 0.5f, 5f, true)]
    [InlineData(LoopType.Restart, 2, 1.25f, 2.5f, true)]
    [InlineData(LoopType.Restart, 2, 2.5f, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f, false)]
    [InlineData(LoopType.Incremental, 2, 1.5f, 15f, true)]
    [InlineData(LoopType.Incremental, 2, 2.5f, 20f, false)]
    [InlineData(LoopType.Yoyo, -1, 10.25f, 2.5f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 7.5f, true)]
    [InlineData(LoopType.Restart, -1, 10.25f, 2.5f, true)]
    [InlineData(LoopType.Incremental, -1, 3.5f, 35f, true)]
    public void Loops(LoopType type, int loops, float seconds, float expected, bool active)
    {
        var box = new Box();
        var tw = ValueTween(box, 10f, 1f).SetLoops(loops, type);
        Run(seconds);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(active, tw.IsActive);
    }

    /// <summary>
    /// InQuad is asymmetric, which a linear ease is not, so this tells a mirrored way back from a
    /// restarted ease. At 0.25 s the value is 0.25 squared, 0.0625. If the ease ran forwards on the
    /// return, 1.75 s would give 1 - 0.75 squared, 0.4375, instead of 0.0625 again.
    /// </summary>
    [Fact]
    public void Yoyo_runs_the_ease_backwards_on_the_way_back()
    {
        var box = new Box();
        Tweens.Value(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        Run(0.25f);
        float goingOut = box.Value;
        Run(1.5f); // 1.75 s: a quarter from the end of the way back, the mirror of 0.25 s
        Assert.Equal(goingOut, box.Value, 4);
        Assert.Equal(0.0625f, goingOut, 4);
    }

    /// <summary>
    /// With the start read at the first step, halfway between 2 and 4 is 3; a start captured at
    /// creation, while the object stood at 0, would give 2. The second run goes an eighth of a
    /// second past the end, and the final position is compared without tolerance.
    /// </summary>
    [Fact]
    public void Start_value_is_read_at_the_first_step_and_the_end_is_exact()
    {
        var obj = new SceneObject("o");
        var tw = Tweens.Move(obj.Transform, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        obj.Transform.Position = new Vector3(2, 0, 0); // after creation, before the first step
        Run(0.5f);
        Assert.Equal(3f, obj.Transform.Position.X, 4);
        Run(0.625f);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive);
    }

    /// <summary>
    /// The parent at height 10 makes world and local y differ: the tray starts at world y 10, and
    /// reaching world 0 needs a local y of -10. The position is overwritten midway in x and z only,
    /// so a tween that stored the whole starting vector would undo the 7 and the 3 on its next
    /// step.
    /// </summary>
    [Fact]
    public void World_y_tween_leaves_x_and_z_to_whoever_else_moves_them()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var tray = new SceneObject("tray");
        tray.Transform.SetParent(parent.Transform, keepWorldValues: false);
        Tweens.MoveY(tray.Transform, 0f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        tray.Transform.Position = new Vector3(7, tray.Transform.Position.Y, 3);
        Run(0.75f);
        Assert.Equal(new Vector3(7, 0, 3), tray.Transform.Position);
    }

    /// <summary>
    /// Only alpha may change. The sprite goes from 1 through 0.5 to 0 with its red, green and blue
    /// intact. The line's two ends start from different alphas, 1 and 0.5, and both must arrive at
    /// 0.2 without taking over each other's colour.
    /// </summary>
    [Fact]
    public void Fades_keep_the_colour_and_a_line_keeps_each_ends_own_colour()
    {
        var obj = new SceneObject("o");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var line = obj.AddComponent<LineRenderer>();
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 0.5f);
        Tweens.Fade(sprite, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Fade(line, 0.2f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sprite.Color);
        Run(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), sprite.Color);
        Assert.Equal(new Color(1, 0, 0, 0.2f), line.StartColor);
        Assert.Equal(new Color(0, 0, 1, 0.2f), line.EndColor);
    }

    /// <summary>
    /// OnUpdate runs after the setter, so the list holds the values as written and its last entry
    /// is the end value 45. Comparing the list with its sorted copy allows repeated numbers but no
    /// step backwards.
    /// </summary>
    [Fact]
    public void Integer_tween_steps_through_whole_numbers_to_its_end()
    {
        int value = 0;
        var seen = new List<int>();
        Tweens.Value(() => value, v => value = v, 45, 1f).SetEase(Ease.OutCubic).OnUpdate(() => seen.Add(value));
        Run(1.5f);
        Assert.Equal(45, value);
        Assert.Equal(45, seen[^1]);
        Assert.Equal(seen.OrderBy(v => v), seen); // out-cubic never goes back
    }

    /// <summary>
    /// The second Kill must do nothing: the log holds a single "kill" and no "complete". The
    /// further second of frames shows that the value stays at the 5 it had reached, and that a
    /// killed tween counts as neither active nor complete.
    /// </summary>
    [Fact]
    public void Kill_without_completing_stops_where_it_stands()
    {
        var box = new Box();
        var log = new List<string>();
        var tw = ValueTween(box, 10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Run(0.5f);
        tw.Kill();
        tw.Kill();
        Run(1f);
        Assert.Equal(5f, box.Value, 4);
        Assert.Equal(["kill"], log);
        Assert.False(tw.IsActive);
        Assert.False(tw.IsComplete);
    }

    /// <summary>
    /// Three Yoyo cycles end on a forward one, so completing from 2.5 in the first cycle jumps
    /// straight to 10 with a single update, not one per skipped cycle.
    /// </summary>
    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_runs_update_complete_and_kill_in_order()
    {
        var box = new Box();
        var log = new List<string>();
        var tw = ValueTween(box, 10f, 1f).SetLoops(3, LoopType.Yoyo)
            .OnUpdate(() => log.Add($"update {box.Value}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Run(0.25f);
        // Drops the updates logged by the frames so far, leaving only what the kill itself
        // produces.
        log.Clear();
        Tweens.Kill(tw.Target ?? "none");      // no target: nothing matches
        Assert.True(tw.IsActive);
        tw.Kill(complete: true);
        Assert.Equal(["update 10", "complete", "kill"], log);
        Assert.True(tw.IsComplete);
    }

    /// <summary>
    /// An endless tween has no last cycle, so Complete uses the running one. At 1.25 s the value is
    /// 7.5 on its way back to 0, and 0 is therefore the end, not 10.
    /// </summary>
    [Fact]
    public void Completing_an_endless_tween_lands_on_the_end_of_its_current_cycle()
    {
        var box = new Box();
        var tw = ValueTween(box, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        Run(1.25f); // in the second cycle, on the way back
        tw.Complete();
        Assert.Equal(0f, box.Value, 4);
        Assert.True(tw.IsComplete);
    }

    /// <summary>
    /// Kill takes one object and matches it against both target and id, returning how many tweens
    /// it ended. The counts are 2, 2 and 1, which accounts for the five tweens made here and leaves
    /// the host with none active.
    /// </summary>
    [Fact]
    public void Kill_by_id_or_target_kills_only_the_matching_tweens()
    {
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Canvas>();
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(canvasObj.Transform, false);
        var rect = panel.AddComponent<UIRect>();
        var label = panel.AddComponent<TextLabel>();

        var slide = Tweens.MoveAnchoredY(rect, 100f, 1f);
        var grow = Tweens.Scale(panel.Transform, 2f, 1f);
        var fade = Tweens.Fade(label, 0f, 1f);
        int score = 0;
        var countUp = Tweens.Value(() => score, v => score = v, 50, 1f).SetId(label);
        var named = Tweens.DelayedCall(1f, () => { }).SetId("stop-timer");

        // The rectangle and its transform are one target; the label is another.
        Assert.Equal(2, Tweens.Kill(rect));
        Assert.False(slide.IsActive);
        Assert.False(grow.IsActive);
        Assert.True(fade.IsActive);

        Assert.Equal(2, Tweens.Kill(label)); // its fade (target) and the count-up (id)
        Assert.False(countUp.IsActive);
        Assert.True(named.IsActive);
        Assert.Equal(1, Tweens.Kill("stop-timer"));
        Assert.Equal(0, _host.Tweens.ActiveCount);
    }

    /// <summary>
    /// Destruction is deferred, so either tween may still take one step in the frame that carries
    /// it out. The tweens then end silently: neither the kill nor the complete callback runs,
    /// unlike after Kill.
    /// </summary>
    [Fact]
    public void Destroying_the_target_or_the_bound_object_ends_the_tween_without_touching_it()
    {
        var obj = new SceneObject("o");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var holder = new SceneObject("holder");
        var box = new Box();
        var calls = new List<string>();
        var fade = Tweens.Fade(sprite, 0f, 1f).OnUpdate(() => calls.Add("fade")).OnKill(() => calls.Add("fade kill"));
        var bound = ValueTween(box, 10f, 1f).BindTo(holder).OnComplete(() => calls.Add("bound complete")).OnKill(() => calls.Add("bound kill"));
        Run(0.25f);
        calls.Clear();
        float before = box.Value;

        EngineObject.Destroy(obj);
        EngineObject.Destroy(holder);
        Run(0.25f); // destroyed at the end of the first of these frames
        Run(1f);

        Assert.False(fade.IsActive);
        Assert.False(bound.IsActive);
        Assert.DoesNotContain("fade kill", calls);
        Assert.DoesNotContain("bound complete", calls);
        Assert.DoesNotContain("bound kill", calls);
        Assert.True(calls.Count <= 2); // at most the step of the frame in which destruction was asked for
        // One leftover step of 0.125 s on a 10 per second tween adds at most 1.25. The small extra
        // term absorbs float error.
        Assert.InRange(box.Value, before, before + 10f * Dt + 1e-4f);
    }

    /// <summary>
    /// Delayed calls follow scaled time like ordinary tweens, so neither moves during the first
    /// second. Once the scale is back at 1, a quarter second brings the call due and takes the
    /// half-second tween halfway, which shows that the frozen second was not saved up.
    /// </summary>
    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_0_and_unscaled_ones_run_on()
    {
        var scaled = new Box();
        var unscaled = new Box();
        bool called = false;
        ValueTween(scaled, 1f, 0.5f);
        var free = ValueTween(unscaled, 1f, 0.5f).SetUnscaledTime();
        Tweens.DelayedCall(0.25f, () => called = true);
        Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(0f, scaled.Value);
        Assert.False(called);
        Assert.Equal(1f, unscaled.Value);
        Assert.True(free.IsComplete);

        Time.TimeScale = 1f;
        Run(0.25f);
        Assert.True(called);
        Assert.Equal(0.5f, scaled.Value, 4);
    }

    /// <summary>
    /// Three frames reach 0.375 s, short of the 0.5 s both calls wait for, so the kill comes while
    /// its call is still pending. The later second passes the due time with room to spare and would
    /// expose a repeat.
    /// </summary>
    [Fact]
    public void Delayed_call_runs_once_when_due_and_not_at_all_once_killed()
    {
        int runs = 0, cancelled = 0;
        var due = Tweens.DelayedCall(0.5f, () => runs++);
        var killed = Tweens.DelayedCall(0.5f, () => cancelled++);
        Run(0.375f);
        Assert.Equal(0, runs);
        killed.Kill();
        Run(1f);
        Assert.Equal(1, runs);
        Assert.Equal(0, cancelled);
        Assert.False(due.IsActive);
    }

    /// <summary>
    /// OnStart and the reading of the start value both wait for the delay. At 0.75 s the
    /// half-second tween is 0.25 s in, so it stands midway between the 3 set during the delay and
    /// the end value 2, at 2.5.
    /// </summary>
    [Fact]
    public void Delay_holds_the_start_and_the_start_callback_runs_once()
    {
        var obj = new SceneObject("o");
        int starts = 0;
        Tweens.Scale(obj.Transform, 2f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);
        Run(0.375f);
        obj.Transform.LocalScale = new Vector3(3f); // the start is read when the delay is over
        Assert.Equal(0, starts);
        Run(0.375f); // 0.75 s: halfway
        Assert.Equal(1, starts);
        Assert.Equal(2.5f, obj.Transform.LocalScale.X, 4);
        Run(1f);
        Assert.Equal(1, starts);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// Pausing clears IsPlaying but leaves IsActive set, so a paused tween is still owned by the
    /// engine. The second spent paused is not caught up: a quarter second after Play the value is
    /// 0.5, not 1.
    /// </summary>
    [Fact]
    public void Paused_tween_holds_until_played_again()
    {
        var box = new Box();
        var tw = ValueTween(box, 1f, 1f);
        Run(0.25f);
        tw.Pause();
        Assert.False(tw.IsPlaying);
        Assert.True(tw.IsActive);
        Run(1f);
        Assert.Equal(0.25f, box.Value, 4);
        tw.Play();
        Run(0.25f);
        Assert.Equal(0.5f, box.Value, 4);
    }

    /// <summary>
    /// Records the order of the phases within one frame: OnFrame, due delayed calls, tweens, then
    /// OnLateFrame. It acts only while FrameCount is 1, the first frame, so longer runs would add
    /// nothing to the log.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public readonly List<string> Log = [];
        public float Value;

        protected internal override void OnFrame()
        {
            if (Time.FrameCount != 1) return;
            CallLater(nameof(Due), 0f);
            Tweens.Value(() => Value, v => Value = v, 5f, 0f).OnComplete(() => Log.Add($"tween {Value}"));
            Log.Add($"frame {Value}");
        }

        private void Due() => Log.Add("delayed call");

        protected internal override void OnLateFrame()
        {
            if (Time.FrameCount == 1) Log.Add($"late {Value}");
        }
    }

    /// <summary>
    /// A zero duration does not set the value at creation: "frame 0" is logged right after the call
    /// and still sees the old value. The tween lands after the delayed call and before OnLateFrame,
    /// which already reads 5. All of it happens in one RunFrame.
    /// </summary>
    [Fact]
    public void A_tween_of_no_length_lands_at_the_tween_point_of_the_frame_it_was_made_in()
    {
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        _host.RunFrame(Dt);
        Assert.Equal(["frame 0", "delayed call", "tween 5", "late 5"], probe.Log);
    }

    [Fact]
    public void Punch_scale_swings_around_the_start_and_returns_to_it_exactly()
    {
        var obj = new SceneObject("badge");
        obj.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var xs = new List<float>();
        var zs = new List<float>();
        Tweens.PunchScale(obj.Transform, new Vector3(0.2f, 0.2f, 0f), 0.2f, vibrato: 1, elasticity: 0.5f).SetUnscaledTime()
            .OnUpdate(() => { xs.Add(obj.Transform.LocalScale.X); zs.Add(obj.Transform.LocalScale.Z); });
        // Zero scale proves that SetUnscaledTime applies to punches too. The 40 frames of 1/120 s
        // cover a third of a second, well past the 0.2 s duration.
        Time.TimeScale = 0f;
        _host.RunFrames(40, 1f / 120f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.InRange(xs.Max(), 1.18f, 1.2f + 1e-5f);
        Assert.True(xs.Min() < 0.999f);              // a swing back past the start
        Assert.True(xs.Min() > 1f - 0.2f * 0.5f);    // no further than the elasticity allows
        // The punch has no z part, so z must stay exactly 1 on every update, without rounding
        // drift.
        Assert.All(zs, z => Assert.Equal(1f, z));

        var stiff = new SceneObject("stiff");
        var ys = new List<float>();
        Tweens.PunchScale(stiff.Transform, new Vector3(0.3f), 0.5f, vibrato: 3, elasticity: 0f)
            .OnUpdate(() => ys.Add(stiff.Transform.LocalScale.Y));
        // This punch uses scaled time and would never move at scale 0. Elasticity 0 removes the
        // swing past the start, so y may not drop below 1.
        Time.TimeScale = 1f;
        _host.RunFrames(40, 1f / 60f);
        Assert.All(ys, y => Assert.True(y >= 1f - 1e-6f));
        Assert.Equal(Vector3.One, stiff.Transform.LocalScale);
    }

    /// <summary>
    /// Bad numbers throw from the call that receives them, before any frame runs. Setters are also
    /// refused once a tween has taken its first step, hence the single frame before SetEase.
    /// </summary>
    [Fact]
    public void Settings_that_make_no_sense_are_refused()
    {
        var box = new Box();
        var tw = ValueTween(box, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Value(() => 0f, _ => { }, 1f, float.NaN));
        Run(Dt);
        Assert.Throws<InvalidOperationException>(() => tw.SetEase(Ease.InQuad));
    }
}
