/*
 * Turns pointer drags, track presses and arrow moves into a value from 0 to 1, and shows that
 * value by anchoring the handle inside its parent. Input handlers work out a candidate value and
 * pass it to Set, which clamps, snaps, stores, redraws and then notifies. UpdateVisuals does the
 * reverse mapping, from value and size to anchors, so both directions must agree on the reversed
 * case. A drag depends on OnBeginDrag having run first, because it sets the flag and grab offset
 * that OnDrag uses.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;

namespace Engine.UI.Controls;

/// <summary>
/// A handle moving along a track: <see cref="Value"/> 0..1 is its position, <see cref="Size"/> 0..1
/// its length as a fraction of the track. Drag the handle, press the track to page towards the
/// pointer, or use the arrow keys of its axis while selected. A <see cref="ScrollRect"/> drives it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized]
    private RectTransform _handleRect;

    [Serialized]
    private SliderDirection _direction = SliderDirection.LeftToRight;

    /// <summary>
    /// Loaded data reaches this field without passing through Set, so Value snaps again on reading
    /// and UpdateVisuals clamps.
    /// </summary>
    [Serialized]
    private float _value;

    [Serialized]
    private float _size = 0.2f;

    [Serialized]
    private int _numberOfSteps;

    /// <summary>
    /// Pointer position relative to the handle's centre at the press; zero when the press was off
    /// the handle, which centres the handle on the pointer.
    /// </summary>
    private Vector2 _grabOffset;
    private bool _dragging;

    /// <summary>Raised with the new value after each change; listeners accumulate.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle; its parent is the track.</summary>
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

    /// <summary>Position of the handle, 0..1 (snapped to the steps when <see cref="NumberOfSteps"/> is above 1); a change is reported.</summary>
    public float Value
    {
        get => Snap(_value);
        set => Set(value, true);
    }

    /// <summary>Length of the handle as a fraction of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            // Only the handle's anchors change; the value stays and no event is raised.
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>Number of distinct positions; 0 or 1 for a continuous value.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            // Moves the current value onto the new steps and reports it if it shifts: 0.3 with 5
            // steps becomes 0.25.
            Set(_value, true);
        }
    }

    /// <summary>Sets the value without reporting it.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool IsReversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Null without a handle or when its parent is not a RectTransform; callers must check.
    /// </summary>
    private RectTransform Track => _handleRect?.Parent as RectTransform;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!MayDrag(eventData) || Track == null)
        {
            return;
        }
        _dragging = true;
        _grabOffset = Vector2.Zero;
        // Uses the press position, not the current one, so the handle keeps its place under the
        // pointer when the drag starts.
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.PressPosition, eventData.PressEventCamera) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.PressPosition, eventData.PressEventCamera, out Vector2 local))
        {
            _grabOffset = local - _handleRect.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_dragging && MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>A press on the track outside the handle pages one handle length towards the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a refused press neither selects the control nor shows
        // it as pressed.
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        RectTransform track = Track;
        if (track == null || RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.Position, eventData.PressEventCamera))
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }
        // Measured from the handle's centre, so the sign alone tells which way to page; a reversed
        // direction flips it below.
        float side = Slider.Component(local - _handleRect.Rect.Center, Axis);
        float step = _size > 0f ? _size : 0.1f;
        float sign = MathF.Sign(side) * (IsReversed ? -1f : 1f);
        Set(_value + sign * step, true);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        float sign = eventData.MoveDir switch
        {
            MoveDirection.Right when Axis == 0 => 1f,
            MoveDirection.Left when Axis == 0 => -1f,
            MoveDirection.Up when Axis == 1 => 1f,
            MoveDirection.Down when Axis == 1 => -1f,
            _ => 0f,
        };
        // Moves across the scrollbar's axis go to the base class, which navigates to a neighbour.
        if (sign == 0f)
        {
            base.OnMove(eventData);
            return;
        }
        // N positions have N - 1 gaps, so 5 steps move by 0.25.
        float step = _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : 0.1f;
        Set(Value + (IsReversed ? -sign : sign) * step, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left && _handleRect != null;

    private void UpdateDrag(PointerEventData eventData)
    {
        RectTransform track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }
        int axis = Axis;
        float trackLength = Slider.Component(track.Rect.Size, axis);
        float handleLength = trackLength * _size;
        float free = trackLength - handleLength;
        // A handle filling the track has nowhere to go; returning here also avoids dividing by
        // zero.
        if (free <= 0f)
        {
            return;
        }
        float centre = Slider.Component(local - _grabOffset - track.Rect.Position, axis);
        // The centre travels from half a handle to the track length minus half a handle. With a
        // track of 200 and size 0.2, the handle is 40 and free is 160, so a centre at 100 gives
        // (100 - 20) / 160 = 0.5.
        float fraction = Math.Clamp((centre - handleLength / 2f) / free, 0f, 1f);
        Set(IsReversed ? 1f - fraction : fraction, true);
    }

    private float Snap(float value)
    {
        if (_numberOfSteps > 1)
        {
            // Exact halves round to the even step: with 3 steps, 0.25 becomes 0 and 0.75 becomes
            // 1.
            value = MathF.Round(value * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        }
        return value;
    }

    private void Set(float input, bool sendCallback)
    {
        // NaN is replaced first because Clamp would let it through.
        float value = Snap(float.IsNaN(input) ? 0f : Math.Clamp(input, 0f, 1f));
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = value;
        // Redrawn before the event, so listeners see the handle already in place.
        UpdateVisuals();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (Track == null)
        {
            return;
        }
        int axis = Axis;
        float movement = Math.Clamp(Value, 0f, 1f) * (1f - _size);
        // Value 0.25 with size 0.2 gives movement 0.2, so the handle spans 0.2 to 0.4, or 0.6 to
        // 0.8 when reversed.
        float min = IsReversed ? 1f - movement - _size : movement;
        _handleRect.AnchorMin = Slider.WithComponent(Vector2.Zero, axis, min);
        _handleRect.AnchorMax = Slider.WithComponent(Vector2.One, axis, min + _size);
    }
}
