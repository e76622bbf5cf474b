using Engine.Assets;

namespace Engine.Typography;

/// <summary>A run of generated vertices that sample one glyph atlas page.</summary>
public readonly struct TextBatch
{
    public TextBatch(Texture texture, int vertexStart, int vertexCount)
    {
        Texture = texture;
        VertexStart = vertexStart;
        VertexCount = vertexCount;
    }

    public Texture Texture { get; }

    /// <summary>Index of the batch's first vertex in the list the generator appended to.</summary>
    public int VertexStart { get; }

    public int VertexCount { get; }
}
