/*
 * Checks the easing curves by calling Easing.Evaluate directly, with no host or clock. Two of the
 * theories draw their cases from the Ease enum, so a new member is tested without touching this
 * class: it must run from 0 to 1 and, if its name starts with "InOut", be symmetric. Fixed values,
 * and samples along the back and elastic curves, cover the shapes themselves.
 */
namespace StackTide.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is already close to them: no jump at either end.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The expected values follow from the formulas: OutQuint at 0.5 is 1 − 0.5⁵ = 0.96875,
    /// InOutQuad at 0.25 is 2 × 0.25² = 0.125, and InBounce mirrors OutBounce, 1 − 0.765625 =
    /// 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    public static TheoryData<Ease> InOutEases() =>
        new(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        // Steps of 0.1 from 0.05 compare pairs on either side of the middle and pass over 0.5
        // itself.
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1f - t), 1e-5f);
    }

    [Fact]
    public void Back_eases_overshoot_by_the_amount_the_overshoot_gives()
    {
        // Steps of 0.001 with both ends included, fine enough to find the peak to three decimals.
        var samples = Enumerable.Range(0, 1001).Select(i => i / 1000f).ToArray();
        // The default overshoot is the one that swings 10% past the end.
        Assert.Equal(1.0998f, samples.Max(t => Easing.Evaluate(Ease.OutBack, t)), 3);
        Assert.Equal(-0.0998f, samples.Min(t => Easing.Evaluate(Ease.InBack, t)), 3);
        // A smaller overshoot must still go past 1, but stay below the default peak.
        float small = samples.Max(t => Easing.Evaluate(Ease.OutBack, t, 1.2f));
        Assert.InRange(small, 1.01f, 1.0998f);
        // Without overshoot the back curve is the plain cubic.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, 0f), 5);
    }

    [Fact]
    public void Out_elastic_swings_past_the_end_and_settles()
    {
        // Samples run from 0.01 to 0.99, so the last one shows the swing dying down before the
        // end, not the end value itself.
        var values = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.OutElastic, i / 100f)).ToArray();
        Assert.True(values.Max() > 1.05f);
        Assert.InRange(values[^1], 0.99f, 1.01f);
    }
}
