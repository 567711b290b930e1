/*
 * Checks the easing functions, which turn a time fraction from 0 to 1 into a progress value.
 * Shared end points are tested for all enum values, then known values at the quarters, then the
 * effect of the overshoot argument on the back and elastic curves.
 */
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Reads the values from the enum, so a newly added ease is covered without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// In and Out forms mirror each other, In(t) = 1 - Out(1 - t): OutBack gives .81741 at .25, so
    /// InBack gives .18259 at .75. OutQuad at .25 is 1 - .75 × .75 = .4375.
    /// </summary>
    [Theory]
    [InlineData("OutQuad", Ease.OutQuad, .4375f, .75f, .9375f)]
    [InlineData("InOutQuad", Ease.InOutQuad, .125f, .5f, .875f)]
    [InlineData("OutBack", Ease.OutBack, .81741f, 1.08770f, 1.06414f)]
    [InlineData("InBack", Ease.InBack, -.06414f, -.08770f, .18259f)]
    [InlineData("OutElastic", Ease.OutElastic, .70084f, .97837f, 1.00552f)]
    [InlineData("OutBounce", Ease.OutBounce, .47266f, .765625f, .97266f)]
    [InlineData("InOutSine", Ease.InOutSine, .14645f, .5f, .85355f)]
    [InlineData("InOutCubic", Ease.InOutCubic, .0625f, .5f, .9375f)]
    [InlineData("OutQuint", Ease.OutQuint, .76270f, .96875f, .99902f)]
    [InlineData("InExpo", Ease.InExpo, .00552f, .03125f, .17678f)]
    [InlineData("InBounce", Ease.InBounce, .02734f, .234375f, .52734f)]
    public void KnownValuesAtQuarters(string name, Ease ease, float q1, float q2, float q3)
    {
        Assert.True(Enum.IsDefined(ease), name);
        Assert.Equal(q1, EaseFunctions.Evaluate(ease, .25f), 4);
        Assert.Equal(q2, EaseFunctions.Evaluate(ease, .5f), 4);
        Assert.Equal(q3, EaseFunctions.Evaluate(ease, .75f), 4);
    }

    [Fact]
    public void BackEasesOvershootAndZeroOvershootIsACubic()
    {
        var peak = 0f;
        var dip = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            peak = MathF.Max(peak, EaseFunctions.Evaluate(Ease.OutBack, t));
            dip = MathF.Min(dip, EaseFunctions.Evaluate(Ease.InBack, t));
        }

        // The default overshoot goes about 10% past the end. The range leaves room for sampling in
        // steps of 0.01.
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.InRange(dip, -0.11f, -0.09f);
        // With no overshoot InBack is plain t cubed, and 0.5 cubed is 0.125.
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 1f, overshoot: 0f), 5);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f, 1f, overshoot: 4f) > EaseFunctions.Evaluate(Ease.OutBack, 0.6f));
    }

    [Fact]
    public void ElasticDefaultAmplitudeOvershootsMoreThanAmplitudeOne()
    {
        Assert.Equal(1.846f, EaseFunctions.Evaluate(Ease.OutElastic, 0.1f), 3);
        // At amplitude one the curve at 0.1 is 1 + 0.5 × 0.5: the decay factor is 2 to the power
        // -1 and the sine is that of 30 degrees. Leaving the argument out selects a larger
        // amplitude.
        Assert.Equal(1.25f, EaseFunctions.Evaluate(Ease.OutElastic, 0.1f, 1f, overshoot: 1f), 3);
    }
}
