/*
 * Checks EaseFunctions.Evaluate, which turns a time fraction into eased progress. One theory runs
 * over the values of the Ease enum, so a newly added ease has its ends checked without a change
 * here. The other tests compare chosen points with fixed values and look at the overshoot of the
 * back ease and the arcs of the bounce. No engine host is created.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// MemberData finds this by name, which needs a public static member.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Times outside 0 to 1 give the exact end values, so a caller that overruns the duration
        // still lands on 0 or 1.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        float mid = EaseFunctions.Evaluate(ease, 0.5f);
        // Back and elastic eases leave the range 0 to 1 on their way, so the middle is bounded
        // only loosely.
        Assert.True(float.IsFinite(mid) && mid > -0.5f && mid < 1.5f, $"{ease}(0.5) = {mid}");
    }

    /// <summary>
    /// An Out ease mirrors its In ease, Out(t) = 1 - In(1 - t), as in 0.25 and 0.75 for the quads
    /// at 0.5. InOut eases are sampled at 0.25 or 0.75, inside one half: InOutQuad gives 2 * 0.25 *
    /// 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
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
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.875f, 0.96191406f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)]
    public void MidpointsMatchPennersEquations(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void InOutBackOvershootsOnBothSidesAndTheOvershootIsAdjustable()
    {
        // Samples 0.01 to 0.99 in steps of 0.01; the dip lies in the first half and the peak in
        // the second.
        float[] samples = Enumerable.Range(1, 99).Select(i => EaseFunctions.Evaluate(Ease.InOutBack, i / 100f)).ToArray();
        Assert.True(samples.Min() < -0.09f);
        Assert.True(samples.Max() > 1.09f);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutBack, 0.5f), 5);
        // With no overshoot the back ease becomes a plain cubic.
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 0f), 5);
    }

    [Fact]
    public void OutBounceRisesToOneFourTimes()
    {
        // The bounce touches 1 at the end of each of its four arcs.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutBounce, 1f / 2.75f), 4);
        // The fourth touch is at t = 1, which EveryEaseStartsAtZeroAndEndsAtOne covers.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutBounce, 2f / 2.75f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutBounce, 2.5f / 2.75f), 4);
        // Midway between the first two touches the second arc is at its lowest point, 0.75.
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 4);
    }
}
