namespace Engine.Animation;

/// <summary>A state of a sprite animator controller: the clip it plays, at what speed, and the transitions leaving it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, SpriteClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Speed = speed;
    }

    public string Name { get; }

    public SpriteClip Clip { get; }

    /// <summary>Multiplies the clip's playback rate.</summary>
    public float Speed { get; }

    /// <summary>The transitions leaving this state, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    public override string ToString() => Name;
}
