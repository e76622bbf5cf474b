using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>
/// The GPU vertex and index buffers of one draw-list segment (one canvas), kept between frames with a CPU copy
/// of what they hold: a frame whose segment is byte for byte the same uploads nothing.
/// </summary>
internal sealed class SegmentBuffers : IDisposable
{
    private readonly GraphicsDevice _device;
    private UIVertex[] _vertices = Array.Empty<UIVertex>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount = -1;
    private int _indexCount = -1;

    public SegmentBuffers(GraphicsDevice device)
    {
        _device = device;
    }

    public DynamicVertexBuffer VertexBuffer { get; private set; }

    public DynamicIndexBuffer IndexBuffer { get; private set; }

    /// <summary>The last frame (of the renderer's count) the segment was drawn in.</summary>
    public long LastUsed { get; set; }

    /// <summary>
    /// Makes the buffers hold <paramref name="vertices"/> and <paramref name="indices"/>; returns the bytes uploaded
    /// (0 when both were already there). A buffer too small is replaced by one of twice the size.
    /// </summary>
    public long Update(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        bool sameVertices = vertices.Length == _vertexCount && vertices.SequenceEqual(_vertices.AsSpan(0, _vertexCount));
        bool sameIndices = indices.Length == _indexCount && indices.SequenceEqual(_indices.AsSpan(0, _indexCount));
        long bytes = 0;
        if (!sameVertices)
        {
            if (VertexBuffer == null || VertexBuffer.VertexCount < vertices.Length)
            {
                VertexBuffer?.Dispose();
                int capacity = Math.Max(vertices.Length, Math.Max(256, (VertexBuffer?.VertexCount ?? 0) * 2));
                VertexBuffer = new DynamicVertexBuffer(_device, UIVertexFormat.Declaration, capacity, BufferUsage.WriteOnly);
                _vertices = new UIVertex[capacity];
            }
            vertices.CopyTo(_vertices);
            _vertexCount = vertices.Length;
            if (_vertexCount > 0)
            {
                VertexBuffer.SetData(_vertices, 0, _vertexCount, SetDataOptions.Discard);
            }
            bytes += (long)_vertexCount * UIVertexFormat.Stride;
        }
        if (!sameIndices)
        {
            if (IndexBuffer == null || IndexBuffer.IndexCount < indices.Length)
            {
                IndexBuffer?.Dispose();
                int capacity = Math.Max(indices.Length, Math.Max(384, (IndexBuffer?.IndexCount ?? 0) * 2));
                IndexBuffer = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, capacity, BufferUsage.WriteOnly);
                _indices = new int[capacity];
            }
            indices.CopyTo(_indices);
            _indexCount = indices.Length;
            if (_indexCount > 0)
            {
                IndexBuffer.SetData(_indices, 0, _indexCount, SetDataOptions.Discard);
            }
            bytes += (long)_indexCount * sizeof(int);
        }
        return bytes;
    }

    public void Dispose()
    {
        VertexBuffer?.Dispose();
        IndexBuffer?.Dispose();
        VertexBuffer = null;
        IndexBuffer = null;
    }
}
