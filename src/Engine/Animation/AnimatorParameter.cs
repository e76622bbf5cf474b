namespace Engine.Animation;

/// <summary>A named parameter of a sprite animator controller, with its type and starting value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the number for ints and floats, non-zero for a set bool or trigger.</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Name} ({Type})";
}
