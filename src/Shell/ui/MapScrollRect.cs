using System.Numerics;
using CSF;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI.Controls;
using Engine.UserInput;

/// <summary>
/// A scroll view for a large map drawn as UI: one-finger dragging, a spring-back of the content's
/// scale into [<see cref="MinScale"/>, <see cref="MaxScale"/>], two parallax background layers, and
/// tweened moves that bring an element into the visible area or zoom in on it and back out.
/// </summary>
/// <remarks>
/// <para>Keeps all of the scroll view's behaviour and overrides only begin-drag and drag: drags are
/// ignored while <see cref="IsEnabledDrag"/> is off or a look-at is active, two or more fingers never
/// move the map, and lifting fingers back to one restarts the drag from the remaining finger.</para>
/// <para>The content needs a direct child named "anchorsPoint" (the zoom pivot and look-at marker);
/// without it the component logs "请设置锚点" and disables itself at creation. Tweens are not kept:
/// a second move or look-at runs beside any still running. Main thread only.</para>
/// </remarks>
public class MapScrollRect : ScrollRect
{
    /// <summary>Receives the content's scale after each frame of zoom correction.</summary>
    public delegate void ZoomDelegate(Vector3 scale);

    /// <summary>Name of the content's child that marks the zoom pivot.</summary>
    public const string AnchorsPointName = "anchorsPoint";

    /// <summary>Frames the content's anchored position is held after a look-at move ends.</summary>
    public const int LookAtPinFrames = 10;

    private const float CorrectionSpeed = 5f;

    /// <summary>The content's child "anchorsPoint", found at creation.</summary>
    public RectTransform anchorsPoint;

    /// <summary>Scale change per frame per unit of correction speed.</summary>
    public float scaleUnit = 0.005f;

    public float MaxScale = 2f;

    public float MinScale = 1f;

    /// <summary>True while a zoom correction is in progress.</summary>
    public bool IsInitScale;

    /// <summary>World position at which the anchor point is held while the zoom is corrected.</summary>
    public Vector3 WorldPos = Vector3.Zero;

    /// <summary>Correction speed of the current frame: 0, +5 or -5.</summary>
    public float autoInitSpeed = CorrectionSpeed;

    /// <summary>Whether drags are accepted.</summary>
    public bool IsEnabledDrag = true;

    /// <summary>A flag kept for the game script; the view never reads it.</summary>
    public bool IsLock;

    /// <summary>True while a look-at zoom is active; drags are ignored.</summary>
    public bool IsLookAt;

    /// <summary>Content world position saved by <see cref="LookAt"/>.</summary>
    public Vector3 LookAtBeforeConnetPos;

    /// <summary>Content scale saved by <see cref="LookAt"/>.</summary>
    public Vector3 LookAtBeforeConnetScale;

    /// <summary>Number of touches seen during the last multi-touch drag.</summary>
    public int touchNum;

    /// <summary>The rectangle inside which <see cref="MoveToTarget"/> keeps its target; optional.</summary>
    public RectTransform visualArea;

    /// <summary>Bottom-left and top-right corners of the visible area in world coordinates.</summary>
    public Vector2[] WorldPosVisualArea = { new(-2.7f, -5.1f), new(2.6f, 4.8f) };

    /// <summary>True once the corners have been computed from <see cref="visualArea"/>.</summary>
    public bool IsReadVisualAreaPos;

    /// <summary>Tween durations in seconds: [0] for <see cref="MoveToTarget"/>, [1] for <see cref="LookAt"/> and <see cref="UnLookAt"/>.</summary>
    public float[] times = { 0.3f, 0.5f };

    /// <summary>Called with the content's scale after each corrected frame; set by the game script.</summary>
    public ZoomDelegate _zoomCallBack;

    /// <summary>Far background layer; optional.</summary>
    public RectTransform Vista;

    /// <summary>The far layer's anchored position at creation.</summary>
    public Vector2 VistaPos;

    /// <summary>Near background layer; optional.</summary>
    public RectTransform CloseShot;

    /// <summary>The near layer's anchored position at creation.</summary>
    public Vector2 CloseShotPos;

    /// <summary>Vertical rate of the far layer.</summary>
    public float VistaMoveSpeed = 0.3f;

    /// <summary>Vertical rate of the near layer.</summary>
    public float CloseShotMoveSpeed = 3.3f;

    /// <summary>
    /// When true, <see cref="MoveToTarget"/>, <see cref="LookAt"/> and the zoom correction stop where the content
    /// still covers the viewport, so that nothing beyond the map's edges shows (the target then comes as far into
    /// view as the map allows); off by default.
    /// </summary>
    public bool KeepInBounds;

    private readonly Vector3[] _corners = new Vector3[4];

    protected override void Awake()
    {
        base.Awake();
        Transform point = Content?.Children.FirstOrDefault(c => c.Name == AnchorsPointName);
        if (point is not RectTransform rect)
        {
            CLog.Error("请设置锚点");
            Enabled = false;
            return;
        }
        anchorsPoint = rect;
        if (Vista != null)
        {
            VistaPos = Vista.AnchoredPosition;
        }
        if (CloseShot != null)
        {
            CloseShotPos = CloseShot.AnchoredPosition;
        }
    }

    /// <summary>Accepted only with drags enabled and no look-at: unlocks both axes, and starts the drag unless two or more fingers are down.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsEnabledDrag || IsLookAt || !IsActiveAndEnabled)
        {
            return;
        }
        Horizontal = true;
        Vertical = true;
        if (Input.TouchCount < 2)
        {
            base.OnBeginDrag(eventData);
        }
    }

    /// <summary>Moves the map with one finger (or the mouse); with two or more fingers it stays, and back at one finger the drag restarts from it.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        if (!IsEnabledDrag || IsLookAt || !IsActiveAndEnabled)
        {
            return;
        }
        int n = Input.TouchCount;
        if (n >= 2)
        {
            touchNum = n;
        }
        else if (n == 1 && touchNum >= 2)
        {
            touchNum = 1;
            base.OnBeginDrag(eventData);
        }
        else
        {
            base.OnDrag(eventData);
        }
    }

    protected override void Update()
    {
        RectTransform content = Content;
        if (content == null)
        {
            return;
        }
        float s = content.LocalScale.X;
        autoInitSpeed = 0f;
        if (s > MaxScale)
        {
            IsInitScale = true;
            autoInitSpeed = -CorrectionSpeed;
        }
        else if (s < MinScale)
        {
            IsInitScale = true;
            autoInitSpeed = CorrectionSpeed;
        }
        else if (!IsInitScale)
        {
            MisplacedMovement();
            return;
        }
        float step = autoInitSpeed * scaleUnit;
        content.LocalScale += new Vector3(step, step, step);
        if (content.LocalScale.X >= MinScale && autoInitSpeed > 0f)
        {
            IsInitScale = false;
            content.LocalScale = new Vector3(MinScale, MinScale, MinScale);
        }
        if (content.LocalScale.X <= MaxScale && autoInitSpeed < 0f)
        {
            IsInitScale = false;
            content.LocalScale = new Vector3(MaxScale, MaxScale, MaxScale);
        }
        _zoomCallBack?.Invoke(content.LocalScale);
        if (anchorsPoint.IsAlive())
        {
            content.Position += WorldPos - anchorsPoint.Position;
        }
        if (KeepInBounds)
        {
            content.Position += BoundsCorrection(content.Position, content.LocalScale.X);
        }
        MisplacedMovement();
    }

    /// <summary>
    /// The world offset that makes the content, moved to world position <paramref name="position"/> at scale
    /// <paramref name="scale"/>, cover the viewport (centred on an axis where it is smaller than the viewport);
    /// zero when it already does, or when there is no content or viewport.
    /// </summary>
    public Vector3 BoundsCorrection(Vector3 position, float scale)
    {
        RectTransform content = Content;
        RectTransform viewport = Viewport ?? Transform as RectTransform;
        float current = content?.LocalScale.X ?? 0f;
        if (content == null || viewport == null || current <= 0f)
        {
            return Vector3.Zero;
        }
        content.GetWorldCorners(_corners);
        Vector3 origin = content.Position;
        // The corners at the new position and scale, from the current ones (scaled about the content's pivot).
        Vector3 min = position + (_corners[0] - origin) * (scale / current);
        Vector3 max = position + (_corners[2] - origin) * (scale / current);
        viewport.GetWorldCorners(_corners);
        return new Vector3(Cover(min.X, max.X, _corners[0].X, _corners[2].X), Cover(min.Y, max.Y, _corners[0].Y, _corners[2].Y), 0f);
    }

    // How far to shift [lo, hi] so that it covers [viewMin, viewMax]; when it is narrower, it is centred on it.
    private static float Cover(float lo, float hi, float viewMin, float viewMax)
    {
        if (hi - lo < viewMax - viewMin)
        {
            return (viewMin + viewMax) / 2f - (lo + hi) / 2f;
        }
        if (lo > viewMin)
        {
            return viewMin - lo;
        }
        return hi < viewMax ? viewMax - hi : 0f;
    }

    /// <summary>Places the two background layers from the content's anchored position and scale (needs both layers).</summary>
    public void MisplacedMovement()
    {
        RectTransform content = Content;
        if (Vista == null || CloseShot == null || content == null)
        {
            return;
        }
        Vector2 c = content.AnchoredPosition;
        float k = content.LocalScale.X;
        float scroll = MathF.Abs(c.Y);
        Vista.AnchoredPosition = new Vector2((c.X + 654f) / 2.84f, VistaPos.Y - 0.5f * scroll * VistaMoveSpeed / k);
        CloseShot.AnchoredPosition = new Vector2((c.X + 654f) / 5.28f, CloseShotPos.Y - 0.5f * scroll * CloseShotMoveSpeed / k);
    }

    /// <summary>
    /// Moves the map (a tween of <c>times[0]</c> seconds) so that <paramref name="target"/> lies inside the
    /// visible area, then calls <paramref name="callBack"/>; at once when no move is needed. Locks both
    /// scrolling axes until the next accepted drag start or look-at.
    /// </summary>
    public void MoveToTarget(RectTransform target, Action callBack = null)
    {
        if (!target.IsAlive())
        {
            throw new ArgumentException("MoveToTarget needs a live target", nameof(target));
        }
        RectTransform content = RequireContent();
        if (times == null || times.Length < 1)
        {
            throw new InvalidOperationException("MapScrollRect.times needs at least one duration for MoveToTarget");
        }
        if (!IsReadVisualAreaPos && visualArea != null)
        {
            IsReadVisualAreaPos = true;
            Vector2 area = visualArea.Rect.Size;
            Vector3 a0 = visualArea.TransformPoint(new Vector3(-area.X / 2f, -area.Y / 2f, 0f));
            Vector3 a1 = visualArea.TransformPoint(new Vector3(area.X / 2f, area.Y / 2f, 0f));
            WorldPosVisualArea = new[] { new Vector2(a0.X, a0.Y), new Vector2(a1.X, a1.Y) };
        }
        Horizontal = false;
        Vertical = false;

        Vector2 size = target.Rect.Size;
        Vector3 p0 = target.TransformPoint(Vector3.Zero);
        Vector3 p1 = target.TransformPoint(new Vector3(size.X, size.Y, 0f));
        Vector2 min = WorldPosVisualArea[0];
        Vector2 max = WorldPosVisualArea[1];
        Vector3 offset = new(Correction(p0.X, p1.X, min.X, max.X), Correction(p0.Y, p1.Y, min.Y, max.Y), 0f);
        if (KeepInBounds)
        {
            offset += BoundsCorrection(content.Position + offset, content.LocalScale.X);
        }
        if (offset.Approximately(Vector3.Zero))
        {
            callBack?.Invoke();
            return;
        }
        Tweener<Vector3> move = content.DOMove(content.Position + offset, times[0]);
        if (callBack != null)
        {
            move.OnComplete(() => callBack());
        }
    }

    /// <summary>Zooms to <see cref="MaxScale"/> with the target's point brought to the world origin; drags are ignored until <see cref="UnLookAt"/>.</summary>
    public void LookAt(RectTransform target)
    {
        if (!target.IsAlive())
        {
            throw new ArgumentException("LookAt needs a live target", nameof(target));
        }
        RectTransform content = RequireContent();
        float duration = LookAtDuration();
        if (!anchorsPoint.IsAlive())
        {
            throw new InvalidOperationException("MapScrollRect has no \"anchorsPoint\" under its content");
        }
        IsLookAt = true;
        Horizontal = true;
        Vertical = true;
        anchorsPoint.Position = target.Position;
        LookAtBeforeConnetScale = content.LocalScale;
        content.LocalScale = new Vector3(MaxScale, MaxScale, MaxScale);
        Vector3 p = anchorsPoint.Position;
        content.LocalScale = LookAtBeforeConnetScale;
        LookAtBeforeConnetPos = content.Position;
        Vector3 destination = content.Position - p;
        if (KeepInBounds)
        {
            destination += BoundsCorrection(destination, MaxScale);
        }
        content.DOScale(MaxScale, duration);
        content.DOMove(destination, duration).OnComplete(() => PinContent(content));
    }

    /// <summary>When a look-at is active, ends it and tweens the map back to the position and scale saved by <see cref="LookAt"/>.</summary>
    public void UnLookAt()
    {
        if (!IsLookAt)
        {
            return;
        }
        RectTransform content = RequireContent();
        float duration = LookAtDuration();
        IsLookAt = false;
        content.DOMove(LookAtBeforeConnetPos, duration);
        content.DOScale(LookAtBeforeConnetScale, duration);
    }

    /// <summary>A button entry point for trying <see cref="LookAt"/>.</summary>
    public void TestLookAtOnClickBtn(RectTransform target) => LookAt(target);

    /// <summary>A button entry point for trying <see cref="MoveToTarget"/>.</summary>
    public void TestOnClickBtn(RectTransform target) => MoveToTarget(target);

    // How far to shift so that [lo, hi] lies within [areaMin, areaMax]; both sides add up when it is larger.
    private static float Correction(float lo, float hi, float areaMin, float areaMax)
    {
        float d = 0f;
        if (lo < areaMin)
        {
            d += areaMin - lo;
        }
        if (hi > areaMax)
        {
            d -= hi - areaMax;
        }
        return d;
    }

    // Holds the content where the look-at move left it for a few frames, against inertia and elasticity.
    private static async void PinContent(RectTransform content)
    {
        Vector2 pinned = content.AnchoredPosition;
        for (int i = 0; i < LookAtPinFrames && content.IsAlive(); i++)
        {
            content.AnchoredPosition = pinned;
            await Wait.NextFrame();
        }
    }

    private RectTransform RequireContent()
    {
        RectTransform content = Content;
        if (content == null)
        {
            throw new InvalidOperationException("MapScrollRect has no content");
        }
        return content;
    }

    private float LookAtDuration()
    {
        if (times == null || times.Length < 2)
        {
            throw new InvalidOperationException("MapScrollRect.times needs two durations for LookAt and UnLookAt");
        }
        return times[1];
    }
}
