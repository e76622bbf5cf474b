/*
 * Checks frame pacing in simulated seconds and the bookkeeping of requested tick rates. FakeClock
 * supplies the pacer with both its time source and its sleep function, so time moves only when a
 * test adds work or the pacer waits, and no test depends on the machine's speed.
 */
using Engine.Loop;

namespace Engine.Tests.Core;

/// <summary>
/// Works only on objects made in each test and touches no engine host, so it does not need the
/// Engine collection.
/// </summary>
public sealed class FramePacingTests
{
    /// <summary>A pacer on a clock that only moves when the pacer sleeps or the test works.</summary>
    private sealed class FakeClock
    {
        public double Now;

        public readonly List<double> Sleeps = new();

        public FramePacer Pacer()
        {
            var pacer = new FramePacer(() => Now);
            pacer.Sleep = t =>
            {
                Sleeps.Add(t.TotalSeconds);
                // A zero wait is a yield: time still passes a little.
                Now += t > TimeSpan.Zero ? t.TotalSeconds : 0.0001;
            };
            return pacer;
        }
    }

    [Theory]
    [InlineData(60, 0.002)]
    [InlineData(1000, 0.0002)]
    [InlineData(60, 0.030)]
    public void FramesComeAtTheRateOnAverageWhateverTheWorkTakes(double rate, double work)
    {
        var clock = new FakeClock();
        FramePacer pacer = clock.Pacer();
        // The first call starts the schedule, so the measurement begins after it.
        pacer.WaitForNext(rate);
        double start = clock.Now;
        const int frames = 300;
        for (int i = 0; i < frames; i++)
        {
            clock.Now += work;
            pacer.WaitForNext(rate);
        }
        // At rate 60, work of 0.002 s should average 1/60 s a frame, while work of 0.030 s is
        // longer than that and sets the pace itself.
        double perFrame = (clock.Now - start) / frames;
        // Work longer than a frame cannot be sped up; otherwise the schedule holds.
        Assert.InRange(perFrame, Math.Max(1 / rate, work) * 0.99, Math.Max(1 / rate, work) * 1.02);
    }

    [Fact]
    public void ALongStallStartsANewScheduleInsteadOfRacing()
    {
        var clock = new FakeClock();
        FramePacer pacer = clock.Pacer();
        pacer.WaitForNext(60);
        // A stall of one second is 60 frames at this rate. If the pacer tried to catch up, the
        // last wait would return at once instead of taking a full 1/60 s.
        clock.Now += 1.0;
        pacer.WaitForNext(60);
        double after = clock.Now;
        pacer.WaitForNext(60);

        Assert.InRange(clock.Now - after, 1 / 60.0 - 1e-9, 1 / 60.0 + 0.001);
    }

    [Fact]
    public void NoRateMeansNoWaitAndTheReturnedValueIsTheFramesRealLength()
    {
        var clock = new FakeClock();
        FramePacer pacer = clock.Pacer();
        Assert.Equal(0, pacer.WaitForNext(0));
        clock.Now += 0.25;
        Assert.Equal(0.25, pacer.WaitForNext(0), 6);
        Assert.Empty(clock.Sleeps);
    }

    [Fact]
    public void TheHighestRequestedRateHoldsUntilItsHandleIsDisposed()
    {
        var requests = new FrameRateRequests();
        Assert.Equal(0, requests.TickRate);
        IDisposable update = requests.Request(1000);
        IDisposable other = requests.Request(240);
        Assert.Equal(1000, requests.TickRate);
        update.Dispose();
        Assert.Equal(240, requests.TickRate);
        other.Dispose();
        Assert.Equal(0, requests.TickRate);
        // A TickRate of 0 means that no request is open, so 0 cannot be requested.
        Assert.Throws<ArgumentOutOfRangeException>(() => requests.Request(0));
    }
}
