using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Events;

/// <summary>
/// One pointer (a mouse button or a finger) as the input module tracks it across frames: where it
/// is and was pressed, what it hovers, presses and drags, and its click count.
/// </summary>
/// <remarks>Positions are screen pixels with the origin at the bottom-left, y up.</remarks>
public class PointerEventData : BaseEventData
{
    /// <summary>Pointer id of the left mouse button; the right is -2 and the middle -3. Touches use their finger id.</summary>
    public const int MouseLeftId = -1;

    public const int MouseRightId = -2;

    public const int MouseMiddleId = -3;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    // What the input module's last raycast for this pointer was made from (see StandaloneInputModule).
    internal bool RaycastKnown;
    internal Vector2 RaycastPosition;
    internal int RaycastTransformVersion;
    internal int RaycastHitVersion;
    internal RaycastResult RaycastMemo;

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer was at the last press.</summary>
    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>1 for a single click, 2 for a double click, ...; counts presses on the same object within 0.3 s.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for the event system's drag threshold; a handler of initialize-potential-drag may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the topmost hit), which got the last enter event.</summary>
    public SceneObject PointerEnter { get; set; }

    /// <summary>The handler object of the current press (down or click handler), or null.</summary>
    public SceneObject PointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it handles it.</summary>
    public SceneObject RawPointerPress { get; set; }

    /// <summary>The drag handler object of the current press, or null.</summary>
    public SceneObject PointerDrag { get; set; }

    /// <summary>The topmost hit this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit at the last press.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside (the entered object and its parents up to where it entered).</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>The camera of the current hit's raycaster (null for screen-space canvases).</summary>
    public IScreenProjector EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the press hit's raycaster (null for screen-space canvases).</summary>
    public IScreenProjector PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    /// <summary>Wheel movement this frame in notches (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>True from a press until it is released or a drag takes it over; a click needs it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The press target of the previous press, for counting multi-clicks.</summary>
    internal SceneObject LastPress { get; set; }

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    /// <summary>Whether the wheel turned this frame.</summary>
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} {Button} at {Position} (delta {Delta}, press {PressPosition}) enter {PointerEnter?.Name} press {PointerPress?.Name} drag {PointerDrag?.Name} dragging {Dragging} clicks {ClickCount}";
}
