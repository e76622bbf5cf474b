using System.Runtime.InteropServices;

namespace Engine.Typography;

/// <summary>The bytes of a font file pinned in memory, shared by every face read from the file.</summary>
/// <remarks>The rasterizer keeps raw pointers into the data, so it stays pinned until disposed or finalized.</remarks>
internal sealed unsafe class FontFileData : IDisposable
{
    private GCHandle _handle;

    public FontFileData(byte[] bytes, string origin)
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Origin = origin;
        _handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        Pointer = (byte*)_handle.AddrOfPinnedObject();
    }

    ~FontFileData()
    {
        Release();
    }

    public byte[] Bytes { get; }

    public string Origin { get; }

    public byte* Pointer { get; private set; }

    public bool IsDisposed => Pointer == null;

    /// <summary>Whether the bytes start like a TrueType, OpenType (CFF) or collection file.</summary>
    public static bool LooksLikeFont(byte[] bytes)
    {
        if (bytes == null || bytes.Length < 12)
        {
            return false;
        }
        uint tag = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        return tag == 0x00010000 || tag == 0x74727565 /* true */ || tag == 0x4F54544F /* OTTO */ || tag == 0x74746366 /* ttcf */;
    }

    /// <summary>Number of faces in the file: the collection count for .ttc, otherwise 1.</summary>
    public static int CountFaces(byte[] bytes)
    {
        if (bytes == null || bytes.Length < 12)
        {
            return 0;
        }
        if (bytes[0] == (byte)'t' && bytes[1] == (byte)'t' && bytes[2] == (byte)'c' && bytes[3] == (byte)'f')
        {
            return bytes[8] << 24 | bytes[9] << 16 | bytes[10] << 8 | bytes[11];
        }
        return LooksLikeFont(bytes) ? 1 : 0;
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        if (_handle.IsAllocated)
        {
            _handle.Free();
        }
        Pointer = null;
    }
}
