/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and then plays,
 * loops, jumps and kills them as a unit. The constructor sets a step of 0.125 s, and the times
 * used are multiples of it, so they fall on whole frames. Mark and Record both add to the
 * fixture's Events list, Mark with the frame number in front. The tweens write the fields _a, _b
 * and _c, which are compared together with Events after stepping.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class SequenceTests : TweenFixture
{
    private float _a, _b, _c;

    public SequenceTests()
    {
        UseStep(0.125f);
    }

    /// <summary>
    /// The frame count is read when the callback runs, not when Mark is called.
    /// </summary>
    private TweenCallback Mark(string name) => () => Events.Add($"{Run.Host.Clock.FrameCount}:{name}");

    private Tweener<float> Child(string name, Func<float> get, Action<float> set, float duration) =>
        DOTween.To(() => get(), v => set(v), 1f, duration).SetEase(Ease.Linear)
            .OnStart(Mark(name + ".start")).OnComplete(Mark(name + ".complete"));

    [Fact]
    public void TweensAndCallbacksRunInTimelineOrder()
    {
        // Tween a fills 0 to 0.5 and cb1 sits at 0.5. There b starts, and Join gives c the same
        // start. The interval runs from the end of b at 1.0 to 1.25, where cb2 sits; mid goes in
        // at 0.25 and adds no length.
        Sequence sequence = DOTween.Sequence()
            .Append(Child("a", () => _a, v => _a = v, 0.5f))
            .AppendCallback(Mark("cb1"))
            .Append(Child("b", () => _b, v => _b = v, 0.5f))
            .Join(Child("c", () => _c, v => _c = v, 0.25f))
            .AppendInterval(0.25f)
            .AppendCallback(Mark("cb2"))
            .InsertCallback(0.25f, Mark("mid"))
            .OnComplete(Mark("done"));
        Assert.Equal(1.25f, sequence.Duration);

        Run.Frames(3);
        Assert.Equal(0.75f, _a);
        Assert.Equal(0f, _b);
        Run.Frames(7);

        // Several entries share frame 4 and keep the order in which they were added: a completes,
        // cb1 runs, then b and c start. On frame 10 cb2 comes before the sequence's own
        // completion.
        Assert.Equal(new[]
        {
            "1:a.start", "2:mid", "4:a.complete", "4:cb1", "4:b.start", "4:c.start",
            "6:c.complete", "8:b.complete", "10:cb2", "10:done",
        }, Events);
        Assert.Equal((1f, 1f, 1f), (_a, _b, _c));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ALaterTweenReadsItsStartValueWhenTheTimelineReachesIt()
    {
        Transform box = new SceneObject("box").Transform;
        DOTween.Sequence()
            .Append(box.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.DOMoveX(3f, 0.5f).SetEase(Ease.Linear));
        Run.Frames(6);
        // The second move starts from the 1 that the first one left, so halfway it is at 2. A
        // start value read at build time would give 1.5.
        Assert.Equal(2f, box.Position.X);
        Run.Frames(2);
        Assert.Equal(3f, box.Position.X);
    }

    /// <summary>
    /// In a yoyo the second loop runs backwards: the callbacks come in reverse, last is not
    /// repeated at the turn, and the value returns to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { "first", "mid", "last", "first", "mid", "last", "complete" }, 1f)]
    [InlineData(LoopType.Yoyo, new[] { "first", "mid", "last", "mid", "first", "complete" }, 0f)]
    public void LoopingSequencesPassTheirCallbacksEveryLoop(LoopType loopType, string[] expected, float endValue)
    {
        DOTween.Sequence()
            .AppendCallback(Record("first"))
            .Append(DOTween.To(() => _a, v => _a = v, 1f, 0.5f))
            .InsertCallback(0.25f, Record("mid"))
            .AppendCallback(Record("last"))
            .SetLoops(2, loopType)
            .OnComplete(Record("complete"));
        // Two loops take eight frames; the other four show that nothing runs again after
        // completion.
        Run.Frames(12);
        Assert.Equal(expected, Events);
        Assert.Equal(endValue, _a);
    }

    [Fact]
    public void ANestedDelayShiftsTheTweenInsideItsSlot()
    {
        Sequence sequence = DOTween.Sequence()
            .Insert(0.25f, DOTween.To(() => _a, v => _a = v, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f));
        // Position 0.25 plus delay 0.25 plus duration 0.25. The value therefore starts moving at
        // 0.5 s, after frame 4.
        Assert.Equal(0.75f, sequence.Duration);
        Run.Frames(4);
        Assert.Equal(0f, _a);
        Run.Frames(1);
        Assert.Equal(0.5f, _a);
        Run.Frames(1);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void JumpsSkipCallbacksUnlessAsked()
    {
        Sequence sequence = DOTween.Sequence()
            .Append(DOTween.To(() => _a, v => _a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Record("between"))
            .Append(DOTween.To(() => _b, v => _b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .OnComplete(Record("complete"));
        // The jump passes the callback at 0.5 and lands halfway through the second tween: values
        // are written, but no callback runs.
        sequence.Goto(0.75f);
        Assert.Equal((1f, 0.5f), (_a, _b));
        Assert.Empty(Events);

        sequence.Rewind();
        Assert.Equal((0f, 0f), (_a, _b));

        sequence.Complete(withCallbacks: true);
        Assert.Equal((1f, 1f), (_a, _b));
        Assert.Equal(new[] { "between", "complete" }, Events);
    }

    [Fact]
    public void KillingTheSequenceFromACallbackStopsEverything()
    {
        Sequence sequence = null;
        sequence = DOTween.Sequence()
            .Append(DOTween.To(() => _a, v => _a = v, 1f, 0.5f))
            .AppendCallback(() => sequence.Kill())
            .Append(DOTween.To(() => _b, v => _b = v, 1f, 0.5f).OnKill(Record("b.kill")))
            .OnComplete(Record("complete"));
        Run.Frames(10);
        // The callback sits at the end of the first tween, so _a is already 1. The kill also
        // reaches the second tween, whose OnKill runs although it never started.
        Assert.Equal((1f, 0f), (_a, _b));
        Assert.Equal(new[] { "b.kill" }, Events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void BadBuildsAreRejectedAndNestedTweensAreControlledThroughTheirSequence()
    {
        Tweener<float> inner = DOTween.To(() => _a, v => _a = v, 1f, 0.5f);
        Sequence sequence = DOTween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => DOTween.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        // An endless tween has no end, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => sequence.Append(DOTween.To(() => _b, v => _b = v, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentNullException>(() => sequence.Append(null));
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => sequence.Insert(-1f, DOTween.To(() => _c, v => _c = v, 1f, 1f)));

        // A nested tween refuses its own Kill with a warning instead of an exception and stays
        // active.
        inner.Kill();
        Assert.True(inner.IsActive);
        Assert.Contains(Run.Host.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("inside a sequence"));

        Run.Frames(1);
        // One frame has started the sequence, and from then on its timeline takes no additions.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        // The same holds the other way round: a tween that has begun to run on its own can't be
        // nested any more.
        Tweener<float> started = DOTween.To(() => _c, v => _c = v, 1f, 1f);
        Run.Frames(1);
        Assert.Throws<InvalidOperationException>(() => DOTween.Sequence().Append(started));
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsDelay()
    {
        DOTween.DelayedCall(0.5f, Mark("called"));
        Run.Frames(10);
        Assert.Equal(new[] { "4:called" }, Events);
    }
}
