namespace Engine.UI;

/// <summary>How a filled <see cref="Image"/> reveals its sprite as the fill amount grows.</summary>
/// <remarks>
/// Fill origins by method: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial90 the corner
/// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; Radial180 the edge 0 bottom, 1 left, 2 top,
/// 3 right; Radial360 the start direction 0 down, 1 right, 2 up, 3 left.
/// </remarks>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
