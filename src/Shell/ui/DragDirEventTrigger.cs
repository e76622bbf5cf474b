using System.Numerics;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;

/// <summary>
/// Reports one swipe direction per press once the pointer has travelled more than
/// <see cref="DragMinDis"/> pixels from where it was pressed, or a click when it did not.
/// </summary>
/// <remarks>
/// The direction's vertical component is inverted against the screen: a swipe up reports (0, -1),
/// down (0, 1); left is (-1, 0) and right (1, 0). Diagonals at exactly 45 degrees go to the
/// left/right on the left side and to up/down on the right side.
/// </remarks>
public class DragDirEventTrigger : Behaviour,
    IPointerDownHandler,
    IPointerUpHandler,
    IDragHandler,
    IPointerClickHandler
{
    public bool isPointerDown;

    /// <summary>A direction was reported for the current press.</summary>
    public bool isDragTriggered;

    /// <summary>Pixels the pointer must travel (strictly more) before a direction is reported.</summary>
    public float DragMinDis = 12f;

    /// <summary>Called once per press with the swipe direction.</summary>
    public Action<Vector2Int> onDrag;

    /// <summary>Called for a press that reported no direction.</summary>
    public Action onClick;

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 startPostion;

    /// <summary>Makes sure the host's event system runs, so the component hears events on a plain graphic too.</summary>
    protected override void OnEnable() => _ = EventSystem.Current;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isDragTriggered = false;
        startPostion = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isPointerDown)
        {
            return;
        }
        Vector2 d = eventData.Position - startPostion;
        if (d.LengthSquared() <= DragMinDis * DragMinDis)
        {
            return;
        }
        Vector2Int direction = DirectionOf(d);
        onDrag?.Invoke(direction);
        isPointerDown = false;
        isDragTriggered = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isDragTriggered)
        {
            return;
        }
        onClick?.Invoke();
        isPointerDown = false;
        isDragTriggered = false;
    }

    /// <summary>The reported direction of a movement <paramref name="d"/> (screen pixels, y up).</summary>
    public static Vector2Int DirectionOf(Vector2 d)
    {
        // Signed angle from the screen's up direction, positive counter-clockwise (toward the left).
        double a = Math.Atan2(-d.X, d.Y) * (180.0 / Math.PI);
        if (a >= -45 && a < 45)
        {
            return new Vector2Int(0, -1);
        }
        if (a >= 45 && a <= 135)
        {
            return new Vector2Int(-1, 0);
        }
        if (a > -135 && a < -45)
        {
            return new Vector2Int(1, 0);
        }
        return new Vector2Int(0, 1);
    }
}
