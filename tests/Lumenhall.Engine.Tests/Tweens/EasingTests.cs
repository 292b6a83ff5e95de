/*
 * Checks the easing curves as plain functions from a fraction of time to a progress value, calling
 * Easing.Evaluate directly with no engine, clock or tween involved. AllEases feeds the whole enum
 * into two theories that hold for every curve: exact ends and no jumps. The other tests pin known
 * values or the overshoot of named eases. No state is shared, so the tests can run in any order.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Built from the enum itself, so a newly added Ease member falls under both shared
        // theories without an edit here.
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Outside 0..1 the ends hold (overshooting eases must not run away).
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails ordinary range comparisons, so it needs a defined answer: it counts as the
        // start of the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_and_close_to_its_ends(Ease ease)
    {
        // No jumps anywhere: neighbouring samples differ little, and the first and last samples
        // lie next to 0 and 1 (an ease that jumps at an end would show up as a visible pop).
        const int n = 2000;
        // Samples are 0.0005 apart, so the 0.05 limit allows slopes up to 100. Starting from the
        // value at 0 and running to i = n, which is exactly 1, puts both ends under the same
        // check.
        float previous = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= n; i++)
        {
            float v = Easing.Evaluate(ease, i / (float)n);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / (float)n}");
            Assert.False(float.IsNaN(v));
            previous = v;
        }
    }

    /// <summary>
    /// The rows can be worked by hand: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and at 0.75 its
    /// mirror 1 - 0.125 = 0.875. InBounce at 0.5 is likewise 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void In_back_and_elastic_dip_below_zero_first(Ease ease)
    {
        // Starting at 0 means a curve that never dips leaves min at 0 and fails the check below.
        float min = 0f;
        for (int i = 1; i < 100; i++)
        {
            min = MathF.Min(min, Easing.Evaluate(ease, i / 100f));
        }

        Assert.True(min < -0.01f, $"{ease} never went below 0 (min {min})");
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.0f)]
    [InlineData(Ease.OutElastic, 1.0f)]
    public void Out_back_and_elastic_overshoot_the_end(Ease ease, float end)
    {
        float max = 0f;
        for (int i = 1; i < 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        }

        Assert.True(max > end + 0.01f, $"{ease} never passed {end} (max {max})");
    }

    [Fact]
    public void Out_back_overshoot_grows_with_its_setting()
    {
        // Compared at an inner fraction, because at the ends the curve is held to 0 and 1 and
        // would show no difference.
        float small = Easing.Evaluate(Ease.OutBack, 0.7f, 0.5f);
        float large = Easing.Evaluate(Ease.OutBack, 0.7f, 3f);
        Assert.True(large > small);
    }
}
