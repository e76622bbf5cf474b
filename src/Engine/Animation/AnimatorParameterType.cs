namespace Engine.Animation;

/// <summary>The kind of value a sprite animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Int,
    Float,
    Bool,

    /// <summary>A flag that stays set until a transition whose condition it is fires, which clears it.</summary>
    Trigger,
}
