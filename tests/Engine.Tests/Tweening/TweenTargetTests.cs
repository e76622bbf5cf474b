/*
 * Checks tweens bound to engine objects: they end when their target is destroyed, can be
 * controlled as a group by target or id, and write the right transform property. Tests create
 * scene objects, start a shortcut such as DOMove, or DOTween.To with SetTarget, then step frames
 * and read the property back. The constructor sets a step of 0.125 s, so a one-second tween takes
 * eight frames.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTargetTests : TweenFixture
{
    /// <summary>
    /// A bare component with one value, standing for a type that has no tween shortcut of its own.
    /// </summary>
    private sealed class Gauge : Component
    {
        public float Value;
    }

    public TweenTargetTests()
    {
        UseStep(0.125f);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensSilently()
    {
        var soldier = new SceneObject("soldier");
        int writes = 0;
        Tweener<Vector3> move = soldier.Transform.DOMove(new Vector3(10, 0, 0), 1f).OnUpdate(() => writes++)
            .OnComplete(Record("complete")).OnKill(Record("kill"));
        PathTweener path = soldier.Transform.DOLocalPath(new[] { Vector3.One, Vector3.Zero }, 1f).SetLoops(-1, LoopType.Yoyo);
        Run.Frames(2);
        // Destroy does not stop the tweens at once: the move still updates in the next frame,
        // which makes the third write, and is gone after that.
        EngineObject.Destroy(soldier);
        Run.Frames(1);
        Assert.Equal(3, writes);
        Assert.True(soldier.IsDestroyed);
        Run.Frames(3);

        Assert.Equal(3, writes);
        Assert.False(move.IsActive);
        Assert.False(path.IsActive);
        // The move never reached its end, so OnKill runs without OnComplete.
        Assert.Equal(new[] { "kill" }, Events);
        Assert.Empty(Errors);
        Assert.DoesNotContain(Run.Host.MemoryLog.Entries, e => e.Level == Logging.LogLevel.Warning);
    }

    [Fact]
    public void AGenericTweenWithAComponentTargetDiesWithTheComponent()
    {
        // The pattern for component extensions: DOTween.To plus SetTarget.
        var gauge = new SceneObject("gauge").AddComponent<Gauge>();
        // The two lambdas don't tell the engine which object they write to; SetTarget ties the
        // tween to the life of the gauge.
        Tweener<float> fill = DOTween.To(() => gauge.Value, v => gauge.Value = v, 1f, 1f).SetTarget(gauge);
        Run.Frames(2);
        Assert.True(DOTween.IsTweening(gauge));
        EngineObject.Destroy(gauge);
        Run.Frames(2);
        Assert.False(fill.IsActive);
        Assert.False(DOTween.IsTweening(gauge));
    }

    [Fact]
    public void GroupControlsFindTweensByTargetOrId()
    {
        Transform box = new SceneObject("box").Transform;
        box.DOMoveX(4f, 1f);
        box.DOScale(2f, 1f);
        float other = 0;
        DOTween.To(() => other, v => other = v, 1f, 1f).SetId("fade");

        Assert.True(DOTween.IsTweening(box));
        // Group controls return how many tweens they affected.
        Assert.Equal(1, DOTween.Pause("fade"));
        Run.Frames(2);
        Assert.Equal(0f, other);
        // A paused tween still exists but is not playing, so this check and the next one differ.
        Assert.False(DOTween.IsTweening("fade", alsoCheckIfPlaying: true));
        Assert.True(DOTween.IsTweening("fade"));
        DOTween.Play("fade");

        // Both shortcuts have the transform as their target. With complete set they jump to their
        // end values before they are removed.
        Assert.Equal(2, DOTween.Kill(box, complete: true));
        Assert.Equal(4f, box.Position.X);
        Assert.Equal(new Vector3(2f), box.LocalScale);
        Assert.False(DOTween.IsTweening(box));
        Assert.Equal(0, DOTween.Kill(box));

        Run.Frames(1);
        Assert.True(other > 0f);
        // Only the fade tween is left by now.
        Assert.Equal(1, DOTween.KillAll());
        Assert.Equal(0, TweenManager.Current.Count);
    }

    [Fact]
    public void TransformShortcutsTweenTheirProperty()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        Transform child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 3);

        child.DOMove(new Vector3(20, 0, 0), 1f);
        Run.Frames(8);
        // DOMove works in world space: 20 less the parent's 10 leaves a local x of 10.
        Assert.Equal(new Vector3(10, 0, 0), child.LocalPosition);

        child.DOLocalMoveY(5f, 1f);
        child.DOScale(3f, 1f);
        Run.Frames(8);
        Assert.Equal(new Vector3(10, 5, 0), child.LocalPosition);
        Assert.Equal(new Vector3(3f), child.LocalScale);

        child.DOLocalMoveX(2.6f, 1f, snapping: true).SetEase(Ease.Linear);
        Run.Frames(1);
        // One of eight linear steps covers 7.4 / 8 = 0.925, from 10 to 9.075, which snapping
        // rounds to 9.
        Assert.Equal(9f, child.LocalPosition.X);
    }

    [Fact]
    public void RotationsTakeTheShortWayUnlessToldToSpin()
    {
        Transform wheel = new SceneObject("wheel").Transform;
        wheel.DOLocalRotate(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        Run.Frames(4);
        // The short way to 350 is 10 degrees backwards, so halfway is -5, read as 355.
        Assert.Equal(355f, wheel.LocalEulerAngles.Y, 2);
        Run.Frames(4);
        Assert.True(wheel.LocalRotation.Approximately(VectorMath.Euler(0, 350, 0)));

        Transform spinner = new SceneObject("spinner").Transform;
        // A turn of 360 ends at the orientation it started from, so the short way would not move
        // at all. This mode keeps the full turn and stands at 180 halfway.
        spinner.DORotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Run.Frames(4);
        Assert.Equal(180f, spinner.EulerAngles.Z, 2);
        Run.Frames(4);
        Assert.True(spinner.Rotation.Approximately(Quaternion.Identity));
    }

    [Fact]
    public void RectTransformShortcutsTweenAnchoredPositionAndSize()
    {
        RectTransform panel = new SceneObject("panel", isRect: true).RectTransform;
        panel.DOAnchorPos(new Vector2(100, 50), 1f);
        panel.DOSizeDelta(new Vector2(300, 200), 1f);
        Run.Frames(8);
        Assert.Equal(new Vector2(100, 50), panel.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), panel.SizeDelta);

        panel.DOAnchorPosX(-20f, 0.5f);
        panel.DOAnchorPosY(80f, 0.5f).SetDelay(0.5f);
        Run.Frames(4);
        // Each tween writes its own axis. The delayed one has not begun to move y, which keeps the
        // 50 from the first move.
        Assert.Equal(new Vector2(-20, 50), panel.AnchoredPosition);
        Run.Frames(4);
        Assert.Equal(new Vector2(-20, 80), panel.AnchoredPosition);
    }
}
