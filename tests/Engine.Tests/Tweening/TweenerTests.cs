/*
 * Checks the life of a single tween: start, updates, loops, completion and kill, with its
 * controls, argument checks and error handling. ValueTo builds a tween on the _value field, while
 * other tests tween a captured local variable. The fixture's step is 1/60 s unless a test calls
 * UseStep, so 30 frames are half a second. Callbacks add to the fixture's Events list, whose order
 * is compared after Run.Frames, and Errors gives the error entries that the host's log received.
 */
using Engine.Loop;
using Engine.Logging;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenerTests : TweenFixture
{
    private float _value;

    private Tweener<float> ValueTo(float end, float duration) => DOTween.To(() => _value, v => _value = v, end, duration);

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(120)]
    public void FloatTweenReachesItsExactEndAfterItsFramesAndCompletesOnce(int frames)
    {
        _value = 0.1f;
        var seen = new List<float>();
        // The duration is a whole number of steps, but float steps added up can fall just short of
        // it. The tween must still end on the frame it is due, not one later.
        Tweener<float> tween = ValueTo(0.7f, frames * Run.Step)
            .OnStart(Record("start"))
            .OnUpdate(() => seen.Add(_value))
            .OnComplete(Record("complete"))
            .OnKill(Record("kill"));

        Run.Frames(frames - 1);
        Assert.NotEqual(0.7f, _value);
        Assert.True(tween.IsPlaying);
        Run.Frames(1);

        // The end value is compared exactly, with no tolerance, so the last write has to be 0.7
        // itself and not a rounded sum.
        Assert.Equal(0.7f, _value);
        // Tweens are killed by default once they complete, so kill follows complete without a call
        // to Kill.
        Assert.Equal(new[] { "start", "complete", "kill" }, Events);
        Assert.Equal(frames, seen.Count);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "OutQuad never goes back");
        Assert.False(tween.IsActive);
        // IsComplete stays true after the tween has been killed, while IsActive does not.
        Assert.True(tween.IsComplete);

        Run.Frames(5);
        Assert.Equal(new[] { "start", "complete", "kill" }, Events);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndCanBeChanged()
    {
        _value = 0;
        ValueTo(1, 1f);
        Run.Frames(30);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, _value, 4);

        DOTween.DefaultEase = Ease.Linear;
        float other = 0;
        DOTween.To(() => other, v => other = v, 1f, 1f);
        Run.Frames(15);
        // A quarter of the time gives 0.25 with the linear ease; OutQuad would give 0.4375.
        Assert.Equal(0.25f, other, 4);
    }

    [Fact]
    public void DelayWaitsThenReadsTheStartValueWhenItStarts()
    {
        _value = 0;
        ValueTo(10, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(Record("start"));
        Run.Frames(20);
        Assert.Equal(0f, _value);
        // Changed while the delay still runs. The start value is read on frame 30, so the tween
        // goes from 5 to 10 and is at 7.5 halfway.
        _value = 5;
        Run.Frames(9);
        Assert.Empty(Events);
        Run.Frames(1);
        Assert.Equal(new[] { "start" }, Events);
        // The frame that ends the delay starts the tween with no time elapsed, so the value has
        // not moved yet.
        Assert.Equal(5f, _value);

        Run.Frames(15);
        Assert.Equal(7.5f, _value, 3);
        Run.Frames(15);
        Assert.Equal(10f, _value);
    }

    /// <summary>
    /// A loop is two frames of 2 units each. Restart begins again at 0, Yoyo runs its second loop
    /// backwards, and Incremental begins each loop where the last one ended, 4 higher.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2f, 4f, 2f, 4f, 2f, 4f })]
    [InlineData(LoopType.Yoyo, new[] { 2f, 4f, 2f, 0f, 2f, 4f })]
    [InlineData(LoopType.Incremental, new[] { 2f, 4f, 6f, 8f, 10f, 12f })]
    public void LoopsPlayInTheirWay(LoopType loopType, float[] expected)
    {
        UseStep(0.25f);
        float value = 0;
        int steps = 0;
        DOTween.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(3, loopType)
            .OnStepComplete(() => steps++).OnComplete(Record("complete"));
        var seen = new List<float>();
        // The loops take six frames; the last two show that the final value stays and no callback
        // repeats.
        for (int i = 0; i < 8; i++)
        {
            Run.Frames(1);
            seen.Add(value);
        }
        Assert.Equal(expected, seen.Take(6));
        Assert.Equal(expected[^1], seen[^1]);
        Assert.Equal(3, steps);
        Assert.Equal(new[] { "complete" }, Events);
    }

    [Fact]
    public void InfiniteYoyoRunsUntilKilled()
    {
        UseStep(0.25f);
        float value = 0;
        int steps = 0;
        Tweener<float> tween = DOTween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(Record("complete")).OnKill(Record("kill"));
        // 400 frames make 200 loops, and the one left over stands halfway through the next.
        Run.Frames(401);
        Assert.True(tween.IsActive);
        Assert.Equal(200, steps);
        Assert.Equal(0.5f, value);
        Assert.Equal(float.PositiveInfinity, tween.FullDuration);
        tween.Complete();
        Assert.True(tween.IsActive, "an endless tween has no end to complete to");

        tween.Kill();
        Run.Frames(2);
        Assert.Equal(0.5f, value);
        Assert.Equal(new[] { "kill" }, Events);
        Assert.False(DOTween.IsTweening(tween));
    }

    [Fact]
    public void UnscaledTweensIgnoreTimeScaleZero()
    {
        float scaled = 0, unscaled = 0;
        DOTween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        DOTween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0f;
        Run.Frames(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);

        Time.TimeScale = 2f;
        // At double speed 15 frames count as 30, the full half second.
        Run.Frames(15);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void RelativeFromAndIntTweens()
    {
        UseStep(0.25f);
        float a = 3;
        // Relative makes the end 3 + 2 = 5, so halfway is 4.
        DOTween.To(() => a, v => a = v, 2f, 1f).SetRelative().SetEase(Ease.Linear);
        float b = 8;
        // From swaps the ends and writes the given value at once: b is 0 before any frame has run,
        // then travels back to the 8 it had.
        Tweener<float> from = DOTween.To(() => b, v => b = v, 0f, 1f).From().SetEase(Ease.Linear);
        Assert.Equal(0f, b);
        Assert.Equal(0f, from.StartValue);
        Assert.Equal(8f, from.EndValue);
        int count = 0;
        var counts = new List<int>();
        DOTween.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear).OnUpdate(() => counts.Add(count));

        Run.Frames(2);
        Assert.Equal(4f, a);
        Assert.Equal(4f, b);
        Run.Frames(2);
        Assert.Equal(5f, a);
        Assert.Equal(8f, b);
        // The steps are 2.5, 5, 7.5 and 10. Halves round up here; rounding to the even number
        // would turn 2.5 into 2.
        Assert.Equal(new[] { 3, 5, 8, 10 }, counts);
    }

    [Fact]
    public void ControlsPauseGotoRewindRestartAndComplete()
    {
        UseStep(0.25f);
        float value = 0;
        // Auto-kill is off so that the tween can still be restarted after it completes.
        Tweener<float> tween = DOTween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStart(Record("start")).OnComplete(Record("complete"));
        Run.Frames(1);
        tween.Pause();
        Run.Frames(3);
        Assert.Equal(1f, value);
        Assert.False(tween.IsPlaying);
        tween.TogglePause();
        Run.Frames(1);
        Assert.Equal(2f, value);

        // The jump writes 4 * 0.75 = 3 at once, without waiting for a frame, and leaves the tween
        // paused.
        tween.Goto(0.75f);
        Assert.Equal(3f, value);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0.75f, tween.Elapsed);

        tween.Rewind();
        Assert.Equal(0f, value);
        // Rewind also leaves it paused, so these frames change nothing.
        Run.Frames(2);
        Assert.Equal(0f, value);

        tween.Restart();
        Run.Frames(1);
        Assert.Equal(1f, value);
        tween.Complete();
        Assert.Equal(4f, value);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive, "auto-kill is off");
        // Restart makes OnStart run a second time. The first run was rewound before its end, so
        // there is only one completion.
        Assert.Equal(new[] { "start", "start", "complete" }, Events);

        tween.Restart();
        Run.Frames(4);
        Assert.Equal(4f, value);
        Assert.Equal(new[] { "start", "start", "complete", "start", "complete" }, Events);
        tween.Kill();
        Assert.False(tween.IsActive);
        // A killed tween can't be revived: had it restarted, the next frame would have set the
        // value to 1.
        tween.Restart();
        Run.Frames(1);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        _value = 0;
        Tweener<float> tween = ValueTo(5f, 1f).OnComplete(Record("complete")).OnKill(Record("kill"));
        Run.Frames(3);
        tween.Kill(complete: true);
        Assert.Equal(5f, _value);
        // OnComplete runs before OnKill, as it does when a tween ends by itself.
        Assert.Equal(new[] { "complete", "kill" }, Events);
    }

    [Fact]
    public void KillInsideACallbackStopsTheTweenAtOnce()
    {
        _value = 0;
        Tweener<float> tween = null;
        int updates = 0;
        tween = ValueTo(1f, 1f).OnUpdate(() =>
        {
            updates++;
            // The kill comes in the third of ten frames, so neither a fourth update nor a
            // completion may follow.
            if (updates == 3)
            {
                tween.Kill();
            }
        }).OnComplete(Record("complete")).OnKill(Record("kill"));
        Run.Frames(10);
        Assert.Equal(3, updates);
        Assert.Equal(new[] { "kill" }, Events);

        // Killing from an OnStepComplete drops the rest of the frame: the next loop never starts.
        float other = 0;
        Tweener<float> looping = null;
        looping = DOTween.To(() => other, v => other = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(5)
            .OnStepComplete(() => looping.Kill());
        // Thirty frames would be enough for all five loops of 0.1 s, so the single completed loop
        // comes from the kill.
        Run.Frames(30);
        Assert.Equal(1f, other);
        Assert.Equal(1, looping.CompletedLoops);
        Assert.Empty(Errors);
    }

    [Fact]
    public void RestartFromOnCompleteKeepsTheTweenAlive()
    {
        UseStep(0.25f);
        float value = 0;
        int completions = 0;
        Tweener<float> tween = null;
        tween = DOTween.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() =>
        {
            // The first two completions restart the tween from inside its own callback, and that
            // must win over the automatic kill. The third does not restart, so the tween ends.
            if (++completions < 3)
            {
                tween.Restart();
            }
        });
        // A run takes two frames, so ten leave room for all three.
        Run.Frames(10);
        Assert.Equal(3, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        _value = 0;
        ValueTo(1f, 0.25f).OnStart(() => throw new InvalidOperationException("start failed")).OnComplete(Record("complete"));
        Run.Frames(15);
        Assert.Equal(1f, _value);
        Assert.Equal(new[] { "complete" }, Events);
        // The failed callback gives one error that names the callback and carries the exception's
        // message, and the tween still reaches its end.
        LogEntry error = Assert.Single(Errors);
        Assert.Contains("OnStart", error.Message);
        Assert.Contains("start failed", error.Message);
        Assert.Contains(nameof(AThrowingCallbackIsLoggedAndTheTweenGoesOn), error.StackTrace);
    }

    [Fact]
    public void AThrowingSetterIsLoggedAndKillsTheTween()
    {
        int calls = 0;
        // The getter returns a constant because only the setter matters here.
        Tweener<float> tween = DOTween.To(() => 0f, v =>
        {
            calls++;
            throw new InvalidOperationException("setter failed");
        }, 1f, 1f).OnKill(Record("kill"));
        Run.Frames(5);
        // Unlike a failing callback, a failing setter ends the tween; otherwise it could throw and
        // log again in each frame.
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);
        Assert.Equal(new[] { "kill" }, Events);
        Assert.Contains("setter failed", Assert.Single(Errors).Message);
    }

    [Fact]
    public void ATweenCreatedInUpdateAdvancesThatFrameAndOneCreatedInACallbackTheNext()
    {
        float early = 0, late = 0;
        var hook = new SceneObject("hook").AddComponent<TweenHook>();
        Run.Frames(1);
        hook.UpdateAction = () =>
        {
            // The hook clears itself first, so the tween is created only once.
            hook.UpdateAction = null;
            DOTween.To(() => early, v => early = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() =>
                DOTween.To(() => late, v => late = v, 1f, 10 * Run.Step).SetEase(Ease.Linear));
        };
        Run.Frames(1);
        // Update runs before tweens advance, so the new tween has already made one of its sixty
        // steps.
        Assert.Equal(1f / 60f, early, 5);
        // These complete the 60 frames of the first tween. Its callback creates the second one,
        // which is not advanced in that same frame and so still reads 0.
        Run.Frames(59);
        Assert.Equal(1f, early);
        Assert.Equal(0f, late);
        Run.Frames(1);
        // One of the second tween's ten steps.
        Assert.Equal(0.1f, late, 5);

        // A tween created after the tween phase waits for the next frame too.
        float lateUpdate = 0;
        hook.LateUpdateAction = () =>
        {
            hook.LateUpdateAction = null;
            DOTween.To(() => lateUpdate, v => lateUpdate = v, 1f, 1f);
        };
        Run.Frames(1);
        Assert.Equal(0f, lateUpdate);
        Run.Frames(1);
        Assert.True(lateUpdate > 0f);
    }

    [Fact]
    public void BadArgumentsAreRejectedClearly()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => DOTween.To(null, v => _value = v, 1f, 1f));
        // The rejected calls registered no tween with the manager.
        Assert.Equal(0, TweenManager.Current.Count);
        Tweener<float> tween = ValueTo(1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)999));
        Assert.Throws<ArgumentNullException>(() => tween.SetEase((Func<float, float>)null));
        // From is accepted only before the tween has run, because it swaps the start and end
        // values.
        Run.Frames(1);
        Assert.Throws<InvalidOperationException>(() => tween.From());

        // Carries the exception out of the thread. Left uncaught there it would end the process,
        // and Join makes sure the variable is set before it is read.
        Exception offThread = null;
        var thread = new Thread(() =>
        {
            try
            {
                ValueTo(1f, 1f);
            }
            catch (Exception ex)
            {
                offThread = ex;
            }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(offThread);
    }

    [Fact]
    public void ACustomEaseCurveShapesTheTween()
    {
        _value = 0;
        ValueTo(10f, 1f).SetEase(t => t < 0.5f ? 0f : 1f);
        // 29 of 60 frames are below the curve's switch at 0.5 and 31 are past it. Frame 30 lies
        // right on the switch, where rounding could decide, so it is not checked.
        Run.Frames(29);
        Assert.Equal(0f, _value);
        Run.Frames(2);
        Assert.Equal(10f, _value);
    }
}
