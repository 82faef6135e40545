/*
 * Pins down the curves that EaseFunctions.Evaluate returns for a progress value. One theory takes
 * its cases from the Ease enum and checks both ends; the other tests name their curves by hand and
 * check known points, steady rise or overshoot. Evaluate is called directly, so no runtime is
 * started, and only the tolerance check is borrowed from TweenFixture.
 */
using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so an ease added later has its ends checked with no
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Progress outside the run is held at its ends, and NaN counts as the start.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
        // Close to the ends the curve is close to its end values: no jump at either end.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// InOutQuad is sampled in both halves: 2 * 0.25² = 0.125 going in and 1 - 2 * 0.25² = 0.875
    /// coming out. InExpo at half way is 2^-5 = 0.03125. OutBounce first touches 1 at t = 1 / 2.75,
    /// and InBounce mirrors it, touching 0 equally far from the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        TweenFixture.Near(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Listed by hand, because back, elastic and bounce curves turn back by design and would fail;
    /// a new steady curve has to be added here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)] [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuart)] [InlineData(Ease.OutQuart)] [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InExpo)] [InlineData(Ease.OutExpo)] [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)] [InlineData(Ease.OutCirc)] [InlineData(Ease.InOutCirc)]
    public void Curves_without_overshoot_never_turn_back(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 200f);
            // The slack of 1e-6 absorbs float rounding between neighbouring samples on flat
            // stretches.
            Assert.True(v >= previous - 1e-6f, $"{ease} goes back at t={i / 200f}: {v} < {previous}");
            Assert.InRange(v, 0f, 1f);
            previous = v;
        }
    }

    [Fact]
    public void Back_and_elastic_overshoot_where_they_should()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // An elastic curve swings to and fro, so one sample of the 99 beyond the end value is
        // enough.
        Assert.Contains(Enumerable.Range(1, 99), i => EaseFunctions.Evaluate(Ease.OutElastic, i / 100f) > 1f);
        Assert.Contains(Enumerable.Range(1, 99), i => EaseFunctions.Evaluate(Ease.InElastic, i / 100f) < 0f);
    }
}
