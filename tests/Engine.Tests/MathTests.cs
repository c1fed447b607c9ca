/*
 * Checks the engine's number helpers: damped following of a target, comparison with a tolerance,
 * random draws and two-dimensional noise. The damping and comparison tests mostly use fixed inputs
 * with known answers. The random and noise tests draw many values and check a property instead,
 * such as range, spread, smoothness or repeatability. Most call the helpers directly; the seed
 * test also builds hosts, because the static Rng takes its sequence from the host's seed.
 */
namespace StackTide.Engine.Tests;

public sealed class SmoothDampTests
{
    // Expected values worked out from the damping formula independently of the engine.
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, float.PositiveInfinity, 0.1f, 0.1726341f, 3.275789f)]
    [InlineData(10f, 0f, 0f, 0.5f, float.PositiveInfinity, 0.02f, 9.970529f, -2.954231f)]
    [InlineData(0f, 10f, 2f, 0.3f, float.PositiveInfinity, 1f / 60f, 0.08575234f, 8.220439f)]
    [InlineData(-2f, -8f, 0f, 0.4f, 10f, 0.05f, -2.104924f, -3.895076f)]     // speed limit 10 × 0.4 caps the change at 4
    [InlineData(0f, 100f, 0f, 1f, 5f, 0.1f, 0.08631703f, 1.637894f)]          // change capped at 5 of 100
    [InlineData(0f, 10f, 0f, 0f, float.PositiveInfinity, 0.1f, 9.999989f, 0.2125487f)] // smooth time floored at 0.0001
    [InlineData(5f, 5f, 3f, 0f, float.PositiveInfinity, 0f, 5f, 3f)]          // no time step: nothing moves
    [InlineData(2f, 9f, -4f, 1f, float.PositiveInfinity, 0f, 2f, -4f)]
    [InlineData(9.99f, 10f, 50f, 1f, float.PositiveInfinity, 0.1f, 10f, 0f)]  // would pass the target from below
    [InlineData(10.01f, 10f, -50f, 1f, float.PositiveInfinity, 0.1f, 10f, 0f)] // would pass it from above
    [InlineData(5f, 5f, -3f, 1f, float.PositiveInfinity, 0.1f, 5f, 0f)]       // at the target, moving down: held there
    [InlineData(5f, 5f, 3f, 1f, float.PositiveInfinity, 0.1f, 5.245684f, 1.965473f)] // at the target, moving up: free
    public void Follows_the_damping_formula(float current, float target, float velocity, float smoothTime, float maxSpeed,
        float dt, float expected, float expectedVelocity)
    {
        float v = velocity;
        // The velocity goes in and comes back through v, so a step has two results. Where a step
        // would pass the target, it lands on it and the velocity becomes 0, as from 9.99 towards
        // 10 at velocity 50.
        float result = Mathx.SmoothDamp(current, target, ref v, smoothTime, maxSpeed, dt);
        Assert.Equal(expected, result, 1e-4f);
        Assert.Equal(expectedVelocity, v, 1e-4f);
    }

    [Fact]
    public void Repeated_steps_settle_on_the_target_without_passing_it()
    {
        float x = 0f, v = 0f;
        for (int i = 0; i < 600; i++)
        {
            // v has to be carried from step to step, as it holds the motion built up so far. 600
            // steps of 1/60 s are 10 s, over thirty times the smooth time of 0.3 s.
            x = Mathx.SmoothDamp(x, 3f, ref v, 0.3f, 1f / 60f);
            // Checked at each step, because an overshoot that swings back would not show in the
            // final value.
            Assert.True(x <= 3f);
        }
        Assert.Equal(3f, x, 1e-4f);
    }
}

public sealed class ApproximatelyTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]   // relative tolerance grows with the values
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 1e-44f, true)]          // within eight of the smallest float
    [InlineData(0f, 1e-6f, false)]
    [InlineData(-3f, 3f, false)]
    public void Compares_with_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathx.Approximately(a, b));
        // The tolerance must not depend on which of the two values comes first.
        Assert.Equal(expected, Mathx.Approximately(b, a));
    }
}

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 100000)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_exclude_the_upper_end(int min, int max)
    {
        var rng = new RandomSource(12345);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int n = rng.Range(min, max);
            Assert.InRange(n, min, max - 1);
            seen.Add(n);
        }
        // The width is worked out as a long: int.MinValue to int.MaxValue spans 4294967295, which
        // an int cannot hold. A range of at most four values must show each of them in 20000
        // draws, as -2 to 2 has to give -2, -1, 0 and 1.
        if ((long)max - min <= 4)
            Assert.Equal((int)((long)max - min), seen.Count);
        else
            Assert.True(seen.Count > 1000);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_end()
    {
        var rng = new RandomSource(1);
        Assert.Equal(5, rng.Range(5, 5));
        // An upper end below the lower one is treated like an empty range and does not throw.
        Assert.Equal(5, rng.Range(5, 3));
    }

    [Fact]
    public void Float_ranges_include_both_ends()
    {
        var rng = new RandomSource(77);
        bool low = false, high = false;
        // A draw that hits an end exactly is rare, so up to 2^27 = 134217728 draws are allowed;
        // the loop stops once both ends have been seen.
        for (int i = 0; i < (1 << 27) && !(low && high); i++)
        {
            float f = rng.Range(2f, 5f);
            // Compares by hand and calls Assert just on failure, since the loop may run over a
            // hundred million times.
            if (f < 2f || f > 5f) Assert.Fail($"{f} is outside 2..5");
            low |= f == 2f;
            high |= f == 5f;
        }
        Assert.True(low, "never drew the lower end");
        Assert.True(high, "never drew the upper end");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        static float[] Draw(int seed)
        {
            using var host = new GameHost(new HostOptions { Seed = seed });
            // Select is lazy, but the spread fills the array here, while the host still lives.
            // Whole numbers and floats alternate, so both kinds of draw must repeat for a seed.
            return [.. Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? Rng.Range(0, 1000) : Rng.Range(-1f, 1f))];
        }

        Assert.Equal(Draw(9), Draw(9));
        Assert.NotEqual(Draw(9), Draw(10));

        var a = new RandomSource(3);
        var first = Enumerable.Range(0, 10).Select(_ => a.NextUInt()).ToArray();
        // Reseeding with the same number must put the generator back at the start of its sequence,
        // however much was drawn before.
        a.Reseed(3);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => a.NextUInt()));
    }
}

public sealed class PerlinTests
{
    [Fact]
    public void Stays_in_zero_to_one_and_spreads_over_most_of_it()
    {
        // The two start at the opposite ends of the range, so the first samples replace them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                // x runs from -17 to about 17.4 and y from 3 to about 46.6, so negative
                // coordinates are covered as well.
                float n = Noise.Perlin(i * 0.173f - 17f, j * 0.219f + 3f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        Assert.True(min < 0.25f && max > 0.75f, $"values only span {min}..{max}");
    }

    [Fact]
    public void Is_smooth_and_repeatable()
    {
        const float h = 0.001f;
        for (int i = 0; i < 2000; i++)
        {
            float x = i * 0.0371f - 30f, y = i * 0.0213f + 7.5f;
            float n = Noise.Perlin(x, y);
            Assert.Equal(n, Noise.Perlin(x, y));
            // A change below 0.005 over a distance of 0.001 means a slope under 5. A break in the
            // noise between two neighbouring points would show up as a larger jump.
            Assert.True(MathF.Abs(Noise.Perlin(x + h, y) - n) < 0.005f, $"jump along x at ({x}, {y})");
            Assert.True(MathF.Abs(Noise.Perlin(x, y + h) - n) < 0.005f, $"jump along y at ({x}, {y})");
        }
    }
}
