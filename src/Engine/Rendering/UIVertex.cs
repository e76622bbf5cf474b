using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>One vertex of UI geometry: position, colour and texture coordinate.</summary>
/// <remarks>
/// While a graphic builds its mesh the position is in the local space of its rect transform
/// (y up). In a <see cref="DrawList"/> it is in screen pixels, origin top-left, y down.
/// UV (0,0) is the bottom-left of the texture.
/// </remarks>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    public override readonly string ToString() => $"{Position} {Color} {Uv0}";
}
