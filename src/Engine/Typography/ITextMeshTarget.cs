using Engine.Rendering;

namespace Engine.Typography;

/// <summary>A mesh the text generator writes glyph quads into directly: one page per atlas page the text uses.</summary>
internal interface ITextMeshTarget
{
    /// <summary>Called once per generation before any quad is written: the number of pages (batches) the text needs.</summary>
    void SetPageCount(int count);

    /// <summary>Makes page <paramref name="page"/> hold exactly <paramref name="vertexCount"/> vertices (written next) and the triangles of its quads.</summary>
    void ReservePage(int page, int vertexCount);

    /// <summary>The vertices of page <paramref name="page"/>, room for all its quads (four vertices each), valid while the page is written.</summary>
    Span<UIVertex> PageVertices(int page);
}
