using Engine.Assets;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The frame's geometry in drawing order: vertices in screen pixels and commands that each name
/// a texture, a material and a clip rectangle. Consecutive additions with the same state merge.
/// </summary>
public sealed class DrawList
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<DrawCommand> _commands = new();

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Screen size in pixels the list was built for.</summary>
    public Vector2Int ScreenSize { get; set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _commands.Clear();
    }

    /// <summary>Adds triangles; <paramref name="indices"/> index into <paramref name="vertices"/>.</summary>
    public void Add(Texture texture, Material material, Rect? clip, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, string source = null)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }
        DrawCommand last = _commands.Count > 0 ? _commands[^1] : null;
        if (last == null || last.Texture != texture || last.Material != material || last.Clip != clip || last.Source != source)
        {
            last = new DrawCommand
            {
                Texture = texture,
                Material = material,
                Clip = clip,
                VertexStart = _vertices.Count,
                IndexStart = _indices.Count,
                Source = source,
            };
            _commands.Add(last);
        }
        int baseIndex = _vertices.Count - last.VertexStart;
        foreach (UIVertex v in vertices)
        {
            _vertices.Add(v);
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is outside the {vertices.Length} vertices given");
            }
            _indices.Add(baseIndex + i);
        }
        last.VertexCount += vertices.Length;
        last.IndexCount += indices.Length;
    }

    /// <summary>Adds quads given as groups of four vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuads(Texture texture, Material material, Rect? clip, ReadOnlySpan<UIVertex> quadVertices, string source = null)
    {
        int quads = quadVertices.Length / 4;
        Span<int> indices = quads <= 256 ? stackalloc int[quads * 6] : new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4;
            indices[q * 6 + 0] = b;
            indices[q * 6 + 1] = b + 1;
            indices[q * 6 + 2] = b + 2;
            indices[q * 6 + 3] = b + 2;
            indices[q * 6 + 4] = b + 3;
            indices[q * 6 + 5] = b;
        }
        Add(texture, material, clip, quadVertices[..(quads * 4)], indices, source);
    }
}
