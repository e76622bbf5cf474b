namespace Engine.Cameras;

/// <summary>How a <see cref="DollyCart"/> turns along its path.</summary>
public enum CartOrientation
{
    /// <summary>The cart keeps its rotation; only its position follows the path.</summary>
    None,

    /// <summary>The cart's forward axis (+z) follows the path's direction, its up axis kept toward world up.</summary>
    Path,

    /// <summary>For flat scenes: the cart turns about z only, so its right axis (+x) follows the path's direction in the x-y plane.</summary>
    Planar,
}
