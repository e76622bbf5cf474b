/*
 * Checks a scrollable, zoomable map view: correction of an out-of-range scale, parallax layers,
 * dragging by mouse and touch, and animated moves to a target. MapRig builds the view, content,
 * anchor and optional layers on a PointerRig, and each test adjusts it through a configure
 * callback or directly. Scale correction and parallax happen while frames run; MoveToTarget,
 * LookAt and UnLookAt start tweens on the content, so those tests run frames until the tween or
 * its callback is done. World positions are in the units of the 540 x 960 view.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class MapScrollRectTests
{
    /// <summary>
    /// A full-screen map view (540 x 960) whose content is a 1080 x 1920 map centred on the view,
    /// with its "anchorsPoint"; unrestricted movement and no inertia, so only this view moves the content.
    /// </summary>
    private sealed class MapRig : IDisposable
    {
        public MapRig(float fixedStep = 1f / 60f, bool withAnchor = true, bool withLayers = false, Action<MapScrollRect> configure = null)
        {
            Pointer = new PointerRig(fixedStep);
            SceneObject view = Pointer.Target("Map", 0, 0, 540, 960);
            // The view is inactive while it is put together and is activated as the last step, so
            // the component starts with its content, layers and configured values in place.
            view.SetActive(false);
            var content = new SceneObject("Content", isRect: true);
            content.Transform.SetParent(view.Transform, false);
            Content = content.RectTransform;
            Content.SizeDelta = new Vector2(1080, 1920);
            if (withAnchor)
            {
                var anchor = new SceneObject(MapScrollRect.AnchorsPointName, isRect: true);
                anchor.Transform.SetParent(content.Transform, false);
                // Off the content's centre on purpose: with the anchor at the centre, scaling
                // would not shift it, and a test of holding it in place would prove little.
                anchor.RectTransform.AnchoredPosition = new Vector2(50, 80);
            }
            Map = view.AddComponent<MapScrollRect>();
            Map.Content = Content;
            Map.MovementType = MovementType.Unrestricted;
            Map.Inertia = false;
            if (withLayers)
            {
                Map.Vista = Layer("Vista", view, new Vector2(10, 500));
                Map.CloseShot = Layer("CloseShot", view, new Vector2(20, -200));
            }
            // Runs after the defaults and layers are set, so a test can override any of them, as
            // the parallax test does when it clears CloseShot, and still before activation.
            configure?.Invoke(Map);
            view.SetActive(true);
        }

        public PointerRig Pointer { get; }

        public MapScrollRect Map { get; }

        public RectTransform Content { get; }

        public ShellTestHost Test => Pointer.Test;

        public void Frames(int n) => Pointer.Frames(n);

        public void Dispose() => Pointer.Dispose();

        private static RectTransform Layer(string name, SceneObject view, Vector2 position)
        {
            var go = new SceneObject(name, isRect: true);
            go.Transform.SetParent(view.Transform, false);
            go.RectTransform.AnchoredPosition = position;
            return go.RectTransform;
        }
    }

    /// <summary>
    /// The allowed scale is 1 to 2. The third row repeats the first with frames four times as long
    /// and expects the same number of steps, which shows that the step is per frame and not per
    /// second.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 2f, 1f / 60f)]
    [InlineData(0.9f, 1f, 1f / 60f)]
    [InlineData(2.3f, 2f, 1f / 15f)]
    public void AnOutOfRangeScaleSteps0025PerFrameAndSnapsExactlyToTheLimit(float start, float limit, float step)
    {
        using var rig = new MapRig(step);
        var reported = new List<float>();
        rig.Map._zoomCallBack = s => reported.Add(s.X);
        rig.Content.LocalScale = new Vector3(start, start, start);

        rig.Frames(30);

        float direction = MathF.Sign(limit - start);
        // From 2.3 to 2 this gives 12 steps and from 0.9 to 1 it gives 4. Repeated float
        // subtraction can end just short of the limit, so one extra report is accepted.
        int steps = (int)MathF.Round(MathF.Abs(limit - start) / 0.025f);
        Assert.InRange(reported.Count, steps, steps + 1);
        // The last report is left out because it is the snapped limit and need not lie on the
        // 0.025 grid. The others do: from 2.3 the first is 2.275, the second 2.25, and none has
        // reached the limit yet.
        for (int i = 0; i < reported.Count - 1; i++)
        {
            Assert.Equal(start + direction * 0.025f * (i + 1), reported[i], 3);
            Assert.True(direction < 0 ? reported[i] > limit : reported[i] < limit);
        }
        Assert.Equal(limit, reported[^1]);
        Assert.Equal(new Vector3(limit, limit, limit), rig.Content.LocalScale);
        Assert.False(rig.Map.IsInitScale);
        Assert.Equal(0f, rig.Map.autoInitSpeed);
    }

    /// <summary>
    /// Both limits belong to the allowed range, so a scale of exactly 1 or 2 must cause no callback
    /// and no change.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void AScaleInsideTheRangeOrOnItsLimitsStartsNoCorrection(float scale)
    {
        using var rig = new MapRig();
        int calls = 0;
        rig.Map._zoomCallBack = _ => calls++;
        rig.Content.LocalScale = new Vector3(scale, scale, scale);

        rig.Frames(5);

        Assert.Equal(0, calls);
        Assert.False(rig.Map.IsInitScale);
        Assert.Equal(new Vector3(scale, scale, scale), rig.Content.LocalScale);
    }

    [Fact]
    public void CorrectedFramesHoldTheAnchorPointAtWorldPos()
    {
        using var rig = new MapRig();
        rig.Map.WorldPos = new Vector3(300, 400, 0);
        rig.Content.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        var anchorPositions = new List<Vector3>();
        RectTransform anchor = rig.Map.anchorsPoint;
        rig.Map._zoomCallBack = _ => anchorPositions.Add(anchor.Position);

        // Going from 0.9 to 1 takes four or five frames, so eight cover the whole correction. With
        // the anchor at (50, 80) from the content's centre and a final scale of 1, holding it at
        // (300, 400) puts that centre at (250, 320).
        rig.Frames(8);

        Assert.NotEmpty(anchorPositions);
        Assert.True(anchor.Position.Approximately(new Vector3(300, 400, 0), 1e-3f), anchor.Position.ToString());
    }

    [Fact]
    public void AContentWithoutAnchorsPointLogsAndDisablesTheView()
    {
        using var rig = new MapRig(withAnchor: false);
        rig.Content.LocalScale = new Vector3(2.3f, 2.3f, 2.3f);

        rig.Frames(3);

        // This form of Contains looks for a log line equal to the whole text, not one that merely
        // includes it, so a change to the message breaks the test.
        Assert.Contains("请设置锚点", rig.Test.Lines(LogLevel.Error));
        Assert.False(rig.Map.Enabled);
        // The scale stays out of range, because the disabled view no longer corrects it.
        Assert.Equal(2.3f, rig.Content.LocalScale.X);
    }

    /// <summary>
    /// For (100, -300) at scale 1, vista gets X = 754 / 2.84, about 265.49, and Y = 500 - 0.5 * 300
    /// * 0.3 = 455, while the close layer gets Y = -200 - 0.5 * 300 * 3.3 = -695. The second row
    /// gives the same values, since Y uses the absolute height. In the third, X is 0 and the scale
    /// of 2 halves the shift in Y.
    /// </summary>
    [Theory]
    [InlineData(100f, -300f, 1f)]
    [InlineData(100f, 300f, 1f)]
    [InlineData(-654f, -120f, 2f)]
    public void ParallaxLayersFollowTheContentAtTheirRates(float cx, float cy, float k)
    {
        using var rig = new MapRig(withLayers: true);
        Assert.Equal(new Vector2(10, 500), rig.Map.VistaPos);
        Assert.Equal(new Vector2(20, -200), rig.Map.CloseShotPos);
        rig.Content.AnchoredPosition = new Vector2(cx, cy);
        rig.Content.LocalScale = new Vector3(k, k, k);

        rig.Frames(1);

        Vector2 vista = rig.Map.Vista.AnchoredPosition;
        Vector2 close = rig.Map.CloseShot.AnchoredPosition;
        // X is replaced outright and does not depend on the scale or on the layer's starting X,
        // whereas Y is an offset from the starting Y recorded in VistaPos and CloseShotPos.
        Assert.Equal((cx + 654f) / 2.84f, vista.X, 3);
        Assert.Equal(500f - 0.5f * MathF.Abs(cy) * 0.3f / k, vista.Y, 3);
        Assert.Equal((cx + 654f) / 5.28f, close.X, 3);
        Assert.Equal(-200f - 0.5f * MathF.Abs(cy) * 3.3f / k, close.Y, 3);
    }

    [Fact]
    public void ParallaxNeedsBothLayers()
    {
        // The layer is removed before activation. With one layer missing, the other stays at its
        // starting position even though the content has moved.
        using var rig = new MapRig(withLayers: true, configure: m => m.CloseShot = null);
        rig.Content.AnchoredPosition = new Vector2(100, -300);

        rig.Frames(2);

        Assert.Equal(new Vector2(10, 500), rig.Map.Vista.AnchoredPosition);
    }

    private static void MouseDrag(MapRig rig)
    {
        rig.Pointer.Driver.PressAt(new Vector2(200, 400));
        for (int x = 220; x <= 300; x += 20)
        {
            rig.Pointer.Driver.MoveTo(new Vector2(x, 400));
        }
        rig.Pointer.Driver.Release();
    }

    [Fact]
    public void AMouseDragMovesTheMap()
    {
        using var rig = new MapRig();
        rig.Pointer.Driver.PressAt(new Vector2(200, 400));
        for (int x = 220; x <= 300; x += 20)
        {
            rig.Pointer.Driver.MoveTo(new Vector2(x, 400));
        }

        // The pointer travels 100 units but the map moves 80: the first move, to 220, begins the
        // drag, and the content follows from there, 300 - 220.
        Assert.Equal(80f, rig.Content.AnchoredPosition.X, 3);
        Assert.Equal(0f, rig.Content.AnchoredPosition.Y, 3);
        rig.Pointer.Driver.Release();
    }

    [Fact]
    public void WithDragsDisabledTheMapStaysButZoomCorrectionAndParallaxGoOn()
    {
        using var rig = new MapRig(withLayers: true);
        rig.Map.IsEnabledDrag = false;

        MouseDrag(rig);
        Assert.Equal(Vector2.Zero, rig.Content.AnchoredPosition);

        // Set after the drag has been shown to do nothing. Fifteen frames are enough for the 12
        // correction steps from 2.3 to 2.
        rig.Content.LocalScale = new Vector3(2.3f, 2.3f, 2.3f);
        rig.Content.AnchoredPosition = new Vector2(0, -100);
        rig.Frames(15);
        Assert.Equal(2f, rig.Content.LocalScale.X);
        // Read back instead of assumed, because the scale correction also moves the content to
        // hold its anchor; the parallax is then compared with where the content really is.
        Vector2 c = rig.Content.AnchoredPosition;
        Assert.Equal(500f - 0.5f * MathF.Abs(c.Y) * 0.3f / 2f, rig.Map.Vista.AnchoredPosition.Y, 3);
        Assert.Equal((c.X + 654f) / 2.84f, rig.Map.Vista.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TwoFingersNeverMoveTheMapAndLiftingOneRestartsTheDragWithoutAJump()
    {
        using var rig = new MapRig();
        Input.Feed.TouchBegin(0, new Vector2(200, 400));
        rig.Frames(1);
        Input.Feed.TouchMove(0, new Vector2(230, 400));
        rig.Frames(1);
        // The reference is taken once the drag is under way, so the move that began it doesn't
        // count in the later differences.
        float start = rig.Content.AnchoredPosition.X;
        Input.Feed.TouchMove(0, new Vector2(260, 400));
        rig.Frames(1);
        Assert.Equal(start + 30f, rig.Content.AnchoredPosition.X, 3);

        Input.Feed.TouchBegin(1, new Vector2(300, 500));
        rig.Frames(1);
        Input.Feed.TouchMove(0, new Vector2(320, 400));
        Input.Feed.TouchMove(1, new Vector2(350, 560));
        rig.Frames(1);
        Input.Feed.TouchMove(0, new Vector2(330, 420));
        Input.Feed.TouchMove(1, new Vector2(380, 600));
        rig.Frames(1);
        Assert.Equal(start + 30f, rig.Content.AnchoredPosition.X, 3);
        // Both fingers have moved over two frames and the content has stayed where the
        // single-finger drag left it.
        Assert.Equal(2, rig.Map.touchNum);

        Input.Feed.TouchEnd(1, new Vector2(380, 600));
        rig.Frames(1);
        // The first move after the second finger lifts only begins the drag again at 340, so the
        // map doesn't jump by the distance covered meanwhile. The next move, to 370, adds the 30
        // that make start + 60.
        Input.Feed.TouchMove(0, new Vector2(340, 420));
        rig.Frames(1);
        Assert.Equal(1, rig.Map.touchNum);
        Assert.Equal(start + 30f, rig.Content.AnchoredPosition.X, 3);
        Input.Feed.TouchMove(0, new Vector2(370, 420));
        rig.Frames(1);

        Assert.Equal(start + 60f, rig.Content.AnchoredPosition.X, 3);
        // Input.Feed is static, so the last touch is ended and a frame is run before the rig goes
        // away.
        Input.Feed.TouchEnd(0, new Vector2(370, 420));
        rig.Frames(1);
    }

    /// <summary>A target of the given world size whose lower-left corner is at the given world point.</summary>
    private static RectTransform Target(MapRig rig, Vector2 lowerLeft, Vector2 size)
    {
        var go = new SceneObject("target", isRect: true);
        go.Transform.SetParent(rig.Content, false);
        RectTransform rt = go.RectTransform;
        // Setting a position places the pivot, so the pivot goes to the lower-left corner first;
        // the given point is then that corner.
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.Position = new Vector3(lowerLeft, 0f);
        return rt;
    }

    /// <summary>
    /// Each axis adds up the corrections of both edges. In the first row the target spans 99..203
    /// against 100..200: +1 on the left and -3 on the right give -2. In the last row, Y spans
    /// 80..400 against 100..300: +20 and -100 give -80, while X needs +10.
    /// </summary>
    [Theory]
    [InlineData(99f, 150f, 104f, 20f, -2f, 0f)]
    [InlineData(120f, 150f, 40f, 20f, 0f, 0f)]
    [InlineData(60f, 150f, 40f, 20f, 40f, 0f)]
    [InlineData(120f, 290f, 40f, 20f, 0f, -10f)]
    [InlineData(90f, 80f, 30f, 320f, 10f, -80f)]
    public void MoveToTargetMovesTheContentByTheCorrectionsOfBothSides(float x, float y, float w, float h, float dx, float dy)
    {
        // Visible area 100..200 x 100..300.
        using var rig = new MapRig(configure: m => m.WorldPosVisualArea = new[] { new Vector2(100, 100), new Vector2(200, 300) });
        RectTransform target = Target(rig, new Vector2(x, y), new Vector2(w, h));
        Vector3 start = rig.Content.Position;
        int done = 0;

        rig.Map.MoveToTarget(target, () => done++);

        // Both scroll directions are switched off by the call itself, even when the target is
        // already in view and nothing moves.
        Assert.False(rig.Map.Horizontal);
        Assert.False(rig.Map.Vertical);
        // With nothing to correct, the callback runs before MoveToTarget returns and no tween is
        // started, so callers must be ready for it to be called at once.
        if (dx == 0f && dy == 0f)
        {
            Assert.Equal(1, done);
            Assert.False(DOTween.IsTweening(rig.Content));
            return;
        }
        Assert.Equal(0, done);
        Assert.True(DOTween.IsTweening(rig.Content));
        Assert.True(rig.Test.Headless.RunUntil(() => done > 0, maxFrames: 60));
        Assert.Equal(1, done);
        Assert.True(rig.Content.Position.Approximately(start + new Vector3(dx, dy, 0), 1e-3f), rig.Content.Position.ToString());
        // A few frames past the end, to catch a callback that would run a second time.
        rig.Frames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TheVisibleAreaIsReadFromVisualAreaOnce()
    {
        var areaHolder = new RectTransform[1];
        using var rig = new MapRig(configure: m =>
        {
            var area = new SceneObject("area", isRect: true);
            area.Transform.SetParent(m.Transform, false);
            area.RectTransform.SizeDelta = new Vector2(200, 100);
            area.RectTransform.Position = new Vector3(270, 480, 0);
            // The size of 200 x 100 doubled is 400 x 200 around (270, 480), which gives the
            // corners (70, 380) and (470, 580) checked below; without the scale they would be
            // wrong.
            area.Transform.LocalScale = new Vector3(2, 2, 1);
            m.visualArea = area.RectTransform;
            areaHolder[0] = area.RectTransform;
        });
        RectTransform target = Target(rig, new Vector2(100, 400), new Vector2(10, 10));

        rig.Map.MoveToTarget(target);

        Assert.True(rig.Map.IsReadVisualAreaPos);
        Assert.True(rig.Map.WorldPosVisualArea[0].Approximately(new Vector2(70, 380), 1e-3f), rig.Map.WorldPosVisualArea[0].ToString());
        Assert.True(rig.Map.WorldPosVisualArea[1].Approximately(new Vector2(470, 580), 1e-3f), rig.Map.WorldPosVisualArea[1].ToString());

        // The corners are read on the first move and kept, so resizing the area afterwards has no
        // effect on later moves.
        areaHolder[0].SizeDelta = new Vector2(10, 10);
        rig.Map.MoveToTarget(target);
        Assert.True(rig.Map.WorldPosVisualArea[0].Approximately(new Vector2(70, 380), 1e-3f));
    }

    [Fact]
    public void MoveToTargetRefusesAMissingTargetOrMissingDuration()
    {
        using var rig = new MapRig(configure: m => m.times = Array.Empty<float>());
        RectTransform target = Target(rig, Vector2.Zero, new Vector2(10, 10));

        // Assert.Throws wants this exact type, so a derived ArgumentNullException would fail.
        // Durations are missing here too, which shows that the target is checked first.
        Assert.Throws<ArgumentException>(() => rig.Map.MoveToTarget(null));
        Assert.Throws<InvalidOperationException>(() => rig.Map.MoveToTarget(target));
        Assert.Throws<InvalidOperationException>(() => rig.Map.LookAt(target));
    }

    [Fact]
    public void LookAtZoomsTheTargetToTheOriginIgnoresDragsPinsTheContentAndUnLookAtReturns()
    {
        using var rig = new MapRig(configure: m => m.times = new[] { 0.2f, 0.25f });
        RectTransform target = Target(rig, new Vector2(320, 500), new Vector2(10, 10));
        Vector3 startPosition = rig.Content.Position;
        // Set to false so that the check after LookAt shows the call turning it on, the opposite
        // of what MoveToTarget does.
        rig.Map.Horizontal = false;

        rig.Map.LookAt(target);

        Assert.True(rig.Map.IsLookAt);
        Assert.True(rig.Map.Horizontal);
        // The anchor jumps to the target at once, before any frame. The tween then scales the
        // content to 2 and brings that anchor to the world origin, while the scale and position
        // from before are stored for UnLookAt.
        Assert.True(rig.Map.anchorsPoint.Position.Approximately(target.Position, 1e-3f));
        Assert.Equal(Vector3.One, rig.Map.LookAtBeforeConnetScale);
        Assert.Equal(startPosition, rig.Map.LookAtBeforeConnetPos);
        Assert.True(rig.Test.Headless.RunUntil(() => !DOTween.IsTweening(rig.Content), maxFrames: 60));
        Assert.Equal(2f, rig.Content.LocalScale.X);
        Assert.True(rig.Map.anchorsPoint.Position.Approximately(Vector3.Zero, 1e-2f), rig.Map.anchorsPoint.Position.ToString());

        // Held for ten frames after the move.
        Vector2 pinned = rig.Content.AnchoredPosition;
        // Pushing the content away during the hold is undone by the next frame. After ten more
        // frames the same push stays, so the hold has ended while the look-at itself goes on.
        rig.Content.AnchoredPosition = pinned + new Vector2(40, 0);
        rig.Frames(1);
        Assert.Equal(pinned, rig.Content.AnchoredPosition);
        rig.Frames(10);
        rig.Content.AnchoredPosition = pinned + new Vector2(40, 0);
        rig.Frames(1);
        Assert.Equal(pinned + new Vector2(40, 0), rig.Content.AnchoredPosition);
        // Put back by hand, because the hold no longer does it and the drag check below compares
        // with this position.
        rig.Content.AnchoredPosition = pinned;

        // Drags are ignored during a look-at.
        MouseDrag(rig);
        Assert.Equal(pinned, rig.Content.AnchoredPosition);

        rig.Map.UnLookAt();
        // The flag drops as soon as UnLookAt is called, while the way back to the stored position
        // and scale still takes a tween.
        Assert.False(rig.Map.IsLookAt);
        Assert.True(rig.Test.Headless.RunUntil(() => !DOTween.IsTweening(rig.Content), maxFrames: 60));
        Assert.True(rig.Content.Position.Approximately(startPosition, 1e-3f), rig.Content.Position.ToString());
        Assert.Equal(Vector3.One, rig.Content.LocalScale);
        Assert.True(rig.Map.Horizontal);
    }

    [Fact]
    public void UnLookAtWithoutALookAtDoesNothing()
    {
        using var rig = new MapRig();
        // A far-off stored position makes a mistaken return visible: if UnLookAt ran without a
        // look-at, the content would head for (999, 999).
        rig.Map.LookAtBeforeConnetPos = new Vector3(999, 999, 0);
        Vector3 position = rig.Content.Position;

        rig.Map.UnLookAt();
        rig.Frames(30);

        Assert.False(DOTween.IsTweening(rig.Content));
        Assert.Equal(position, rig.Content.Position);
    }

    /// <summary>The content's world rectangle (lower left, upper right).</summary>
    private static (Vector3 Min, Vector3 Max) WorldRect(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, which is enough to describe a rectangle that
        // isn't rotated.
        return (corners[0], corners[2]);
    }

    [Theory]
    // KeepInBounds, the content's expected move: unrestricted the corner comes into the area and the map leaves the view;
    // kept in bounds the map stops where its lower-left corner meets the view's.
    [InlineData(false, 360f, 570f)]
    [InlineData(true, 270f, 480f)]
    public void KeptInBoundsAMoveStopsWhereTheMapStillCoversTheView(bool keep, float dx, float dy)
    {
        using var rig = new MapRig(configure: m =>
        {
            m.WorldPosVisualArea = new[] { new Vector2(100, 100), new Vector2(200, 300) };
            m.KeepInBounds = keep;
        });
        // Near the map's lower-left corner, which is at (-270, -480) in the world.
        RectTransform target = Target(rig, new Vector2(-260, -470), new Vector2(10, 10));
        // The target's corner at (-260, -470) needs 360 and 570 to reach (100, 100). Kept in
        // bounds, the map can go only as far as its own corner at (-270, -480) allows, which is
        // 270 and 480 until it meets the view's corner at the origin.
        Vector3 start = rig.Content.Position;
        bool done = false;

        rig.Map.MoveToTarget(target, () => done = true);

        Assert.True(rig.Test.Headless.RunUntil(() => done, maxFrames: 60));
        Assert.True(rig.Content.Position.Approximately(start + new Vector3(dx, dy, 0), 1e-2f), rig.Content.Position.ToString());
        // Where the move was not limited, the map has gone 90 too far on both axes, so a
        // correction remains; where it was, none is left.
        Assert.Equal(keep, rig.Map.BoundsCorrection(rig.Content.Position, 1f).Approximately(Vector3.Zero, 1e-2f));
    }

    [Fact]
    public void KeptInBoundsALookAtEndsWithTheViewCoveredAndAMapNarrowerThanTheViewIsCentred()
    {
        using var rig = new MapRig(configure: m =>
        {
            m.times = new[] { 0.2f, 0.25f };
            m.KeepInBounds = true;
        });
        RectTransform target = Target(rig, new Vector2(700, -400), new Vector2(10, 10));

        rig.Map.LookAt(target);
        Assert.True(rig.Test.Headless.RunUntil(() => !DOTween.IsTweening(rig.Content), maxFrames: 60));
        // Runs past the ten frames for which a finished look-at holds the content, so the check
        // sees where the map stays.
        rig.Frames(12);

        Assert.Equal(2f, rig.Content.LocalScale.X);
        (Vector3 min, Vector3 max) = WorldRect(rig.Content);
        Assert.True(min.X <= 0.01f && min.Y <= 0.01f && max.X >= 539.99f && max.Y >= 959.99f, $"the map {min}..{max} covers the view 0..540 x 0..960");
        // Unrestricted, the target's point would be at the world origin, with the map's upper right inside the view.
        Assert.False(rig.Map.anchorsPoint.Position.Approximately(Vector3.Zero, 1f));

        // At scale 2 this width is 400, less than the view's 540, so the map can't cover the view
        // from side to side. The correction then centres it at X = 270.
        rig.Content.SizeDelta = new Vector2(200, 1920);
        Vector3 correction = rig.Map.BoundsCorrection(rig.Content.Position, rig.Content.LocalScale.X);
        rig.Content.Position += correction;
        (min, max) = WorldRect(rig.Content);
        Assert.Equal(270f, (min.X + max.X) / 2f, 2);
        // Asking again after the correction has been applied must give exactly zero, or repeated
        // use would make the map creep.
        Assert.Equal(Vector3.Zero, rig.Map.BoundsCorrection(rig.Content.Position, rig.Content.LocalScale.X));
    }
}
