/*
 * Checks particle effects from the outside: how long a tree of effects runs according to its
 * settings, how far a copy is independent of its template, and how bursts come and go over time.
 * The copy tests build a template, instantiate it and compare a total worked out by the two static
 * helpers. The timing tests put an effect on a scene object, step the host by simulated seconds
 * and count particles in between, so the steps add up and their order matters.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.Particles;

public class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a host.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });

    public void Dispose() => _host.Dispose();

    // How the game reads a setting's largest value by its mode (no curve multiplier).
    private static float Largest(MinMaxValue v) => v.Mode switch
    {
        MinMaxMode.Constant => v.Constant,
        MinMaxMode.TwoConstants => v.ConstantMax,
        MinMaxMode.Curve => v.CurveMax?.LastValue ?? 0f,
        _ => MathF.Max(v.CurveMin?.LastValue ?? 0f, v.CurveMax?.LastValue ?? 0f),
    };

    /// <summary>
    /// Takes the largest delay + duration + lifetime in the tree, inactive children included, and
    /// adds 0.1 s. Delay 0.2, duration 1 and a lifetime of up to 0.8 give 2.1.
    /// </summary>
    private static float TotalDuration(ParticleEffect root) =>
        root.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)
            .Select(e => Largest(e.StartDelay) + e.Duration + Largest(e.StartLifetime))
            .Aggregate(0f, MathF.Max) + 0.1f;

    /// <summary>
    /// The totals assume a duration of 1. A curve counts by its last key, not its peak: keys 9 then
    /// 1.5 give 1 + 1.5 + 0.1 = 2.6. Two curves ending at 0.4 and 0.9 give 1 + 0.9 + 0.1 = 2.0.
    /// </summary>
    public static TheoryData<string, MinMaxValue, MinMaxValue, float> Modes() => new()
    {
        { "constant delay, two-constant lifetime", MinMaxValue.Of(0.2f), MinMaxValue.Between(0.5f, 0.8f), 2.1f },
        { "curve delay", MinMaxValue.OfCurve(new Curve(new(0f, 0f), new(1f, 0.3f))), MinMaxValue.Between(0.4f, 0.8f), 2.2f },
        { "curve lifetime, multiplier ignored", MinMaxValue.Of(0f), MinMaxValue.OfCurve(new Curve(new(0f, 9f), new(1f, 1.5f)), multiplier: 3f), 2.6f },
        { "two curves, the larger last key", MinMaxValue.Of(0f), MinMaxValue.BetweenCurves(new Curve(new CurveKey(1f, 0.4f)), new Curve(new(0f, 2f), new(1f, 0.9f))), 2.0f },
        { "curves without keys count 0", MinMaxValue.BetweenCurves(new Curve(), new Curve()), MinMaxValue.OfCurve(new Curve()), 1.1f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_copy_keeps_each_settings_mode_and_values(string name, MinMaxValue delay, MinMaxValue lifetime, float expected)
    {
        var template = SceneObject.CreateTemplate("pop");
        var fx = template.AddComponent<ParticleEffect>();
        fx.Duration = 1f;
        fx.StartDelay = delay;
        fx.StartLifetime = lifetime;
        var copy = SceneObject.Instantiate(template).GetComponent<ParticleEffect>()!;
        Assert.Equal(expected, TotalDuration(copy), 1e-4f);
        Assert.Equal(delay.Mode, copy.StartDelay.Mode);
        // With a shared settings object, an edit of one effect would reach the other.
        Assert.NotSame(lifetime, copy.StartLifetime);
        Assert.NotNull(name);
    }

    [Fact]
    public void An_inactive_child_with_a_longer_run_counts_and_changing_the_copy_leaves_the_template_alone()
    {
        var template = SceneObject.CreateTemplate("pop");
        var main = template.AddComponent<ParticleEffect>();
        main.Looping = true;
        var childObj = SceneObject.CreateTemplate("sparks");
        childObj.Transform.SetParent(template.Transform, false);
        childObj.SetActive(false);
        var child = childObj.AddComponent<ParticleEffect>();
        child.StartLifetime = MinMaxValue.OfCurve(new Curve(new CurveKey(1f, 2f)));

        var copy = SceneObject.Instantiate(template).GetComponent<ParticleEffect>()!;
        Assert.Equal(1f + 2f + 0.1f, TotalDuration(copy), 1e-4f);

        copy.Looping = false;
        var copiedChild = copy.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!;
        // If the curve were shared with the template, this later key would turn the template's
        // last value from 2 into 7.
        copiedChild.StartLifetime.CurveMax!.AddKey(3f, 7f);
        Assert.True(main.Looping);
        Assert.Equal(2f, child.StartLifetime.CurveMax!.LastValue);
    }

    [Fact]
    public void A_burst_waits_for_its_delay_then_flies_out_fades_and_ends()
    {
        var obj = new SceneObject("fx");
        obj.Transform.Position = new Vector3(3, 4, 0);
        obj.SetActive(false); // configured before it wakes, as a scene would store it
        var fx = obj.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.BurstCount = 12;
        fx.StartDelay = MinMaxValue.Of(0.2f);
        fx.StartLifetime = MinMaxValue.Between(0.5f, 0.8f);
        fx.StartSpeed = MinMaxValue.Of(2f);
        obj.SetActive(true);
        Assert.False(fx.IsPlaying);
        fx.Play();

        // The runs add up to 0.15, 0.25, 0.55 and 1.55 s. The burst comes at 0.2 s, so at 0.55 s
        // particles are about 0.35 s old: at speed 2 they are some 0.7 units out, and none has
        // reached the shortest lifetime of 0.5.
        _host.RunSeconds(0.15f);
        Assert.Equal(0, fx.ParticleCount);
        _host.RunSeconds(0.1f);
        Assert.Equal(12, fx.ParticleCount);

        _host.RunSeconds(0.3f);
        foreach (var p in fx.Particles)
        {
            Assert.InRange(Vector3.Distance(p.Position, obj.Transform.Position), 0.3f, 0.8f);
            Assert.InRange(p.Color.A, 0.01f, 0.9f);
            Assert.InRange(p.Lifetime, 0.5f, 0.8f);
        }
        Assert.True(fx.IsAlive());

        _host.RunSeconds(1.0f); // past 0.2 + 1 + 0.8: nothing more is emitted and every particle has ended
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped()
    {
        var fx = new SceneObject("loop").AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Duration = 0.5f;
        fx.BurstCount = 5;
        fx.StartLifetime = MinMaxValue.Of(0.3f);
        _host.RunSeconds(0.1f); // plays by itself once enabled
        Assert.Equal(5, fx.ParticleCount);
        // At 0.6 s the burst from the start is gone after its 0.3 s and the one from 0.5 s is 0.1
        // s old, hence 5 and not 10.
        _host.RunSeconds(0.5f);
        Assert.Equal(5, fx.ParticleCount); // the first burst has ended, the second one is out
        fx.Stop();
        _host.RunSeconds(1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Particles_stand_still_at_time_scale_0_unless_unscaled()
    {
        var scaled = new SceneObject("a").AddComponent<ParticleEffect>();
        var free = new SceneObject("b").AddComponent<ParticleEffect>();
        free.UseUnscaledTime = true;
        _host.RunFrame(1f / 60f);
        Time.TimeScale = 0f;
        // Copied before the clock runs on, so that the state after 2 s at scale 0 can be compared
        // with it particle by particle.
        var before = scaled.Particles.ToArray();
        _host.RunSeconds(2f);
        Assert.Equal(before, scaled.Particles.ToArray());
        Assert.Equal(0, free.ParticleCount);
    }
}
