using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Fact]
    public void KeysHoldTheirValuesAndTheCurveIsClampedOutsideThem()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 3f, 0f, 10f), new Keyframe(2f, 5f, -4f, 0f));

        Assert.Equal(3f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(2f));
        Assert.Equal(3f, curve.Evaluate(-100f));
        Assert.Equal(3f, curve.Evaluate(0.999f));
        Assert.Equal(5f, curve.Evaluate(2.001f));
        Assert.Equal(5f, curve.Evaluate(1e9f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(4f, 7f)).Evaluate(0f));
    }

    [Theory]
    // Hermite from (0, 0) with out-tangent m0 to (2, 1) with in-tangent m1, dt = 2:
    // h(t) = (-2t^3 + 3t^2) + dt * m0 (t^3 - 2t^2 + t) + dt * m1 (t^3 - t^2), t = time / 2.
    [InlineData(0f, 0f, 1f, 0.5f)]          // flat tangents: symmetric ease, half-way at the middle
    [InlineData(0f, 0f, 0.5f, 0.15625f)]    // t = 0.25: 3/16 - 2/64
    [InlineData(0.5f, 0.5f, 1f, 0.5f)]      // the tangents of a straight line give the line
    [InlineData(0.5f, 0.5f, 0.5f, 0.25f)]
    [InlineData(2f, -1f, 1f, 1.25f)]        // 0.5 + 2*2*0.125 + 2*(-1)*(-0.125): overshoots the end value
    [InlineData(-3f, 0f, 1f, -0.25f)]       // 0.5 + 2*(-3)*0.125: a start going down undershoots
    public void BetweenKeysTheValueFollowsTheTangents(float outTangent, float inTangent, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(2f, 1f, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void AnInfiniteTangentMakesAStep()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(2f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKeyKeepsTheKeysInTimeOrderAndRefusesATimeAlreadyTaken()
    {
        var curve = new AnimationCurve();
        // The way the race scene builds a speed curve: keys spread over 0..0.9, then a last one at 0.9 itself.
        const int n = 4;
        for (int j = 0; j < n; j++)
        {
            float tangent = j == 0 || j == n - 1 ? 0f : j;
            Assert.Equal(j, curve.AddKey(new Keyframe(0.9f / n * j, 1f, tangent, tangent)));
        }
        Assert.Equal(n, curve.AddKey(0.9f, 1f));
        Assert.Equal(-1, curve.AddKey(new Keyframe(0.9f, 7f)));
        Assert.Equal(0, curve.AddKey(-1f, 0f));

        Assert.Equal(n + 2, curve.Length);
        Assert.Equal(curve.Keys.Select(k => k.Time).OrderBy(t => t), curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0.9f));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void MovingAKeyOntoAnotherKeysTimeLeavesTheCurveUnchanged()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));

        Assert.Equal(-1, curve.MoveKey(2, new Keyframe(1f, 5f)));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(0, curve.MoveKey(2, new Keyframe(-1f, 5f)));
        Assert.Equal(new[] { -1f, 0f, 1f }, curve.Keys.Select(k => k.Time));
    }
}
