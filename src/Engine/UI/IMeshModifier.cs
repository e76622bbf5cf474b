namespace Engine.UI;

/// <summary>
/// A component that rewrites the mesh of the graphic on its object each time that mesh is rebuilt,
/// after the graphic filled it. Several modifiers run in component order; disabled behaviours are skipped.
/// </summary>
public interface IMeshModifier
{
    /// <summary>Changes the vertices and triangles in <paramref name="vertexHelper"/> (local space of the graphic's rect).</summary>
    void ModifyMesh(VertexHelper vertexHelper);
}
