using System.Numerics;
using Engine.Events;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider, or with the arrow keys of its axis while selected; shown by a fill and a handle.
/// </summary>
/// <remarks>
/// The fill rectangle is stretched inside its parent from the start edge to the value (or, when it
/// holds a filled image, the image's fill amount follows the value); the handle rectangle is anchored
/// at the value inside its parent. A press on the handle drags it from where it was grabbed; a press
/// elsewhere jumps the value to the pointer. Drags start at once (no drag threshold).
/// </remarks>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized]
    private RectTransform _fillRect;

    [Serialized]
    private RectTransform _handleRect;

    [Serialized]
    private SliderDirection _direction = SliderDirection.LeftToRight;

    [Serialized]
    private float _minValue;

    [Serialized]
    private float _maxValue = 1f;

    [Serialized]
    private bool _wholeNumbers;

    [Serialized]
    private float _value;

    private Vector2 _offset;

    /// <summary>Raised with the new value after each change; listeners accumulate.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value at the start edge; a change clamps the value (and reports it when it moves).</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Restricts the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change is reported.</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value, MidpointRounding.AwayFromZero) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without reporting it.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool IsHorizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => IsHorizontal ? 0 : 1;

    private float StepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handleRect != null && HandleContainer != null &&
            RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, eventData.PressEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            _offset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>Arrow keys along the slider's axis step the value (a tenth of the range, or 1 with whole numbers); others navigate.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        float sign = eventData.MoveDir switch
        {
            MoveDirection.Right when IsHorizontal => 1f,
            MoveDirection.Left when IsHorizontal => -1f,
            MoveDirection.Up when !IsHorizontal => 1f,
            MoveDirection.Down when !IsHorizontal => -1f,
            _ => 0f,
        };
        if (sign == 0f)
        {
            base.OnMove(eventData);
            return;
        }
        if (IsReversed)
        {
            sign = -sign;
        }
        Set(Value + sign * StepSize, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    private RectTransform FillContainer => _fillRect != null && !ReferenceEquals(_fillRect, Transform) ? _fillRect.Parent as RectTransform : null;

    private RectTransform HandleContainer => _handleRect != null && !ReferenceEquals(_handleRect, Transform) ? _handleRect.Parent as RectTransform : null;

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        RectTransform area = HandleContainer ?? FillContainer;
        if (area == null)
        {
            return;
        }
        float length = Component(area.Rect.Size, Axis);
        if (length <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }
        local -= area.Rect.Position;
        float fraction = Math.Clamp(Component(local - _offset, Axis) / length, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - fraction : fraction;
    }

    private void Set(float input, bool sendCallback)
    {
        float lo = MathF.Min(_minValue, _maxValue);
        float hi = MathF.Max(_minValue, _maxValue);
        float value = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (_wholeNumbers)
        {
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        }
        if (value == _value)
        {
            return;
        }
        _value = value;
        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillContainer != null)
        {
            Image fillImage = _fillRect.SceneObject.GetComponent<Image>();
            if (fillImage != null && fillImage.Type == ImageType.Filled)
            {
                fillImage.FillAmount = n;
            }
            else
            {
                Vector2 min = Vector2.Zero;
                Vector2 max = Vector2.One;
                if (IsReversed)
                {
                    min = WithComponent(min, axis, 1f - n);
                }
                else
                {
                    max = WithComponent(max, axis, n);
                }
                _fillRect.AnchorMin = min;
                _fillRect.AnchorMax = max;
            }
        }
        if (HandleContainer != null)
        {
            float at = IsReversed ? 1f - n : n;
            _handleRect.AnchorMin = WithComponent(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = WithComponent(Vector2.One, axis, at);
        }
    }

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 WithComponent(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
