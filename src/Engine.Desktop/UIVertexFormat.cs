using System.Runtime.InteropServices;
using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>
/// The GPU layout of <see cref="UIVertex"/> as it is in memory (position, RGBA bytes, UV), so the draw list's
/// vertices go to vertex buffers without conversion. UV v counts from the bottom, as the textures are uploaded.
/// </summary>
internal static class UIVertexFormat
{
    public static readonly int Stride = Marshal.SizeOf<UIVertex>();

    public static readonly VertexDeclaration Declaration = new(
        Stride,
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(16, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));
}
