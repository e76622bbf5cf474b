using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Engine.UserInput;

namespace Engine.Events;

/// <summary>
/// The input module for mouse, touch and keyboard: the left, right and middle mouse buttons are
/// pointers -1, -2 and -3 sharing the mouse position; every touch is a pointer with its finger id;
/// arrow keys navigate, Return (or keypad Enter) submits and Escape cancels.
/// </summary>
/// <remarks>
/// <para>Per pointer and frame: hover (exit, then enter), drag for the movement since the last frame,
/// then the press or release. A press sends down to the nearest down handler up the hierarchy (the
/// press target, else the nearest click handler), then initialize-potential-drag to the nearest drag
/// handler. Moving past <see cref="EventSystem.PixelDragThreshold"/> sends begin-drag, then drag on
/// every move; once a drag begins on another object than the press target, that target gets up and
/// loses the click. A release sends up to the press target, then click when released over the same
/// handler, otherwise drop to the nearest drop handler under the pointer if a drag was going on, then
/// end-drag. A finger that lifts also leaves what it hovered; a cancelled touch does not click or drop.</para>
/// <para>Presses on the same object within <see cref="MultiClickTime"/> seconds (unscaled) count up
/// <see cref="PointerEventData.ClickCount"/>. Held arrow keys repeat after <see cref="RepeatDelay"/>
/// seconds, <see cref="InputActionsPerSecond"/> times a second.</para>
/// </remarks>
public class StandaloneInputModule : BaseInputModule
{
    /// <summary>Seconds within which presses on the same object count as a double (triple...) click.</summary>
    public const float MultiClickTime = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _raycasts = new();
    private readonly List<int> _endedTouches = new();
    private Vector2 _lastMousePosition;
    private bool _mouseSeen;
    private float _nextMoveTime;
    private int _consecutiveMoves;
    private MoveDirection _lastMoveDirection = MoveDirection.None;

    /// <summary>Seconds an arrow key is held before moves repeat.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Repeated moves per second while an arrow key is held.</summary>
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>The tracked state of a pointer, or null when it is not known (a finger not on the screen).</summary>
    public PointerEventData GetPointerEventData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public override bool IsPointerOverSceneObject(int pointerId)
    {
        PointerEventData data = GetPointerEventData(pointerId);
        return data != null && data.PointerEnter.IsAlive();
    }

    public override void Process()
    {
        bool used = SendUpdateEventToSelectedObject();
        ProcessTouches();
        if (Input.MousePresent)
        {
            ProcessMouse();
        }
        if (EventSystem.SendNavigationEvents)
        {
            if (!used)
            {
                used = SendMoveEventToSelectedObject();
            }
            if (!used)
            {
                SendSubmitEventToSelectedObject();
            }
        }
    }

    public override void Deactivate()
    {
        foreach (PointerEventData data in _pointers.Values.ToArray())
        {
            EndPress(data);
            HandlePointerExitAndEnter(data, null);
        }
        _pointers.Clear();
        _mouseSeen = false;
    }

    /// <summary>Sends update-selected to the selected object; true when a handler used it.</summary>
    protected bool SendUpdateEventToSelectedObject()
    {
        SceneObject selected = EventSystem.CurrentSelectedSceneObject;
        if (selected == null)
        {
            return false;
        }
        BaseEventData data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    /// <summary>Sends a move from the arrow keys held (on a new press, or repeated while held); true when a handler used it.</summary>
    protected bool SendMoveEventToSelectedObject()
    {
        float x = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        float y = (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
        AxisEventData axis = GetAxisEventData(x, y, 0.6f);
        if (axis.MoveDir == MoveDirection.None)
        {
            _consecutiveMoves = 0;
            _lastMoveDirection = MoveDirection.None;
            return false;
        }
        bool newPress = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.LeftArrow) ||
            Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        float now = Time.UnscaledTime;
        if (newPress || axis.MoveDir != _lastMoveDirection)
        {
            _consecutiveMoves = 0;
        }
        else if (now < _nextMoveTime)
        {
            return false;
        }
        _nextMoveTime = now + (_consecutiveMoves == 0 ? RepeatDelay : 1f / MathF.Max(0.01f, InputActionsPerSecond));
        _consecutiveMoves++;
        _lastMoveDirection = axis.MoveDir;
        SceneObject selected = EventSystem.CurrentSelectedSceneObject;
        if (selected == null)
        {
            return false;
        }
        ExecuteEvents.Execute(selected, axis, ExecuteEvents.MoveHandler);
        return axis.Used;
    }

    /// <summary>Sends submit (Return or keypad Enter) and cancel (Escape) to the selected object; true when a handler used one.</summary>
    protected bool SendSubmitEventToSelectedObject()
    {
        SceneObject selected = EventSystem.CurrentSelectedSceneObject;
        if (selected == null)
        {
            return false;
        }
        BaseEventData data = GetBaseEventData();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        }
        return data.Used;
    }

    private PointerEventData GetPointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out PointerEventData data);
        if (created)
        {
            data = new PointerEventData(EventSystem) { PointerId = id };
            _pointers[id] = data;
        }
        data.Reset();
        return data;
    }

    /// <summary>How many pointer raycasts were skipped because neither the pointer nor anything it could hit changed, for tests and diagnostics.</summary>
    public int RaycastsSkipped { get; private set; }

    /// <summary>How many pointer raycasts ran.</summary>
    public int RaycastsRun { get; private set; }

    /// <summary>
    /// Raycasts under the pointer, unless it has not moved since its last raycast and nothing it could hit changed:
    /// no transform, no behaviour enabled or disabled, no raycast property (see <see cref="EngineHost.HitTestVersion"/>),
    /// and only screen-space graphic raycasters, whose hits depend on nothing else.
    /// </summary>
    private void Raycast(PointerEventData data)
    {
        int transforms = Transform.GlobalVersion;
        int hits = EngineHost.Current?.HitTestVersion ?? 0;
        if (data.RaycastKnown && data.RaycastPosition == data.Position && data.RaycastTransformVersion == transforms &&
            data.RaycastHitVersion == hits && BaseRaycaster.AllScreenSpaceGraphics() && data.RaycastMemo.SceneObject.IsAlive() == (data.RaycastMemo.SceneObject != null))
        {
            data.PointerCurrentRaycast = data.RaycastMemo;
            RaycastsSkipped++;
            return;
        }
        EventSystem.RaycastAll(data, _raycasts);
        data.PointerCurrentRaycast = FindFirstRaycast(_raycasts);
        _raycasts.Clear();
        RaycastsRun++;
        data.RaycastKnown = true;
        data.RaycastPosition = data.Position;
        data.RaycastTransformVersion = transforms;
        data.RaycastHitVersion = EngineHost.Current?.HitTestVersion ?? 0;
        data.RaycastMemo = data.PointerCurrentRaycast;
    }

    private void ProcessTouches()
    {
        _endedTouches.Clear();
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Input.GetTouch(i);
            PointerEventData data = GetPointer(touch.FingerId, out bool created);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            data.Delta = created || pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.Button = PointerButton.Left;
            data.ScrollDelta = Vector2.Zero;
            Raycast(data);
            SceneObject over = data.PointerCurrentRaycast.SceneObject;
            if (!pressed)
            {
                ProcessDrag(data);
            }
            if (pressed)
            {
                HandlePointerExitAndEnter(data, over);
                Press(data);
            }
            if (released)
            {
                if (touch.Phase == TouchPhase.Canceled)
                {
                    EndPress(data);
                }
                else
                {
                    Release(data);
                }
                HandlePointerExitAndEnter(data, null);
                _endedTouches.Add(touch.FingerId);
            }
            else if (!pressed)
            {
                HandlePointerExitAndEnter(data, over);
            }
        }
        foreach (int id in _endedTouches)
        {
            _pointers.Remove(id);
        }
        // Fingers the input no longer reports (the touch ended without this module seeing it).
        _endedTouches.Clear();
        foreach (int id in _pointers.Keys)
        {
            if (id >= 0 && !HasTouch(id))
            {
                _endedTouches.Add(id);
            }
        }
        foreach (int id in _endedTouches)
        {
            PointerEventData data = _pointers[id];
            EndPress(data);
            HandlePointerExitAndEnter(data, null);
            _pointers.Remove(id);
        }
    }

    private static bool HasTouch(int fingerId)
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            if (Input.GetTouch(i).FingerId == fingerId)
            {
                return true;
            }
        }
        return false;
    }

    private void ProcessMouse()
    {
        Vector2 position = Input.MousePosition;
        if (!_mouseSeen)
        {
            _mouseSeen = true;
            _lastMousePosition = position;
        }
        Vector2 delta = position - _lastMousePosition;
        _lastMousePosition = position;

        PointerEventData left = GetPointer(PointerEventData.MouseLeftId, out _);
        left.Position = position;
        left.Delta = delta;
        left.Button = PointerButton.Left;
        left.ScrollDelta = Input.MouseScrollDelta;
        Raycast(left);
        SceneObject over = left.PointerCurrentRaycast.SceneObject;
        HandlePointerExitAndEnter(left, over);

        PointerEventData right = GetPointer(PointerEventData.MouseRightId, out _);
        PointerEventData middle = GetPointer(PointerEventData.MouseMiddleId, out _);
        for (int b = 0; b < 2; b++)
        {
            PointerEventData data = b == 0 ? right : middle;
            PointerButton button = b == 0 ? PointerButton.Right : PointerButton.Middle;
            data.Position = position;
            data.Delta = delta;
            data.Button = button;
            data.ScrollDelta = Vector2.Zero;
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            data.PointerEnter = left.PointerEnter;
        }

        ProcessButton(left, 0);
        ProcessButton(right, 1);
        ProcessButton(middle, 2);

        if (left.IsScrolling())
        {
            ExecuteEvents.ExecuteHierarchy(over, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessButton(PointerEventData data, int button)
    {
        ProcessDrag(data);
        if (Input.GetMouseButtonDown(button))
        {
            Press(data);
        }
        else if (Input.GetMouseButtonUp(button))
        {
            Release(data);
        }
    }

    private void Press(PointerEventData data)
    {
        SceneObject over = data.PointerCurrentRaycast.SceneObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        DeselectIfSelectionChanged(over, data);

        SceneObject pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed != null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < MultiClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.LastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private void Release(PointerEventData data)
    {
        SceneObject over = data.PointerCurrentRaycast.SceneObject;
        if (data.PointerPress.IsAlive())
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        }
        SceneObject clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress.IsAlive() && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        else if (data.PointerDrag.IsAlive() && data.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag.IsAlive() && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Ends a press without a click or drop: up to the press target, end-drag to the dragged object.</summary>
    private static void EndPress(PointerEventData data)
    {
        if (data.PointerPress.IsAlive())
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        }
        if (data.PointerDrag.IsAlive() && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.PointerDrag.IsAlive())
        {
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }
        if (!data.IsPointerMoving())
        {
            return;
        }
        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, EventSystem.PixelDragThreshold, data.UseDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging)
        {
            return;
        }
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The drag takes the press over: the pressed object hears the release now and gets no click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag.IsAlive())
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    private static bool ShouldStartDrag(Vector2 pressPosition, Vector2 position, float threshold, bool useThreshold) =>
        !useThreshold || Vector2.DistanceSquared(pressPosition, position) >= threshold * threshold;

    /// <summary>A press on something that cannot be selected (or on nothing) clears the selection.</summary>
    private void DeselectIfSelectionChanged(SceneObject over, BaseEventData data)
    {
        SceneObject selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, EventSystem.CurrentSelectedSceneObject))
        {
            EventSystem.SetSelectedSceneObject(null, data);
        }
    }
}
