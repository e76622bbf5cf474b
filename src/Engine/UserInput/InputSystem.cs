using System.Numerics;
using System.Text;
using Engine.Loop;

namespace Engine.UserInput;

/// <summary>
/// Turns the raw events of an <see cref="InputFeed"/> into the per-frame input state that
/// <see cref="Input"/> reports, once per frame at <see cref="FramePhase.Input"/>.
/// </summary>
/// <remarks>
/// Each key, mouse button and finger changes state at most once per frame, so that "went down"
/// and "went up" are each true for exactly one frame and no press is lost. When a key is pressed
/// and released between the same two frames, the first frame reports it down and held
/// (<see cref="Input.GetKeyDown"/> and <see cref="Input.GetKey"/> true), the next frame reports it
/// up (<see cref="Input.GetKeyUp"/> true, <see cref="Input.GetKey"/> false). Mouse buttons work the
/// same way; the pointer position, buttons and wheel form one ordered stream, so a click's position
/// is the one it was made at. A finger that began this frame keeps its later events (moves, its end)
/// for the next frame. Events held back like this keep their order. Mouse input never yields touches
/// and touches do not move the mouse.
/// </remarks>
public sealed class InputSystem : IFrameSystem
{
    /// <summary>Taps closer together than this (seconds, unscaled) count towards a multi-tap.</summary>
    public const float MultiTapTime = 0.5f;

    /// <summary>Taps further apart than this (pixels) start a new tap count.</summary>
    public const float MultiTapDistance = 50f;

    private readonly List<InputEvent> _events = new();
    private readonly List<InputEvent> _carry = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<KeyCode> _changedKeys = new();
    private readonly HashSet<KeyCode> _deferredKeys = new();
    private readonly bool[] _buttonHeld = new bool[InputFeed.MouseButtonCount];
    private readonly bool[] _buttonDown = new bool[InputFeed.MouseButtonCount];
    private readonly bool[] _buttonUp = new bool[InputFeed.MouseButtonCount];
    private readonly bool[] _buttonChanged = new bool[InputFeed.MouseButtonCount];
    private readonly List<Touch> _touches = new();
    private readonly HashSet<int> _lockedFingers = new();
    private readonly HashSet<int> _deferredFingers = new();
    private readonly StringBuilder _text = new();
    private bool _mouseDeferred;
    private float _lastTapTime = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    public InputSystem()
    {
        Feed = new InputFeed();
    }

    /// <summary>The input system of the current host.</summary>
    public static InputSystem Current => EngineHost.Require("input").Input;

    public InputFeed Feed { get; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string InputString { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;

    public bool TouchSupported => Feed.TouchSupported;

    public bool MousePresent => Feed.MousePresent;

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public bool GetMouseButton(int button) => (uint)button < InputFeed.MouseButtonCount && _buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < InputFeed.MouseButtonCount && _buttonDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < InputFeed.MouseButtonCount && _buttonUp[button];

    /// <summary>Whether any key or mouse button is held.</summary>
    public bool AnyKey => _held.Count > 0 || Array.IndexOf(_buttonHeld, true) >= 0;

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0 || Array.IndexOf(_buttonDown, true) >= 0;

    /// <summary>Takes this frame's snapshot of the feed.</summary>
    public void Tick(FramePhase phase)
    {
        BeginFrame();
        _events.Clear();
        _events.AddRange(_carry);
        _carry.Clear();
        Feed.DrainInto(_events);
        foreach (InputEvent e in _events)
        {
            Apply(e);
        }
        InputString = _text.ToString();
    }

    private void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _changedKeys.Clear();
        _deferredKeys.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_buttonChanged);
        _mouseDeferred = false;
        MouseScrollDelta = Vector2.Zero;
        _text.Clear();
        _lockedFingers.Clear();
        _deferredFingers.Clear();
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            Touch t = _touches[i];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                ApplyKey(e);
                break;
            case InputEventKind.MouseMove:
            case InputEventKind.MouseButtonDown:
            case InputEventKind.MouseButtonUp:
            case InputEventKind.Scroll:
                ApplyMouse(e);
                break;
            case InputEventKind.Text:
                _text.Append(e.Text);
                break;
            case InputEventKind.TouchBegin:
            case InputEventKind.TouchMove:
            case InputEventKind.TouchEnd:
            case InputEventKind.TouchCancel:
                ApplyTouch(e);
                break;
            case InputEventKind.ReleaseAll:
                ReleaseAll();
                break;
        }
    }

    private void ApplyKey(InputEvent e)
    {
        var key = (KeyCode)e.Code;
        bool down = e.Kind == InputEventKind.KeyDown;
        if (_deferredKeys.Contains(key))
        {
            _carry.Add(e);
            return;
        }
        if (_held.Contains(key) == down)
        {
            // Auto-repeat, or a release of a key that is not held: nothing changes.
            return;
        }
        if (!_changedKeys.Add(key))
        {
            _deferredKeys.Add(key);
            _carry.Add(e);
            return;
        }
        if (down)
        {
            _held.Add(key);
            _down.Add(key);
        }
        else
        {
            _held.Remove(key);
            _up.Add(key);
        }
    }

    private void ApplyMouse(InputEvent e)
    {
        if (_mouseDeferred)
        {
            _carry.Add(e);
            return;
        }
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                MousePosition = e.Value;
                break;
            case InputEventKind.Scroll:
                MouseScrollDelta += e.Value;
                break;
            default:
                int button = e.Code;
                bool down = e.Kind == InputEventKind.MouseButtonDown;
                if (_buttonHeld[button] == down)
                {
                    return;
                }
                if (_buttonChanged[button])
                {
                    _mouseDeferred = true;
                    _carry.Add(e);
                    return;
                }
                _buttonChanged[button] = true;
                _buttonHeld[button] = down;
                (down ? _buttonDown : _buttonUp)[button] = true;
                break;
        }
    }

    private void ApplyTouch(InputEvent e)
    {
        int id = e.Code;
        if (_deferredFingers.Contains(id))
        {
            _carry.Add(e);
            return;
        }
        int index = _touches.FindIndex(t => t.FingerId == id);
        if (index >= 0 && _lockedFingers.Contains(id))
        {
            // This finger already began or ended this frame: the rest waits for the next one.
            _deferredFingers.Add(id);
            _carry.Add(e);
            return;
        }
        if (e.Kind == InputEventKind.TouchBegin)
        {
            Feed.TouchSupported = true;
            if (index >= 0)
            {
                // A second begin for a finger that is still down: take it as a move.
                Move(index, e.Value);
                return;
            }
            _touches.Add(new Touch
            {
                FingerId = id,
                Position = e.Value,
                Phase = TouchPhase.Began,
                TapCount = NextTapCount(e.Value),
            });
            _lockedFingers.Add(id);
            return;
        }
        if (index < 0)
        {
            // Moves and ends of a finger that never began (or is already gone) mean nothing.
            return;
        }
        if (e.Kind == InputEventKind.TouchMove)
        {
            Move(index, e.Value);
            return;
        }
        Touch touch = _touches[index];
        if (e.Kind == InputEventKind.TouchEnd)
        {
            touch.DeltaPosition += e.Value - touch.Position;
            touch.Position = e.Value;
            touch.Phase = TouchPhase.Ended;
            _lastTapTime = Now();
            _lastTapPosition = touch.Position;
            _lastTapCount = touch.TapCount;
        }
        else
        {
            touch.Phase = TouchPhase.Canceled;
        }
        _touches[index] = touch;
        _lockedFingers.Add(id);
    }

    private void Move(int index, Vector2 position)
    {
        Touch touch = _touches[index];
        if (position == touch.Position)
        {
            return;
        }
        touch.DeltaPosition += position - touch.Position;
        touch.Position = position;
        touch.Phase = TouchPhase.Moved;
        _touches[index] = touch;
    }

    private int NextTapCount(Vector2 position)
    {
        bool near = Now() - _lastTapTime <= MultiTapTime && Vector2.Distance(position, _lastTapPosition) <= MultiTapDistance;
        return near ? _lastTapCount + 1 : 1;
    }

    private static float Now() => EngineHost.Current?.Clock.UnscaledTime ?? 0f;

    private void ReleaseAll()
    {
        foreach (KeyCode key in _held.Union(_deferredKeys).ToArray())
        {
            ApplyKey(new InputEvent(InputEventKind.KeyUp, (int)key, default));
        }
        bool anyDeferredMouse = _mouseDeferred;
        for (int b = 0; b < InputFeed.MouseButtonCount; b++)
        {
            if (_buttonHeld[b] || anyDeferredMouse)
            {
                ApplyMouse(new InputEvent(InputEventKind.MouseButtonUp, b, default));
            }
        }
        foreach (int id in _touches.Select(t => t.FingerId).Union(_deferredFingers).ToArray())
        {
            ApplyTouch(new InputEvent(InputEventKind.TouchCancel, id, default));
        }
    }
}
