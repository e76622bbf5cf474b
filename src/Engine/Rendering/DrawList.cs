using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The frame's geometry in drawing order: vertices in screen pixels and commands that each name
/// a texture, a material and a clip rectangle. Consecutive additions with the same state merge.
/// </summary>
/// <remarks>
/// Clearing keeps the storage, so a list rebuilt every frame stops allocating once it has reached
/// the frame's size; additions are block copies. Command objects are reused too: a command read from the
/// list is valid until the list is next cleared.
/// </remarks>
public sealed class DrawList
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _spareCommands = new();

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The vertices as one contiguous block, for hosts that copy them out; valid until the list next changes.</summary>
    public ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>The indices as one contiguous block (each relative to its command's <see cref="DrawCommand.VertexStart"/>); valid until the list next changes.</summary>
    public ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>Screen size in pixels the list was built for.</summary>
    public Vector2Int ScreenSize { get; set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _spareCommands.AddRange(_commands);
        _commands.Clear();
    }

    /// <summary>Adds triangles; <paramref name="indices"/> index into <paramref name="vertices"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index is outside <paramref name="vertices"/>; nothing is added.</exception>
    public void Add(Texture texture, Material material, Rect? clip, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, string source = null)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }
        CheckIndices(indices, vertices.Length);
        DrawCommand last = _commands.Count > 0 ? _commands[^1] : null;
        if (last == null || last.Texture != texture || last.Material != material || last.Clip != clip || last.Source != source)
        {
            if (_spareCommands.Count > 0)
            {
                last = _spareCommands[^1];
                _spareCommands.RemoveAt(_spareCommands.Count - 1);
            }
            else
            {
                last = new DrawCommand();
            }
            last.Texture = texture;
            last.Material = material;
            last.Clip = clip;
            last.VertexStart = _vertices.Count;
            last.IndexStart = _indices.Count;
            last.VertexCount = 0;
            last.IndexCount = 0;
            last.Source = source;
            _commands.Add(last);
        }
        int vertexEnd = _vertices.Count;
        int baseIndex = vertexEnd - last.VertexStart;
        CollectionsMarshal.SetCount(_vertices, vertexEnd + vertices.Length);
        vertices.CopyTo(CollectionsMarshal.AsSpan(_vertices)[vertexEnd..]);
        int indexEnd = _indices.Count;
        CollectionsMarshal.SetCount(_indices, indexEnd + indices.Length);
        Offset(indices, CollectionsMarshal.AsSpan(_indices)[indexEnd..], baseIndex);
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

    private static void CheckIndices(ReadOnlySpan<int> indices, int vertexCount)
    {
        // Compared as unsigned, a negative index is out of range as well.
        ReadOnlySpan<uint> values = MemoryMarshal.Cast<int, uint>(indices);
        uint limit = (uint)vertexCount;
        int i = 0;
        if (Vector.IsHardwareAccelerated && values.Length >= Vector<uint>.Count)
        {
            var max = Vector<uint>.Zero;
            for (; i <= values.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                max = Vector.Max(max, new Vector<uint>(values[i..]));
            }
            uint highest = 0;
            for (int k = 0; k < Vector<uint>.Count; k++)
            {
                highest = Math.Max(highest, max[k]);
            }
            if (highest >= limit)
            {
                i = 0;
            }
        }
        for (; i < values.Length; i++)
        {
            if (values[i] >= limit)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {indices[i]} is outside the {vertexCount} vertices given");
            }
        }
    }

    private static void Offset(ReadOnlySpan<int> source, Span<int> destination, int offset)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var add = new Vector<int>(offset);
            for (; i <= source.Length - Vector<int>.Count; i += Vector<int>.Count)
            {
                (new Vector<int>(source[i..]) + add).CopyTo(destination[i..]);
            }
        }
        for (; i < source.Length; i++)
        {
            destination[i] = source[i] + offset;
        }
    }
}
