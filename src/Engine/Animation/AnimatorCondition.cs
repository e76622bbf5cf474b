namespace Engine.Animation;

/// <summary>One test of a transition: a parameter compared with a threshold, or a flag checked.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(int parameterIndex, AnimatorConditionMode mode, float threshold = 0f)
    {
        ParameterIndex = parameterIndex;
        Mode = mode;
        Threshold = threshold;
    }

    /// <summary>The parameter tested, by its position in the controller's parameters.</summary>
    public int ParameterIndex { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    /// <summary>Whether the condition holds for the parameter's current value.</summary>
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.Equals => value == Threshold,
        AnimatorConditionMode.NotEqual => value != Threshold,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.If => value != 0f,
        _ => value == 0f,
    };
}
