using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// The data of a sprite animator (see <see cref="SpriteAnimatorControllerJson"/> for its file): parameters,
/// sprite clips, states playing them, the default state, and transitions between states chosen by
/// conditions on the parameters. Shared by every <see cref="SpriteAnimator"/> using it.
/// </summary>
public sealed class SpriteAnimatorController : Asset
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<SpriteClip> _clips = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();

    internal SpriteAnimatorController(string name) : base(name)
    {
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<SpriteClip> Clips => _clips;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tried from whatever state is current, before that state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in.</summary>
    public AnimatorState DefaultState { get; internal set; }

    public AnimatorState FindState(string name) => _states.Find(s => s.Name == name);

    public SpriteClip FindClip(string name) => _clips.Find(c => c.Name == name);

    /// <summary>The position of the parameter <paramref name="name"/>, or -1.</summary>
    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    internal void AddParameter(AnimatorParameter parameter) => _parameters.Add(parameter);

    internal void AddClip(SpriteClip clip) => _clips.Add(clip);

    internal void AddState(AnimatorState state) => _states.Add(state);

    internal void AddTransition(AnimatorTransition transition)
    {
        if (transition.From == null)
        {
            _anyStateTransitions.Add(transition);
        }
        else
        {
            transition.From.AddTransition(transition);
        }
    }
}
