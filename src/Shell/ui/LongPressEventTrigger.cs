using Engine.Events;
using Engine.Loop;
using Engine.Objects;

/// <summary>
/// Raises <see cref="onLongPress"/> once per press when the pointer has been held on the object for
/// longer than <see cref="durationThreshold"/> seconds of game time.
/// </summary>
/// <remarks>
/// Leaving the object, or a release whose last-frame movement exceeds <see cref="moveDisCancel"/>,
/// ends the press; a plain release leaves it open for the click, which ends it unless the long
/// press already fired. Nothing repeats while held.
/// </remarks>
public class LongPressEventTrigger : Behaviour,
    IPointerDownHandler,
    IPointerUpHandler,
    IPointerExitHandler,
    IPointerClickHandler
{
    /// <summary>Seconds of holding after which the long press fires (strictly more).</summary>
    public float durationThreshold = 0.7f;

    /// <summary>Pixels of last-frame movement at release above which the press is cancelled.</summary>
    public float moveDisCancel = 10f;

    public UIEvent onLongPress = new();

    public bool isPointerDown;

    public bool longPressTriggered;

    /// <summary>Game time of the press.</summary>
    public float timePressStarted;

    /// <summary>Makes sure the host's event system runs, so the component hears events on a plain graphic too.</summary>
    protected override void OnEnable() => _ = EventSystem.Current;

    protected override void Update()
    {
        if (isPointerDown && !longPressTriggered && Time.CurrentTime - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = Time.CurrentTime;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Delta.Length() > moveDisCancel)
        {
            isPointerDown = false;
        }
    }

    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!longPressTriggered)
        {
            isPointerDown = false;
        }
    }
}
