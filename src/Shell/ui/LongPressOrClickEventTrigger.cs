using Engine.Events;
using Engine.Loop;
using Engine.Objects;

/// <summary>
/// Tells a click from a long press: <see cref="onDown"/> once the press has been held for
/// <see cref="longPressMinTime"/>, <see cref="onLongPress"/> after <see cref="durationThreshold"/>
/// (which swallows the click), otherwise <see cref="onClick"/> at the release.
/// </summary>
/// <remarks>
/// On a frame that crosses both thresholds, <see cref="onLongPress"/> is raised before
/// <see cref="onDown"/>; after the long press no more checks run for that press. Leaving the object,
/// or a release whose last-frame movement exceeds <see cref="moveDisCancel"/>, ends the press and
/// raises <see cref="onUp"/>. Times are game time in seconds. Nothing repeats while held.
/// </remarks>
public class LongPressOrClickEventTrigger : Behaviour,
    IPointerDownHandler,
    IPointerUpHandler,
    IPointerExitHandler,
    IPointerClickHandler
{
    /// <summary>Seconds of holding after which the long press fires (strictly more).</summary>
    public float durationThreshold = 0.7f;

    /// <summary>Pixels of last-frame movement at release above which the press is cancelled.</summary>
    public float moveDisCancel = 10f;

    /// <summary>Seconds of holding after which <see cref="onDown"/> is raised (strictly more).</summary>
    public float longPressMinTime = 0.15f;

    public UIEvent onLongPress = new();

    public UIEvent onClick = new();

    public UIEvent onDown = new();

    public UIEvent onUp = new();

    public bool isPointerDown;

    public bool longPressTriggered;

    /// <summary>Game time of the press.</summary>
    public float timePressStarted;

    /// <summary><see cref="onDown"/> was raised for the current press.</summary>
    public bool longDownTriggered;

    /// <summary>Makes sure the host's event system runs, so the component hears events on a plain graphic too.</summary>
    protected override void OnEnable() => _ = EventSystem.Current;

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered)
        {
            return;
        }
        float held = Time.CurrentTime - timePressStarted;
        if (held > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress.Invoke();
        }
        if (held > longPressMinTime && !longDownTriggered)
        {
            longDownTriggered = true;
            onDown.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = Time.CurrentTime;
        isPointerDown = true;
        longPressTriggered = false;
        longDownTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Delta.Length() > moveDisCancel)
        {
            isPointerDown = false;
            onUp.Invoke();
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerDown = false;
        onUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (longPressTriggered)
        {
            return;
        }
        onClick.Invoke();
        isPointerDown = false;
    }
}
