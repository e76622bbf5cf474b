using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Plays the states of a <see cref="SpriteAnimatorController"/> on the <see cref="SpriteRenderer"/> of its
/// object (or, without one, its <see cref="Image"/>): parameters are set and read by name, and the
/// transitions their values choose are taken when the animator is next evaluated.
/// </summary>
/// <remarks>
/// <para>The <see cref="AnimationSystem"/> evaluates every enabled animator once a frame, after updates
/// and main-thread continuations and before late updates; <see cref="Evaluate"/> does the same at once.
/// One evaluation: the first evaluation enters the default state; a state asked for with <see cref="Play"/>
/// is entered; otherwise the state's time advances by the frame time times <see cref="Speed"/> and the
/// state's speed, and the first transition whose conditions hold (those from any state first, then the
/// current state's, each in order) is taken, clearing the triggers it tested. A state is entered at its
/// clip's start; at most one transition is taken per evaluation; then the clip's frame is shown.</para>
/// <para>Setting a parameter that does not exist, or with the wrong type, logs a warning once per name and
/// changes nothing; reading one gives 0 or false. Changing the controller starts over: parameters back to
/// their defaults, the default state at the next evaluation.</para>
/// </remarks>
public sealed class SpriteAnimator : Behaviour, IAnimated
{
    [Serialized]
    private SpriteAnimatorController _controller;

    [Serialized]
    private float _speed = 1f;

    private float[] _values = Array.Empty<float>();
    private SpriteAnimatorController _valuesFor;
    private AnimatorState _state;
    private AnimatorState _requested;
    private float _time;
    private HashSet<string> _warned;

    public SpriteAnimatorController Controller
    {
        get => _controller;
        set
        {
            if (!ReferenceEquals(_controller, value))
            {
                _controller = value;
                Reset();
            }
        }
    }

    /// <summary>Multiplies the playback rate of every state.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The state playing, or null before the first evaluation.</summary>
    public AnimatorState CurrentState => _state;

    public string CurrentStateName => _state?.Name;

    /// <summary>Seconds the current state has played (times the speeds).</summary>
    public float StateTime => _time;

    /// <summary>How many passes of its clip the current state has played (0.5: half-way through the first).</summary>
    public float NormalizedTime => _state == null ? 0f : _time / _state.Clip.Duration;

    /// <summary>The sprite of the frame shown, or null before the first evaluation.</summary>
    public Sprite CurrentSprite => _state?.Clip.SpriteAt(_time);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Enters the state <paramref name="stateName"/> at its start at the next evaluation.</summary>
    /// <exception cref="ArgumentException">The controller has no such state.</exception>
    public void Play(string stateName)
    {
        _requested = _controller?.FindState(stateName)
            ?? throw new ArgumentException($"sprite animator \"{Name}\": the controller has no state \"{stateName}\"", nameof(stateName));
    }

    /// <summary>Evaluates the animator now, as the frame's evaluation does (see the class remarks).</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller == null)
        {
            return;
        }
        EnsureValues();
        if (_state == null)
        {
            Enter(_requested ?? _controller.DefaultState);
        }
        else if (_requested != null)
        {
            Enter(_requested);
        }
        else
        {
            _time += deltaTime * _speed * _state.Speed;
            AnimatorTransition taken = Choose(_controller.AnyStateTransitions) ?? Choose(_state.Transitions);
            if (taken != null)
            {
                foreach (AnimatorCondition condition in taken.Conditions)
                {
                    if (_controller.Parameters[condition.ParameterIndex].Type == AnimatorParameterType.Trigger)
                    {
                        _values[condition.ParameterIndex] = 0f;
                    }
                }
                Enter(taken.To);
            }
        }
        Show(_state.Clip.SpriteAt(_time));
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime) => Evaluate(deltaTime);

    protected override void OnEnable() => AnimationSystem.CurrentOrNull?.Register(this);

    protected override void OnDisable() => AnimationSystem.CurrentOrNull?.Unregister(this);

    private void Reset()
    {
        _state = null;
        _requested = null;
        _time = 0f;
        _valuesFor = null;
        EnsureValues();
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _requested = null;
        _time = 0f;
    }

    private AnimatorTransition Choose(IReadOnlyList<AnimatorTransition> transitions)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition transition = transitions[i];
            if (transition.From == null && transition.To == _state && !transition.CanTransitionToSelf)
            {
                continue;
            }
            if (transition.ExitTime is float exit && NormalizedTime < exit)
            {
                continue;
            }
            bool holds = true;
            IReadOnlyList<AnimatorCondition> conditions = transition.Conditions;
            for (int c = 0; c < conditions.Count && holds; c++)
            {
                holds = conditions[c].Holds(_values[conditions[c].ParameterIndex]);
            }
            if (holds)
            {
                return transition;
            }
        }
        return null;
    }

    private void Show(Sprite sprite)
    {
        SpriteRenderer renderer = GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = sprite;
            return;
        }
        Image image = GetComponent<Image>();
        if (image != null && !ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }
    }

    private void EnsureValues()
    {
        if (ReferenceEquals(_valuesFor, _controller))
        {
            return;
        }
        _valuesFor = _controller;
        IReadOnlyList<AnimatorParameter> parameters = _controller?.Parameters ?? Array.Empty<AnimatorParameter>();
        _values = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int index = Find(name, type);
        if (index >= 0)
        {
            _values[index] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int index = Find(name, type);
        return index >= 0 ? _values[index] : 0f;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        EnsureValues();
        int index = _controller?.IndexOfParameter(name) ?? -1;
        if (index >= 0 && _controller.Parameters[index].Type == type)
        {
            return index;
        }
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name ?? ""))
        {
            Log.Warning(index < 0
                ? $"sprite animator \"{Name}\": parameter \"{name}\" does not exist"
                : $"sprite animator \"{Name}\": parameter \"{name}\" is a {_controller.Parameters[index].Type}, not a {type}");
        }
        return -1;
    }
}
