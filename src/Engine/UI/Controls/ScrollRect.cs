using System.Numerics;
using Engine.Events;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>
/// along the enabled axes, with elastic or clamped bounds and inertia after a drag.
/// </summary>
/// <remarks>
/// <para>Bounds are the content's rectangle seen in the viewport's space; on an axis where the content
/// is smaller than the viewport it counts as viewport-sized, kept at its pivot's side. A disabled axis
/// is never moved by this component (drag, wheel, inertia or elasticity).</para>
/// <para>Every late update (unscaled time): when not dragging, an elastic content out of bounds
/// springs back (a critically damped spring of time <see cref="Elasticity"/>); otherwise, with
/// <see cref="Inertia"/>, the release velocity decays by <see cref="DecelerationRate"/> per second
/// and stops below 1 unit/s. While dragging the velocity follows the content's movement.
/// <see cref="OnValueChanged"/> reports <see cref="NormalizedPosition"/> whenever the content or the
/// bounds moved.</para>
/// <para>Subclasses may override <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and
/// <see cref="OnEndDrag"/> and call the base to keep the scrolling.</para>
/// </remarks>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serialized]
    private RectTransform _content;

    [Serialized]
    private RectTransform _viewport;

    [Serialized]
    private bool _horizontal = true;

    [Serialized]
    private bool _vertical = true;

    [Serialized]
    private MovementType _movementType = MovementType.Elastic;

    [Serialized]
    private float _elasticity = 0.1f;

    [Serialized]
    private bool _inertia = true;

    [Serialized]
    private float _decelerationRate = 0.135f;

    [Serialized]
    private float _scrollSensitivity = 20f;

    [Serialized]
    private Scrollbar _horizontalScrollbar;

    [Serialized]
    private Scrollbar _verticalScrollbar;

    private static readonly Vector3[] Corners = new Vector3[4];

    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _havePrevious;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Scrollbar _listenedHorizontal;
    private Scrollbar _listenedVertical;

    public ScrollRect()
    {
        _onHorizontalBar = v => SetNormalizedPosition(v, 0);
        _onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    private readonly Action<float> _onHorizontalBar;
    private readonly Action<float> _onVerticalBar;

    /// <summary>Raised with <see cref="NormalizedPosition"/> after the content or bounds moved; listeners accumulate.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The rectangle that scrolls; usually a child of the viewport.</summary>
    public RectTransform Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; this object's rectangle when null.</summary>
    public RectTransform Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    /// <summary>Whether the content scrolls horizontally.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>Whether the content scrolls vertically.</summary>
    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds (about) an elastic content takes to spring back; default 0.1.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Fraction of the velocity kept after one second of inertia; default 0.135.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Units the content moves per wheel notch; default 20.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public Scrollbar HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar = value;
            ListenToScrollbars();
            _havePrevious = false;
        }
    }

    public Scrollbar VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar = value;
            ListenToScrollbars();
            _havePrevious = false;
        }
    }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True between a begin-drag and its end-drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The viewport actually used: <see cref="Viewport"/>, else this object's rectangle.</summary>
    protected RectTransform ViewRect => _viewport != null ? _viewport : Transform as RectTransform;

    /// <summary>The viewport's rectangle in its own space, as of the last bounds update.</summary>
    protected Rect ViewBounds => _viewBounds;

    /// <summary>The content's rectangle in the viewport's space (grown to the viewport where smaller), as of the last bounds update.</summary>
    protected Rect ContentBounds => _contentBounds;

    /// <summary>Both axes' normalized positions: 0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops inertia and springing at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Starts dragging the content from where it is; subclasses may override and call the base.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content == null)
        {
            return;
        }
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal))
        {
            return;
        }
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    /// <summary>Moves the content with the pointer (with resistance past the edges when elastic); subclasses may override and call the base.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content == null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }
        UpdateBounds();
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        Vector2 offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Ends the drag; inertia takes over. Subclasses may override and call the base.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    /// <summary>The wheel moves the content by <see cref="ScrollSensitivity"/> per notch: up shows what is above, and on a horizontal-only view down shows what is to the right.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content == null)
        {
            return;
        }
        UpdateBounds();
        Vector2 wheel = eventData.ScrollDelta;
        // Content moves opposite to the view: wheel up (y > 0) lowers the content to show its top.
        var delta = new Vector2(-wheel.X, -wheel.Y);
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(wheel.X) > MathF.Abs(wheel.Y))
            {
                delta.Y = wheel.X;
            }
            delta.X = 0f;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(wheel.Y) > MathF.Abs(wheel.X))
            {
                delta.X = wheel.Y;
            }
            delta.Y = 0f;
        }
        Vector2 position = _content.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - _content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content, leaving the disabled axes as they are.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        Vector2 current = _content.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }
        if (!_vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void OnEnable()
    {
        _ = EventSystem.Current;
        ListenToScrollbars();
        _havePrevious = false;
    }

    protected override void OnDisable()
    {
        StopListening();
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (_content == null)
        {
            return;
        }
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Slider.Component(offset, axis);
                float speed = Slider.Component(_velocity, axis);
                float p = Slider.Component(position, axis);
                if (_movementType == MovementType.Elastic && off != 0f)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref speed, _elasticity, dt);
                    if (MathF.Abs(target - p) < 0.01f || (MathF.Abs(speed) < 1f && MathF.Abs(target - p) < 0.5f))
                    {
                        // The last fraction of a unit: land on the edge instead of creeping towards it.
                        p = target;
                        speed = 0f;
                    }
                }
                else if (_inertia)
                {
                    speed *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    p += speed * dt;
                }
                else
                {
                    speed = 0f;
                }
                position = Slider.WithComponent(position, axis, p);
                _velocity = Slider.WithComponent(_velocity, axis, speed);
            }
            if (!_horizontal)
            {
                _velocity.X = 0f;
            }
            if (!_vertical)
            {
                _velocity.Y = 0f;
            }
            if (_movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - _content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            Vector2 newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!_havePrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            bool first = !_havePrevious;
            UpdateScrollbars(offset);
            if (!first)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
            UpdatePrevious();
        }
    }

    /// <summary>Refreshes <see cref="ViewBounds"/> and <see cref="ContentBounds"/> from the rectangles as they are now.</summary>
    protected void UpdateBounds()
    {
        RectTransform view = ViewRect;
        if (view == null || _content == null)
        {
            return;
        }
        _viewBounds = view.Rect;
        _content.GetWorldCorners(Corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = view.InverseTransformPoint(Corners[i]);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        Vector2 pivot = _content.Pivot;
        float width = x1 - x0, height = y1 - y0;
        if (width < _viewBounds.Width)
        {
            float excess = _viewBounds.Width - width;
            x0 -= excess * pivot.X;
            width = _viewBounds.Width;
        }
        if (height < _viewBounds.Height)
        {
            float excess = _viewBounds.Height - height;
            y0 -= excess * pivot.Y;
            height = _viewBounds.Height;
        }
        _contentBounds = new Rect(x0, y0, width, height);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to lie within the bounds (zero when unrestricted).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
        {
            return offset;
        }
        float minX = _contentBounds.XMin + delta.X, maxX = _contentBounds.XMax + delta.X;
        float minY = _contentBounds.YMin + delta.Y, maxY = _contentBounds.YMax + delta.Y;
        if (_horizontal)
        {
            if (minX > _viewBounds.XMin + 0.001f)
            {
                offset.X = _viewBounds.XMin - minX;
            }
            else if (maxX < _viewBounds.XMax - 0.001f)
            {
                offset.X = _viewBounds.XMax - maxX;
            }
        }
        if (_vertical)
        {
            if (maxY < _viewBounds.YMax - 0.001f)
            {
                offset.Y = _viewBounds.YMax - maxY;
            }
            else if (minY > _viewBounds.YMin + 0.001f)
            {
                offset.Y = _viewBounds.YMin - minY;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Slider.Component(_contentBounds.Size, axis);
        float viewSize = Slider.Component(_viewBounds.Size, axis);
        float contentMin = Slider.Component(_contentBounds.Min, axis);
        float viewMin = Slider.Component(_viewBounds.Min, axis);
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so the axis shows the given fraction (0 start edge, 1 end edge); stops that axis's movement.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null)
        {
            return;
        }
        UpdateBounds();
        float hidden = Slider.Component(_contentBounds.Size, axis) - Slider.Component(_viewBounds.Size, axis);
        float targetMin = Slider.Component(_viewBounds.Min, axis) - value * hidden;
        float move = targetMin - Slider.Component(_contentBounds.Min, axis);
        Vector2 position = _content.AnchoredPosition;
        if (MathF.Abs(move) > 0.01f)
        {
            _content.AnchoredPosition = Slider.WithComponent(position, axis, Slider.Component(position, axis) + move);
            UpdateBounds();
        }
        _velocity = Slider.WithComponent(_velocity, axis, 0f);
    }

    /// <summary>How far the content moves for a pull of <paramref name="overStretching"/> past the edge: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring step from <paramref name="current"/> towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Do not overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private void UpdatePrevious()
    {
        _prevPosition = _content.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _havePrevious = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar.IsAlive())
        {
            float size = _contentBounds.Width > 0f ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0f, 1f) : 1f;
            _horizontalScrollbar.Size = size;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalScrollbar.IsAlive())
        {
            float size = _contentBounds.Height > 0f ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f) : 1f;
            _verticalScrollbar.Size = size;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void ListenToScrollbars()
    {
        StopListening();
        if (!IsActiveAndEnabled)
        {
            return;
        }
        if (_horizontalScrollbar.IsAlive())
        {
            _listenedHorizontal = _horizontalScrollbar;
            _listenedHorizontal.OnValueChanged.AddListener(_onHorizontalBar);
        }
        if (_verticalScrollbar.IsAlive())
        {
            _listenedVertical = _verticalScrollbar;
            _listenedVertical.OnValueChanged.AddListener(_onVerticalBar);
        }
    }

    private void StopListening()
    {
        _listenedHorizontal?.OnValueChanged.RemoveListener(_onHorizontalBar);
        _listenedVertical?.OnValueChanged.RemoveListener(_onVerticalBar);
        _listenedHorizontal = null;
        _listenedVertical = null;
    }
}
