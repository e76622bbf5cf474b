using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Engine.Events;

/// <summary>
/// Dispatches pointer, selection and navigation events: each frame, at the event phase, its
/// <see cref="InputModule"/> reads the input snapshot, raycasts the UI under every pointer and sends
/// the events to the nearest handler up the hierarchy. It also holds the selected object.
/// </summary>
/// <remarks>
/// A scene may hold an event system component; the most recently enabled one is
/// <see cref="Current"/> while it stays enabled. Without one, the host has a default event system
/// that belongs to no scene, so UI works in any scene. Dispatch starts once an event system was
/// enabled or <see cref="Current"/> was read (as every control does when enabled).
/// Each frame: update-selected to the selected object, then touches, then the mouse (enter/exit,
/// drag, down/up/click/drop/end-drag, scroll), then navigation (move, submit, cancel) unless the
/// update-selected event was used.
/// </remarks>
public sealed class EventSystem : Behaviour
{
    [Serialized]
    private SceneObject _firstSelected;

    [Serialized]
    private bool _sendNavigationEvents = true;

    [Serialized]
    private int _pixelDragThreshold = 10;

    private readonly List<RaycastResult> _scratch = new();
    private SceneObject _currentSelected;
    private bool _selecting;
    private bool _started;
    private BaseInputModule _inputModule;

    /// <summary>The event system of the current host (see the remarks of the class).</summary>
    public static EventSystem Current => EngineHost.Require("the event system").EventSystems.Current;

    /// <summary>The object selected when this event system first runs, if nothing is selected by then.</summary>
    public SceneObject FirstSelectedSceneObject
    {
        get => _firstSelected;
        set => _firstSelected = value;
    }

    /// <summary>The selected object (it gets update-selected, move, submit and cancel), or null.</summary>
    public SceneObject CurrentSelectedSceneObject => _currentSelected.IsAlive() ? _currentSelected : null;

    /// <summary>Whether arrow keys, Return and Escape send move, submit and cancel events.</summary>
    public bool SendNavigationEvents
    {
        get => _sendNavigationEvents;
        set => _sendNavigationEvents = value;
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins (default 10).</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>True while a selection change sends its select and deselect events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Whether this is the event system that runs.</summary>
    public bool IsCurrent => ReferenceEquals(Current, this);

    /// <summary>The module that turns input into events; a <see cref="StandaloneInputModule"/> unless replaced.</summary>
    public BaseInputModule InputModule
    {
        get
        {
            if (_inputModule == null)
            {
                InputModule = new StandaloneInputModule();
            }
            return _inputModule;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _inputModule))
            {
                return;
            }
            if (_inputModule != null && _started)
            {
                _inputModule.Deactivate();
            }
            if (value.EventSystem != null && !ReferenceEquals(value.EventSystem, this))
            {
                throw new InvalidOperationException("the input module already belongs to another event system");
            }
            value.EventSystem = this;
            _inputModule = value;
        }
    }

    /// <summary>
    /// Selects <paramref name="selected"/> (null clears the selection): the old object gets deselect,
    /// then the new one select. A change requested from inside a select or deselect handler is refused with an error.
    /// </summary>
    public void SetSelectedSceneObject(SceneObject selected, BaseEventData eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"cannot select \"{selected?.Name}\" while \"{_currentSelected?.Name}\" is being selected or deselected");
            return;
        }
        if (!selected.IsAlive())
        {
            selected = null;
        }
        if (ReferenceEquals(selected, CurrentSelectedSceneObject))
        {
            return;
        }
        eventData ??= new BaseEventData(this);
        _selecting = true;
        try
        {
            SceneObject previous = CurrentSelectedSceneObject;
            if (previous != null)
            {
                ExecuteEvents.Execute(previous, eventData, ExecuteEvents.DeselectHandler);
            }
            _currentSelected = selected;
            if (selected != null)
            {
                ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
            }
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether the pointer (the left mouse button by default, or a finger id) is over an object the raycasters hit.</summary>
    public bool IsPointerOverSceneObject(int pointerId = PointerEventData.MouseLeftId) => InputModule.IsPointerOverSceneObject(pointerId);

    /// <summary>Fills <paramref name="results"/> with everything under the pointer, topmost first, from every enabled raycaster.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        BaseRaycaster.RaycastAll(eventData.Position, results);
    }

    /// <summary>The topmost object under a screen point, or null; a convenience over <see cref="RaycastAll"/>.</summary>
    public SceneObject RaycastTop(System.Numerics.Vector2 screenPosition)
    {
        BaseRaycaster.RaycastAll(screenPosition, _scratch);
        SceneObject top = _scratch.Count > 0 ? _scratch[0].SceneObject : null;
        _scratch.Clear();
        return top;
    }

    /// <summary>Runs one frame of event dispatch; the host's event phase calls it on the current event system.</summary>
    internal void RunFrame()
    {
        BaseInputModule module = InputModule;
        if (!_started)
        {
            _started = true;
            module.Activate();
            if (CurrentSelectedSceneObject == null && _firstSelected.IsAlive())
            {
                SetSelectedSceneObject(_firstSelected);
            }
        }
        if (_currentSelected != null && !_currentSelected.IsAlive())
        {
            _currentSelected = null;
        }
        module.Process();
    }

    /// <summary>Another event system took over: pointers leave what they hovered and presses end.</summary>
    internal void StopRunning()
    {
        if (_started)
        {
            _started = false;
            _inputModule?.Deactivate();
        }
    }

    protected override void OnEnable() => EngineHost.Require("an event system").EventSystems.Add(this);

    protected override void OnDisable() => EngineHost.Current?.EventSystems.Remove(this);
}
