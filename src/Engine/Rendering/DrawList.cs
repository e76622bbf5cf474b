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
/// Clearing keeps the storage, command objects included, so a list rebuilt every frame stops allocating
/// once it has reached the frame's size; additions are block copies. A command read from
/// <see cref="Commands"/> is therefore valid until the list is next cleared.
/// </remarks>
public sealed class DrawList
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<DrawCommand> _spareCommands = new();
    private readonly List<DrawSegment> _segments = new();
    private int _segmentStart = -1;
    private object _segmentSource;

    // Commands before this index are closed: a segment boundary lies after them, so nothing merges into them.
    private int _mergeFloor;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The vertices as one contiguous block, for hosts that copy them out; valid until the list next changes.</summary>
    public ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>The indices as one contiguous block (each relative to its command's <see cref="DrawCommand.VertexStart"/>); valid until the list next changes.</summary>
    public ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>
    /// The runs of commands each draw source added, in order (see <see cref="BeginSegment"/>); commands added
    /// outside a segment belong to none. Hosts keep GPU copies per segment and upload only those that changed.
    /// </summary>
    public IReadOnlyList<DrawSegment> Segments => _segments;

    /// <summary>Screen size in pixels the list was built for.</summary>
    public Vector2Int ScreenSize { get; set; }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _spareCommands.AddRange(_commands);
        _commands.Clear();
        _segments.Clear();
        _segmentStart = -1;
        _segmentSource = null;
        _mergeFloor = 0;
    }

    /// <summary>Starts the segment of <paramref name="source"/>: the commands added until <see cref="EndSegment"/> are its geometry.</summary>
    /// <remarks>A segment never shares a command with what came before it, so its vertices and indices are its own.</remarks>
    public void BeginSegment(object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        EndSegment();
        _segmentStart = _commands.Count;
        _segmentSource = source;
        _mergeFloor = _commands.Count;
    }

    /// <summary>Ends the current segment (nothing happens when none is open or it added nothing).</summary>
    public void EndSegment()
    {
        if (_segmentStart < 0)
        {
            return;
        }
        int count = _commands.Count - _segmentStart;
        if (count > 0)
        {
            _segments.Add(new DrawSegment(_segmentSource, _segmentStart, count));
        }
        _segmentStart = -1;
        _segmentSource = null;
        _mergeFloor = _commands.Count;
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
        DrawCommand last = _commands.Count > _mergeFloor ? _commands[^1] : null;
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
            last.VertexCount = 0;
            last.IndexStart = _indices.Count;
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
