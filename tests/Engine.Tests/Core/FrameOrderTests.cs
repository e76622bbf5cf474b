/*
 * Checks the order of work inside one frame of the engine loop, and how the loop treats failing
 * systems and foreign threads. PhaseRecorder and Probe write to the shared Journal.Current as they
 * are called, so the order of its entries is the order of execution. Take returns the entries and
 * empties the journal, which is why a test takes them once per stage it examines. The two async
 * helpers add an entry after their await, which shows where in a frame such continuations resume.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>The fixed order of the steps inside one frame.</summary>
[Collection("Engine")]
public sealed class FrameOrderTests
{
    private sealed class PhaseRecorder : IFrameSystem
    {
        public void Tick(FramePhase phase) => Journal.Current.Add(phase.ToString());
    }

    private sealed class FailingSystem : IFrameSystem
    {
        public void Tick(FramePhase phase) => throw new InvalidOperationException("layout exploded");
    }

    private static async Task NextFrameThenRecord()
    {
        await Wait.NextFrame();
        Journal.Current.Add("next-frame");
    }

    private static async Task EndOfFrameThenRecord()
    {
        await Wait.EndOfFrame();
        Journal.Current.Add("end-of-frame");
    }

    [Fact]
    public void EveryStepRunsInItsPlace()
    {
        using var run = new HeadlessHost();
        var recorder = new PhaseRecorder();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            run.Host.Loop.AddSystem(phase, recorder);
        }
        // Adding the same system to the same phase again has no effect, so the later lists show
        // Input once per frame.
        run.Host.Loop.AddSystem(FramePhase.Input, recorder);
        Assert.Single(run.Host.Loop.Systems(FramePhase.Input), s => ReferenceEquals(s, recorder));
        var probe = new SceneObject("p").AddComponent<Probe>();
        // This first frame uses up the probe's wake-up and start entries, so that the next one
        // shows only the regular steps.
        run.Frames(1);
        Journal.Current.Take();

        probe.OnUpdateHook = self =>
        {
            // The hook clears itself, so it acts in one frame only.
            self.OnUpdateHook = null;
            NextFrameThenRecord().Forget();
            SynchronizationContext.Current.Post(_ => Journal.Current.Add("posted"), null);
        };
        // The posted callback runs in this same frame, straight after the updates, while the
        // next-frame continuation does not show up until the following list.
        run.Frames(1);
        Assert.Equal(new[] { "Input", "Events", "p.Update", "posted", "Tweens", "p.LateUpdate", "Layout", "Render" }, Journal.Current.Take());

        probe.OnUpdateHook = self =>
        {
            self.OnUpdateHook = null;
            EndOfFrameThenRecord().Forget();
            // Destroy is deferred: the object still gets its LateUpdate in this frame, and
            // OnDisable and OnDestroy come after the end-of-frame continuation.
            EngineObject.Destroy(self.SceneObject);
        };
        run.Frames(1);
        Assert.Equal(
            new[] { "Input", "Events", "p.Update", "next-frame", "Tweens", "p.LateUpdate", "Layout", "Render", "end-of-frame", "p.OnDisable", "p.OnDestroy" },
            Journal.Current.Take());
    }

    [Fact]
    public void AFreshHostTicksItsOwnSystemsFirstInEachPhase()
    {
        using var run = new HeadlessHost();
        EngineHost host = run.Host;
        Assert.Equal(new object[] { host.Input }, host.Loop.Systems(FramePhase.Input));
        Assert.Single(host.Loop.Systems(FramePhase.Events));
        Assert.Equal(new object[] { host.Tweens, host.Animation }, host.Loop.Systems(FramePhase.Tweens));
        Assert.Equal(new object[] { host.Cameras, host.Canvases }, host.Loop.Systems(FramePhase.Layout));
        Assert.Equal(new object[] { host.Rendering }, host.Loop.Systems(FramePhase.Render));
        Assert.True(host.TryGetService(out Engine.Rendering.RenderPipeline pipeline) && ReferenceEquals(pipeline, host.Rendering));
    }

    [Fact]
    public void AFailingSystemIsLoggedAndTheFrameGoesOn()
    {
        using var run = new HeadlessHost();
        // Layout comes before Render, so a Render entry in both frames proves that the exception
        // did not cut the frame short.
        run.Host.Loop.AddSystem(FramePhase.Layout, new FailingSystem());
        run.Host.Loop.AddSystem(FramePhase.Render, new PhaseRecorder());
        int completed = 0;
        run.Host.Loop.FrameCompleted += frame => completed = frame;

        run.Frames(2);

        Assert.Equal(new[] { "Render", "Render" }, Journal.Current.Take());
        Assert.Equal(2, completed);
        LogEntry error = run.Host.MemoryLog.Entries.First(e => e.Level == LogLevel.Error);
        Assert.Contains("FailingSystem failed in Layout", error.Message);
        Assert.Contains("layout exploded", error.Message);
    }

    [Fact]
    public void TheLoopRefusesOtherThreads()
    {
        using var run = new HeadlessHost();
        Exception caught = null;
        // The exception is caught on the thread itself, since an unhandled one there would end the
        // process. Join makes sure that caught is set before it is read.
        var thread = new Thread(() => caught = Record.Exception(() => run.Host.Loop.Tick(0.1f)));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
        // The refused tick did not count as a frame.
        Assert.Equal(0, Time.FrameCount);
    }
}
