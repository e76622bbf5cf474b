using Engine.Logging;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded on first draw and again when the texture's version
/// changes; also a greyscale copy for the grey UI material. Copies unused for a while are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a copy may go unused before it is released.</summary>
    public const int KeepFrames = 600;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _flipped = Array.Empty<byte>();

    public TextureCache(GraphicsDevice device)
    {
        _device = device;
    }

    public int Count => _entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/> (its grey copy when asked), or null if it cannot be uploaded.</summary>
    public Texture2D Get(EngineTexture texture, bool grey, long frame)
    {
        if (!_entries.TryGetValue(texture, out Entry entry))
        {
            entry = new Entry();
            _entries[texture] = entry;
        }
        entry.LastUsed = frame;
        return grey ? Upload(texture, ref entry.Grey, ref entry.GreyVersion, entry, true) : Upload(texture, ref entry.Colour, ref entry.ColourVersion, entry, false);
    }

    /// <summary>Releases copies of textures not drawn in the last <see cref="KeepFrames"/> frames.</summary>
    public void Sweep(long frame)
    {
        List<EngineTexture> stale = null;
        foreach (var kv in _entries)
        {
            if (frame - kv.Value.LastUsed > KeepFrames)
            {
                (stale ??= new List<EngineTexture>()).Add(kv.Key);
            }
        }
        if (stale == null)
        {
            return;
        }
        foreach (EngineTexture texture in stale)
        {
            _entries[texture].Dispose();
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Dispose();
        }
        _entries.Clear();
    }

    /// <summary>Luminance-weighted greyscale of straight-alpha RGBA texels, alpha kept.</summary>
    public static byte[] Greyscale(byte[] rgba)
    {
        var grey = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            byte g = GreyOf(rgba[i], rgba[i + 1], rgba[i + 2]);
            grey[i] = g;
            grey[i + 1] = g;
            grey[i + 2] = g;
            grey[i + 3] = rgba[i + 3];
        }
        return grey;
    }

    /// <summary>The RGBA rows in the opposite order, in a buffer reused between uploads.</summary>
    private byte[] FlipRows(byte[] rgba, int width, int height)
    {
        int row = width * 4;
        int length = row * height;
        if (_flipped.Length < length)
        {
            _flipped = new byte[length];
        }
        for (int y = 0; y < height; y++)
        {
            Buffer.BlockCopy(rgba, y * row, _flipped, (height - 1 - y) * row, row);
        }
        return _flipped;
    }

    public static byte GreyOf(byte r, byte g, byte b) => (byte)((299 * r + 587 * g + 114 * b + 500) / 1000);

    private Texture2D Upload(EngineTexture texture, ref Texture2D gpu, ref int version, Entry entry, bool grey)
    {
        if (gpu != null && version == texture.Version)
        {
            return gpu;
        }
        if (entry.FailedVersion == texture.Version)
        {
            return null;
        }
        try
        {
            if (gpu != null && (gpu.Width != texture.Width || gpu.Height != texture.Height))
            {
                gpu.Dispose();
                gpu = null;
            }
            gpu ??= new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            // Engine rows run top to bottom and UV v counts from the bottom: the rows go up bottom first, so
            // the draw list's vertices are drawn with their UVs as they are.
            gpu.SetData(FlipRows(grey ? Greyscale(texture.Pixels) : texture.Pixels, texture.Width, texture.Height), 0, texture.Width * texture.Height * 4);
            version = texture.Version;
            return gpu;
        }
        catch (Exception ex)
        {
            entry.FailedVersion = texture.Version;
            Log.Error($"texture \"{texture.Name}\" ({texture.Width} x {texture.Height}) could not be uploaded: {ex.Message}");
            return null;
        }
    }

    private sealed class Entry : IDisposable
    {
        public Texture2D Colour;
        public int ColourVersion;
        public Texture2D Grey;
        public int GreyVersion;
        public long LastUsed;
        public int? FailedVersion;

        public void Dispose()
        {
            Colour?.Dispose();
            Grey?.Dispose();
        }
    }
}
