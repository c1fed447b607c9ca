/*
 * Checks how frame time is turned into physics steps. StepCounter counts its OnPhysicsStep calls,
 * and StepsOf returns how many of them one RunFrame of a given length added. A frame runs a capped
 * number of steps; time it could not step stays owed and is worked off by later frames, and that
 * debt is itself bounded.
 */
namespace StackTide.Engine.Tests;

public sealed class FixedStepTests : HostTest
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    private StepCounter Counter()
    {
        var c = new SceneObject("counter").AddComponent<StepCounter>();
        // A frame of zero length takes the counter through its first frame without adding any time
        // to step.
        Frame(0f);
        return c;
    }

    private int StepsOf(StepCounter c, float dt)
    {
        int before = c.Steps;
        Host.RunFrame(dt);
        return c.Steps - before;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.06f, 3)]
    [InlineData(1f / 3f, 3)]
    [InlineData(5f, 3)]
    public void A_frame_runs_the_steps_its_time_holds_but_never_more_than_the_cap(float dt, int steps)
    {
        var c = Counter();
        // The cases fit a step of 0.02 s: 0.05 holds two and leaves 0.01, while 1/3 would hold
        // sixteen and is cut to 3.
        Assert.Equal(steps, StepsOf(c, dt));
        Assert.True(steps <= GameHost.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void The_time_of_a_long_frame_is_stepped_over_the_frames_after_it()
    {
        var c = Counter();
        const float frame = 1f / 60f;
        int total = StepsOf(c, 1f / 3f);
        var perFrame = new List<int>();
        for (int i = 0; i < 60; i++) perFrame.Add(StepsOf(c, frame));
        total += perFrame.Sum();

        Assert.All(perFrame, n => Assert.InRange(n, 0, GameHost.MaxFixedStepsPerFrame));
        // Caught up: as many steps as 1/3 s and 60 frames hold, and the physics clock with the frame's.
        Assert.Equal((int)((1f / 3f + 60 * frame) / Clock.FixedStep + 1e-4), total);
        // Physics time is never ahead of scaled time here, and at most one step behind it.
        Assert.InRange(Host.Clock.ScaledTime - Host.Clock.FixedTime, 0.0, Clock.FixedStep);
        Assert.True(perFrame.Skip(30).All(n => n <= 1), "still catching up half a second later");
    }

    [Fact]
    public void Under_a_lasting_overload_at_most_one_long_frame_of_time_waits_to_be_stepped()
    {
        var c = Counter();
        for (int i = 0; i < 10; i++) Assert.Equal(3, StepsOf(c, 1f / 3f));
        int owed = 0;
        // Frames of zero length add no time, so their steps come from the debt alone; the first
        // one that runs none ends the loop.
        for (int n; (n = StepsOf(c, 0f)) > 0;) owed += n;
        Assert.InRange(owed, 1, (int)(Clock.MaxFrameDelta / Clock.FixedStep));
    }
}
