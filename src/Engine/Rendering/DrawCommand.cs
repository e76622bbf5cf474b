using Engine.Assets;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A run of indexed triangles drawn with one texture, one material and one clip rectangle.
/// </summary>
public sealed class DrawCommand
{
    /// <summary>The texture sampled, or null for plain white.</summary>
    public Texture Texture;

    /// <summary>The material (shader kind and parameters), or null for the default UI material.</summary>
    public Material Material;

    /// <summary>Scissor rectangle in screen pixels (origin top-left), or null for none.</summary>
    public Rect? Clip;

    /// <summary>First vertex of this command in <see cref="DrawList.Vertices"/>.</summary>
    public int VertexStart;

    public int VertexCount;

    /// <summary>First index of this command in <see cref="DrawList.Indices"/>; indices are relative to <see cref="VertexStart"/>.</summary>
    public int IndexStart;

    public int IndexCount;

    /// <summary>Who emitted the command (a canvas, the GUI overlay), for tests and diagnostics.</summary>
    public string Source;
}
