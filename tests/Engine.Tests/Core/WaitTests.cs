/*
 * Pins down the frame in which each engine wait resumes. ResumeFrame turns a wait into a task
 * whose result is the frame count at resumption. FrameOf runs frames until such a task completes,
 * while Done requires that it has completed already, which proves it needed no further frame.
 * Probe hooks start waits from inside a frame. The count is 0 before the first frame, so a wait
 * started there that resumes in frame 3 took three frames.
 */
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>The engine's awaitable waits: on which frame each one resumes, and reuse of one wait object.</summary>
[Collection("Engine")]
public sealed class WaitTests
{
    /// <summary>
    /// A fixed step makes time per frame predictable, so the expected frames can be calculated.
    /// </summary>
    private static HeadlessHost Run(float step = 1f / 60f) => new(new EngineHostOptions { FixedStep = step });

    /// <summary>Awaits the wait and then writes down the frame it resumed in.</summary>
    private static async Task<int> ResumeFrame(IWait wait)
    {
        // The method runs synchronously up to this await, so the wait begins at the moment of the
        // call and not in the next frame.
        await wait;
        return Time.FrameCount;
    }

    /// <summary>
    /// The frame limit turns a wait that never resumes into a failed assertion instead of an
    /// endless loop. GetResult rethrows the task's own exception without an AggregateException
    /// around it.
    /// </summary>
    private static int FrameOf(HeadlessHost run, Task<int> task, int maxFrames = 1000)
    {
        Assert.True(run.RunUntil(() => task.IsCompleted, maxFrames: maxFrames), "the wait never resumed");
        return task.GetAwaiter().GetResult();
    }

    private static int Done(Task<int> task)
    {
        Assert.True(task.IsCompleted, "the wait has not resumed yet");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void NextFrameResumesExactlyOneFrameLater()
    {
        using var run = Run();
        var frames = new List<int>();
        async Task Flow()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                await Wait.NextFrame();
            }
            frames.Add(Time.FrameCount);
        }

        Task flow = Flow();
        // The flow has already run up to its first await, before any frame.
        Assert.Equal(new[] { 0 }, frames);
        run.Frames(1);
        Assert.Equal(new[] { 0, 1 }, frames);
        run.Frames(2);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
        Assert.True(flow.IsCompleted);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("continuation")]
    [InlineData("end of frame")]
    public void NextFrameAwaitedAnywhereInAFrameResumesInTheNextOne(string where)
    {
        using var run = Run();
        var probe = new SceneObject("p").AddComponent<Probe>();
        // With two frames done, the hook set below first runs in frame 3.
        run.Frames(2);
        Task<int> resumed = null;
        // Stores the task in the outer variable, so the test can follow a wait that was started
        // deep inside a callback.
        Task<int> Start() => resumed = ResumeFrame(Wait.NextFrame());
        async Task FromContinuation()
        {
            await Wait.NextFrame();
            _ = Start();
        }
        async Task FromEndOfFrame()
        {
            await Wait.EndOfFrame();
            _ = Start();
        }
        probe.OnUpdateHook = self =>
        {
            // Clears itself so that the wait is started in one frame only.
            self.OnUpdateHook = null;
            switch (where)
            {
                case "Update":
                    _ = Start();
                    break;
                case "LateUpdate":
                    self.OnLateUpdateHook = late =>
                    {
                        late.OnLateUpdateHook = null;
                        _ = Start();
                    };
                    break;
                case "continuation":
                    // Resumes at frame 4's continuation step and waits from there.
                    FromContinuation().Forget();
                    break;
                default:
                    FromEndOfFrame().Forget();
                    break;
            }
        };
        run.Frames(1);
        // The continuation case uses up its own NextFrame first and so starts the wait in frame 4;
        // the others start it in frame 3. The following call then runs one extra frame or none.
        int started = where == "continuation" ? 4 : 3;
        run.Frames(started - 3);
        Assert.NotNull(resumed);
        // The frame that started the wait is over, and the wait must still be open.
        Assert.False(resumed.IsCompleted);
        Assert.Equal(started + 1, FrameOf(run, resumed));
    }

    /// <summary>
    /// Frames are the seconds divided by step times scale, rounded up, and at least 1. One second
    /// at scale 0.5 gains 1/120 per frame and takes 120 frames; 0.05 seconds in steps of 0.02 is
    /// passed at 0.06, in frame 3. Thirty steps of 1/60 must count as 0.5 although float sums are
    /// inexact.
    /// </summary>
    [Theory]
    // step, seconds, time scale, frame at which the wait (started before the first frame) resumes
    [InlineData(1f / 60f, 0.5f, 1f, 30)]
    [InlineData(1f / 60f, 1f, 0.5f, 120)]
    [InlineData(0.1f, 0.3f, 1f, 3)]
    [InlineData(0.1f, 1f, 2f, 5)]
    [InlineData(0.02f, 0.05f, 1f, 3)]
    [InlineData(0.25f, 1f, 4f, 1)]
    [InlineData(1f / 60f, 0f, 1f, 1)]
    [InlineData(1f / 30f, 2f, 1f, 60)]
    public void WaitSecondsResumesAtTheFirstFrameWhoseScaledTimeReachedIt(float step, float seconds, float timeScale, int expectedFrame)
    {
        using var run = Run(step);
        Time.TimeScale = timeScale;
        Assert.Equal(expectedFrame, FrameOf(run, ResumeFrame(new WaitSeconds(seconds))));
    }

    [Fact]
    public void WaitSecondsCountsFromTheAwaitInsideAFrame()
    {
        using var run = Run(0.1f);
        var probe = new SceneObject("p").AddComponent<Probe>();
        Task<int> threeTenths = null;
        Task<int> zero = null;
        probe.OnUpdateHook = self =>
        {
            // The hook stays attached and runs in each frame, so this check keeps the waits from
            // being started again.
            if (Time.FrameCount == 10)
            {
                threeTenths = ResumeFrame(new WaitSeconds(0.3f));
                // Even a zero wait does not complete inside the frame that started it.
                zero = ResumeFrame(new WaitSeconds(0f));
            }
        };
        run.Frames(10);
        Assert.False(zero.IsCompleted);
        Assert.Equal(11, FrameOf(run, zero));
        // Three steps of 0.1 after frame 10, counted from the await and not from the start of the
        // run.
        Assert.Equal(13, FrameOf(run, threeTenths));
    }

    [Fact]
    public void TimeScaleChangesStretchScaledWaitsButNotRealtimeOnes()
    {
        using var run = Run(0.1f);
        Task<int> scaled = ResumeFrame(new WaitSeconds(1f));
        Task<int> realtime = ResumeFrame(new WaitSecondsRealtime(1f));
        run.Frames(5);
        // Half a second done; the rest runs at a quarter speed: 0.5 / 0.025 = 20 more frames.
        Time.TimeScale = 0.25f;
        // One real second is ten steps of 0.1, whatever the time scale.
        Assert.Equal(10, FrameOf(run, realtime));
        Assert.Equal(25, FrameOf(run, scaled));

        // Paused time: scaled waits hold, realtime waits go on.
        Time.TimeScale = 0f;
        Task<int> paused = ResumeFrame(new WaitSeconds(0.1f));
        Task<int> realtimeWhilePaused = ResumeFrame(new WaitSecondsRealtime(0.5f));
        // The count stood at 25, and 0.5 real seconds add five frames even at scale 0.
        Assert.Equal(30, FrameOf(run, realtimeWhilePaused));
        run.Frames(50);
        Assert.False(paused.IsCompleted);
        Time.TimeScale = 1f;
        // The paused frames bring the count to 80 and add no scaled time. The first frame at scale
        // 1 adds the 0.1 that the wait needs.
        Assert.Equal(81, FrameOf(run, paused));
    }

    [Fact]
    public void UntilAndWhileCheckOncePerFrame()
    {
        using var run = Run();
        bool flag = false;
        int checks = 0;
        Task<int> until = ResumeFrame(Wait.Until(() =>
        {
            checks++;
            return flag;
        }));
        Task<int> whileNot = ResumeFrame(Wait.While(() => !flag));
        run.Frames(3);
        Assert.False(until.IsCompleted);
        // One check at the await itself and one in each of the three frames.
        Assert.Equal(4, checks);

        flag = true;
        run.Frames(1);
        // The flag was set between frames, so the check in frame 4 is the first to see it, and
        // both waits resume there.
        Assert.Equal(4, Done(until));
        Assert.Equal(4, Done(whileNot));
        Assert.Equal(5, checks);
        run.Frames(2);
        // Once resumed, a condition is not evaluated again.
        Assert.Equal(5, checks);

        // A condition that already holds does not wait at all.
        Task<int> already = ResumeFrame(Wait.Until(() => true));
        Assert.True(already.IsCompleted);
        Assert.Equal(6, Done(already));
        Assert.True(ResumeFrame(Wait.While(() => false)).IsCompleted);
        // Waits that resumed, and those that never had to wait, leave nothing registered in the
        // loop.
        Assert.Equal(0, run.Host.Loop.PendingWaits);
    }

    [Fact]
    public void UntilSetDuringUpdatesResumesThatFrameOnlyWhenAwaitedEarlier()
    {
        using var run = Run();
        bool early = false;
        bool late = false;
        Task<int> earlier = ResumeFrame(Wait.Until(() => early));
        Task<int> sameFrame = null;
        var setter = new SceneObject("setter").AddComponent<Probe>();
        setter.OnUpdateHook = self =>
        {
            if (Time.FrameCount == 3)
            {
                early = true;
                // The condition is false at this await, so the wait is registered although the
                // next statement makes it true.
                sameFrame = ResumeFrame(Wait.Until(() => late));
                late = true;
            }
        };
        run.Frames(3);
        // This wait was registered long before, and conditions are checked after the updates, so
        // it sees the value set during frame 3 in that same frame.
        Assert.Equal(3, Done(earlier));
        // Awaited during frame 3 while false: it resumes at a later frame even though it holds by the check.
        Assert.False(sameFrame.IsCompleted);
        Assert.Equal(4, FrameOf(run, sameFrame));
    }

    [Fact]
    public void AFailingConditionIsLogged()
    {
        using var run = Run();
        // Throwing at the await itself fails the awaiting task directly.
        Task<int> atOnce = ResumeFrame(Wait.Until(() => throw new FormatException("thrown at the await")));
        Assert.IsType<FormatException>(atOnce.Exception.InnerException);

        // Throwing at a later check has nobody to throw to: it is logged and the wait is dropped.
        int checks = 0;
        // The first call, made by the await, returns false; the second, made in the first frame,
        // throws.
        Task<int> later = ResumeFrame(Wait.Until(() => ++checks > 1 ? throw new FormatException("bad condition") : false));
        run.Frames(3);
        // The awaiting task is neither resumed nor failed, so code after such an await does not
        // run.
        Assert.False(later.IsCompleted);
        // Three frames ran but there was no third check, which shows that the wait was removed
        // after it threw.
        Assert.Equal(2, checks);
        Assert.Equal(0, run.Host.Loop.PendingWaits);
        Assert.True(run.Host.MemoryLog.Contains(MainThreadContext.UnhandledPrefix, Engine.Logging.LogLevel.Error));
        Assert.True(run.Host.MemoryLog.Contains("bad condition"));
    }

    [Fact]
    public void OneWaitObjectCanBeAwaitedManyTimesAndByManyFlows()
    {
        using var run = Run(0.05f);
        // At a step of 0.05 this wait takes two frames.
        var tenth = new WaitSeconds(0.1f);
        var frames = new List<int>();
        async Task Repeat()
        {
            for (int i = 0; i < 5; i++)
            {
                await tenth;
                frames.Add(Time.FrameCount);
            }
        }
        Task repeat = Repeat();
        run.Frames(1);
        // A second flow on the same object, started a frame later, keeps its own schedule.
        Task<int> other = ResumeFrame(tenth);
        Task<int> next1 = ResumeFrame(Wait.NextFrame());
        Task<int> next2 = ResumeFrame(Wait.NextFrame());

        run.Frames(9);
        Assert.True(repeat.IsCompleted);
        // Each await of the shared object starts a new count of two frames from the frame it
        // resumed in.
        Assert.Equal(new[] { 2, 4, 6, 8, 10 }, frames);
        // Started after frame 1, so it ends in frame 3, between the resumptions of the first flow.
        Assert.Equal(3, Done(other));
        Assert.Equal(2, Done(next1));
        Assert.Equal(2, Done(next2));

        bool open = false;
        var gate = Wait.Until(() => open);
        Task<int> first = ResumeFrame(gate);
        open = true;
        // Ten frames have run, so the first wait on the gate resumes in frame 11.
        run.Frames(1);
        open = false;
        // The same gate now waits again: it stays closed in frames 12 and 13 and opens for frame
        // 14.
        Task<int> second = ResumeFrame(gate);
        run.Frames(2);
        open = true;
        run.Frames(1);
        Assert.Equal(11, Done(first));
        Assert.Equal(14, Done(second));
    }

    [Fact]
    public void WaitFramesLetsThatManyFramesPass()
    {
        using var run = Run();
        run.Frames(2);
        // Wait.Frames gives a task and not an IWait, so ResumeFrame does not fit. The scheduler of
        // the current context makes the continuation read the frame count on the main thread.
        Task<int> waited = Wait.Frames(3).ContinueWith(_ => Time.FrameCount, TaskScheduler.FromCurrentSynchronizationContext());
        Assert.Equal(5, FrameOf(run, waited));
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdateOfTheSameFrame()
    {
        using var run = Run();
        var probe = new SceneObject("p").AddComponent<Probe>();
        run.Frames(2);
        Journal.Current.Take();
        async Task Twice()
        {
            await Wait.EndOfFrame();
            Journal.Current.Add($"eof@{Time.FrameCount}");
            // From an end-of-frame continuation, the next end of frame is the next frame's.
            await Wait.EndOfFrame();
            Journal.Current.Add($"eof@{Time.FrameCount}");
        }
        probe.OnUpdateHook = self =>
        {
            // Starts the flow only once, in frame 3; the second entry comes from its second await.
            self.OnUpdateHook = null;
            Twice().Forget();
        };
        run.Frames(2);
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "eof@3", "p.Update", "p.LateUpdate", "eof@4" }, Journal.Current.Take());

        // Awaited between frames: the end of the next frame.
        Task<int> between = ResumeFrame(Wait.EndOfFrame());
        run.Frames(1);
        // Four frames had run before this await, so the end of frame 5 is the next one.
        Assert.Equal(5, Done(between));
    }

    [Fact]
    public void WaitsNeedTheMainThread()
    {
        using var run = Run();
        Exception caught = null;
        // Registers on the awaiter directly, without an async method around it. The exception is
        // recorded inside the thread, because one that escaped a thread would end the test
        // process.
        var thread = new Thread(() => caught = Record.Exception(() => Wait.NextFrame().GetAwaiter().OnCompleted(() => { })));
        thread.Start();
        // Waits for the thread to end, so that the result is written before it is read.
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
    }
}
