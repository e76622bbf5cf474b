namespace Engine.UI.Controls;

/// <summary>What a <see cref="ScrollRect"/> does when its content is moved past the viewport's edges.</summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past the edges with resistance and springs back when released.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
