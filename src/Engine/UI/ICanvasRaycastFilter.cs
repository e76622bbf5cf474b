using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A component that can veto a pointer hit on a graphic at or below its object (masks, canvas groups,
/// alpha hit tests). <see cref="Graphic.Raycast"/> consults every such component up the hierarchy.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>False when a pointer at <paramref name="screenPoint"/> (pixels, origin bottom-left) must not hit.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera);
}
