namespace Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>An int or float parameter equals the threshold.</summary>
    Equals,

    /// <summary>An int or float parameter differs from the threshold.</summary>
    NotEqual,

    /// <summary>An int or float parameter is above the threshold.</summary>
    Greater,

    /// <summary>An int or float parameter is below the threshold.</summary>
    Less,

    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false, or a trigger is not set.</summary>
    IfNot,
}
