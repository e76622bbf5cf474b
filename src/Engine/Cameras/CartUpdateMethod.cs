namespace Engine.Cameras;

/// <summary>When a <see cref="DollyCart"/> moves in the frame.</summary>
public enum CartUpdateMethod
{
    /// <summary>In its update (the default).</summary>
    Update,

    /// <summary>In its late update, after every update of the frame.</summary>
    LateUpdate,
}
