using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The mesh a graphic is building: vertices (positions in the local space of its rect transform)
/// and triangles as index triples. Graphics fill it in <see cref="Graphic"/>'s populate step and
/// mesh modifiers rewrite it.
/// </summary>
/// <remarks>
/// A quad added with <see cref="AddUIVertexQuad"/> is four vertices in the order top-left,
/// top-right, bottom-right, bottom-left (or any order going round) and the triangles (0, 1, 2) and
/// (2, 3, 0); <see cref="GetUIVertexStream"/> therefore gives six vertices per quad: v0, v1, v2, v2, v3, v0.
/// </remarks>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    /// <summary>Adds a triangle of three vertex indices already added.</summary>
    public void AddTriangle(int index0, int index1, int index2)
    {
        CheckIndex(index0);
        CheckIndex(index1);
        CheckIndex(index2);
        _indices.Add(index0);
        _indices.Add(index1);
        _indices.Add(index2);
    }

    /// <summary>Adds four vertices going round a quad and its two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        ArgumentNullException.ThrowIfNull(quad);
        if (quad.Length < 4)
        {
            throw new ArgumentException("a quad needs four vertices", nameof(quad));
        }
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices with triangles whose indices count from the first of them.</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        if (indices == null)
        {
            return;
        }
        if (indices.Count % 3 != 0)
        {
            throw new ArgumentException("indices must come in triples", nameof(indices));
        }
        foreach (int i in indices)
        {
            CheckIndex(start + i);
            _indices.Add(start + i);
        }
    }

    /// <summary>Adds a triangle list: every three consecutive vertices form one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Count % 3 != 0)
        {
            throw new ArgumentException($"a triangle stream needs a multiple of three vertices, got {vertices.Count}", nameof(vertices));
        }
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        for (int i = 0; i < vertices.Count; i++)
        {
            _indices.Add(start + i);
        }
    }

    /// <summary>Clears <paramref name="stream"/> and fills it with the triangle list: three vertices per triangle, in triangle order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (int i in _indices)
        {
            stream.Add(_vertices[i]);
        }
    }

    /// <summary>Reads vertex <paramref name="index"/> into <paramref name="vertex"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index)
    {
        CheckIndex(index);
        vertex = _vertices[index];
    }

    /// <summary>Replaces vertex <paramref name="index"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int index)
    {
        CheckIndex(index);
        _vertices[index] = vertex;
    }

    /// <summary>Copies the mesh out; the lists are cleared first.</summary>
    public void CopyTo(List<UIVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        vertices.AddRange(_vertices);
        indices.Clear();
        indices.AddRange(_indices);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_vertices.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"vertex {index} does not exist ({_vertices.Count} vertices)");
        }
    }
}
