/*
 * Checks the static Time values after a headless host has run frames of known length. Frames
 * advances the clock by the FixedStep option, while Loop.Tick takes the frame's delta directly and
 * so lets a test feed stalls and bad values. Each test creates its host before it reads or sets
 * Time.
 */
using Engine.Loop;

namespace Engine.Tests.Core;

/// <summary>Frame time: scaled and unscaled deltas and totals, frame count, the per-frame cap.</summary>
[Collection("Engine")]
public sealed class TimeTests
{
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(3f, 1f / 60f)]
    public void DeltaTimeIsScaledAndUnscaledTimeIsNot(float timeScale, float step)
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = step });
        Time.TimeScale = timeScale;
        run.Frames(3);

        Assert.Equal(step * timeScale, Time.DeltaTime, 5);
        Assert.Equal(step, Time.UnscaledDeltaTime, 5);
        // For example, a step of 0.1 at scale 0.5 gives 0.15 scaled seconds and 0.3 unscaled
        // seconds after three frames.
        Assert.Equal(3 * step * timeScale, Time.CurrentTime, 4);
        Assert.Equal(3 * step, Time.UnscaledTime, 4);
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void ATimeScaleChangeCountsFromTheNextFrame()
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = 0.1f });
        var seen = new List<float>();
        var probe = new Engine.Objects.SceneObject("p").AddComponent<Probe>();
        probe.OnUpdateHook = _ => seen.Add(Time.DeltaTime);
        run.Frames(2);
        Time.TimeScale = 2f;
        run.Frames(2);
        Assert.Equal(new[] { 0.1f, 0.1f, 0.2f, 0.2f }, seen);
        // The scaled total is 0.1 + 0.1 + 0.2 + 0.2, while the unscaled one is four steps of 0.1.
        Assert.Equal(0.6f, Time.CurrentTime, 4);
        Assert.Equal(0.4f, Time.UnscaledTime, 4);
    }

    [Fact]
    public void AStallIsCappedForScaledTimeButNotForRealTime()
    {
        using var run = new HeadlessHost();
        run.Host.Loop.Tick(2f);
        Assert.Equal(run.Host.Clock.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledTime, 5);

        // A clock that went backwards (or NaN) counts as no time.
        run.Host.Loop.Tick(-1f);
        run.Host.Loop.Tick(float.NaN);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(2f, Time.UnscaledTime, 5);
        // The two ticks that added no time still count as frames.
        Assert.Equal(3, Time.FrameCount);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void BadTimeScalesAreRefused(float value)
    {
        using HeadlessHost run = EngineHost.Headless();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = value);
        // The setter throws before it stores anything, so the scale keeps its value.
        Assert.Equal(1f, Time.TimeScale);
    }
}
