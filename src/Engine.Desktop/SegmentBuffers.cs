using System.Runtime.InteropServices;
using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>
/// The GPU vertex and index buffers of one draw-list segment (one canvas), kept between frames with a CPU copy
/// of what they hold: a frame whose segment is byte for byte the same uploads nothing.
/// </summary>
/// <remarks>
/// Two sets of buffers are used in turn, frame by frame, so that a frame never draws from the buffers the frame
/// before it is still being drawn from: a driver that renders behind the application (Mesa's llvmpipe among
/// them) would otherwise wait for that frame to finish. Each set is uploaded once after a change.
/// </remarks>
internal sealed class SegmentBuffers : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Slot[] _slots = { new(), new() };
    private UIVertex[] _vertices = Array.Empty<UIVertex>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount = -1;
    private int _indexCount = -1;
    private int _version;
    private int _current;

    public SegmentBuffers(GraphicsDevice device)
    {
        _device = device;
    }

    /// <summary>The vertex buffer to draw this frame's segment from (after <see cref="Update"/>).</summary>
    public VertexBuffer VertexBuffer => _slots[_current].Vertices;

    /// <summary>The index buffer to draw this frame's segment from (after <see cref="Update"/>).</summary>
    public IndexBuffer IndexBuffer => _slots[_current].Indices;

    /// <summary>The last frame (of the renderer's count) the segment was drawn in.</summary>
    public long LastUsed { get; set; }

    /// <summary>
    /// Takes this frame's geometry of the segment and makes the buffers to draw from hold it; returns the bytes
    /// uploaded (0 when they already did). A buffer too small is replaced by one of twice the size.
    /// </summary>
    public long Update(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        // Compared as bytes: a vectorised compare, where comparing the vertex structs would box each one.
        bool same = vertices.Length == _vertexCount && indices.Length == _indexCount &&
            MemoryMarshal.AsBytes(vertices).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount))) &&
            indices.SequenceEqual(_indices.AsSpan(0, _indexCount));
        if (!same)
        {
            if (_vertices.Length < vertices.Length)
            {
                _vertices = new UIVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
            }
            if (_indices.Length < indices.Length)
            {
                _indices = new int[Math.Max(indices.Length, _indices.Length * 2)];
            }
            vertices.CopyTo(_vertices);
            indices.CopyTo(_indices);
            _vertexCount = vertices.Length;
            _indexCount = indices.Length;
            _version++;
        }
        _current = 1 - _current;
        Slot slot = _slots[_current];
        if (slot.Version == _version && slot.Vertices != null)
        {
            return 0;
        }
        if (slot.Vertices == null || slot.Vertices.VertexCount < _vertexCount)
        {
            slot.Vertices?.Dispose();
            slot.Vertices = new DynamicVertexBuffer(_device, UIVertexFormat.Declaration, Math.Max(256, _vertices.Length), BufferUsage.WriteOnly);
        }
        if (slot.Indices == null || slot.Indices.IndexCount < _indexCount)
        {
            slot.Indices?.Dispose();
            slot.Indices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(384, _indices.Length), BufferUsage.WriteOnly);
        }
        if (_vertexCount > 0)
        {
            slot.Vertices.SetData(_vertices, 0, _vertexCount, SetDataOptions.Discard);
        }
        if (_indexCount > 0)
        {
            slot.Indices.SetData(_indices, 0, _indexCount, SetDataOptions.Discard);
        }
        slot.Version = _version;
        return (long)_vertexCount * UIVertexFormat.Stride + (long)_indexCount * sizeof(int);
    }

    public void Dispose()
    {
        foreach (Slot slot in _slots)
        {
            slot.Vertices?.Dispose();
            slot.Indices?.Dispose();
            slot.Vertices = null;
            slot.Indices = null;
        }
    }

    private sealed class Slot
    {
        public DynamicVertexBuffer Vertices;
        public DynamicIndexBuffer Indices;
        public int Version = -1;
    }
}
