/*
 * Checks the easing functions by calling `EaseCurve.Evaluate` directly, with no scene or clock.
 * The theories cover three levels: the end points of the named curves, exact sample values at
 * chosen points, and the overall shape sampled in steps of 0.01. `NamedEases` feeds the end point
 * theory from the enum itself, while the other theories list their curves by hand.
 */
using Furrow.Engine.Tweening;

namespace Furrow.Engine.Tests.Tweening;

public sealed class EaseCurveTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added `Ease` member enters the end point theory
    /// without an edit here. `Custom` is skipped because its shape comes from a curve the caller
    /// supplies.
    /// </summary>
    public static TheoryData<Ease> NamedEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease != Ease.Custom)
            {
                data.Add(ease);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NamedEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Compared without a tolerance: a curve that ends at 0.9999999 fails.
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f));

        // Outside [0, 1] progress is clamped.
        Assert.Equal(0f, EaseCurve.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// At 0.5 the listed In and Out values of a family add up to 1, such as 0.234375 and 0.765625
    /// for bounce. Symmetric InOut curves pass through 0.5 there, so the quad and cubic ones are
    /// sampled off centre: InOutQuad at 0.25 gives 2 * 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    public void Plain_curves_rise_steadily(Ease ease)
    {
        // The loop starts at 1 because `previous` already holds the value at progress 0. Equal
        // neighbours pass; only a fall fails.
        var previous = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var v = EaseCurve.Evaluate(ease, i / 100f);
            Assert.True(v >= previous, $"{ease} falls at {i / 100f}");
            previous = v;
        }
    }

    [Fact]
    public void Back_curves_overshoot_and_bounce_stays_inside()
    {
        // The bounce extremes start at the opposite ends of [0, 1], so the samples replace them.
        var outBackMax = 0f;
        var inBackMin = 0f;
        var bounceMin = 1f;
        var bounceMax = 0f;
        for (var i = 0; i <= 100; i++)
        {
            var t = i / 100f;
            outBackMax = MathF.Max(outBackMax, EaseCurve.Evaluate(Ease.OutBack, t));
            inBackMin = MathF.Min(inBackMin, EaseCurve.Evaluate(Ease.InBack, t));
            bounceMin = MathF.Min(bounceMin, EaseCurve.Evaluate(Ease.OutBounce, t));
            bounceMax = MathF.Max(bounceMax, EaseCurve.Evaluate(Ease.OutBounce, t));
        }

        // The nearer bound demands a visible overshoot of at least 5 percent, the farther one caps
        // it at 15.
        Assert.InRange(outBackMax, 1.05f, 1.15f);
        Assert.InRange(inBackMin, -0.15f, -0.05f);
        Assert.True(bounceMin >= 0f && bounceMax <= 1f);
    }
}
