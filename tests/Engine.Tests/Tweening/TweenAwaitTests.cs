/*
 * Checks awaiting a tween from async code: when the code after the await runs, on which thread,
 * and that a kill releases the waiter just as completion does. Run.RunUntilComplete steps the host
 * until the task is done, as tweens advance only with frames.
 */
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenAwaitTests : TweenFixture
{
    public TweenAwaitTests()
    {
        UseStep(0.125f);
    }

    [Fact]
    public void AwaitingATweenResumesOnTheMainThreadInTheFrameAfterItCompletes()
    {
        Transform box = new SceneObject("box").Transform;
        int completedAt = -1;
        int resumedAt = -1;
        int resumedThread = -1;
        float seenX = 0;

        async Task MoveThenRecord()
        {
            await box.DOMoveX(2f, 0.5f).OnComplete(() => completedAt = Run.Host.Clock.FrameCount);
            resumedAt = Run.Host.Clock.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            seenX = box.Position.X;
        }

        Task flow = MoveThenRecord();
        Assert.True(Run.RunUntilComplete(flow));
        // Half a second is four steps of 0.125 s; the awaiting code continues one frame later.
        Assert.Equal(4, completedAt);
        Assert.Equal(5, resumedAt);
        Assert.Equal(Run.Host.MainThreadId, resumedThread);
        Assert.Equal(2f, seenX);
    }

    [Fact]
    public async Task KilledAndFinishedTweensReleaseTheirAwaiters()
    {
        float value = 0;
        Tweener<float> endless = DOTween.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1);
        Task waiting = endless.AsTask();
        Run.Frames(20);
        // Twenty frames are five loops, yet finishing a loop does not finish the task.
        Assert.False(waiting.IsCompleted);
        endless.Kill();
        Assert.True(Run.RunUntilComplete(waiting));

        // With auto-kill off the finished tween stays alive, so it can be awaited again below.
        Tweener<float> quick = DOTween.To(() => value, v => value = v, 0f, 0.125f).SetAutoKill(false);
        Task done = quick.WaitForCompletion();
        Run.Frames(1);
        Assert.True(quick.IsComplete);
        Assert.True(Run.RunUntilComplete(done));
        // A finished tween is awaited without waiting.
        await quick;
        Assert.True(quick.AsTask().IsCompleted);
    }
}
