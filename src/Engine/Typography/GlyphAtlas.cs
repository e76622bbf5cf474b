using System.Numerics;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>
/// Glyph bitmaps packed into CPU texture pages on demand, per face, pixel size and bold flag. Pages
/// are white RGBA with coverage in alpha; a full page starts a new one.
/// </summary>
/// <remarks>
/// Glyphs are never moved or evicted, so UVs handed out stay valid. Packing is deterministic: the
/// same requests in the same order give the same layout. Call <see cref="ApplyChanges"/> (the text
/// generator does) so the host uploads changed pages. Use from the main thread.
/// </remarks>
public sealed class GlyphAtlas
{
    public const int DefaultPageSize = 1024;

    /// <summary>Largest rasterized size in pixels; bigger requests are clamped.</summary>
    public const int MaxPixelSize = 512;

    private const int Padding = 1;
    private const int ShelfRounding = 4;

    // One flat table per face, pixel size and bold flag; the missing-glyph box per size and bold flag.
    private readonly Dictionary<(FontFace Face, int Size, bool Bold), CodepointTable<AtlasGlyph>> _tables = new();
    private readonly Dictionary<(int Size, bool Bold), AtlasGlyph> _missing = new();
    private readonly List<Page> _pages = new();
    private readonly List<Texture> _pageTextures = new();
    private int _glyphCount;
    private bool _anyDirty;

    public GlyphAtlas() : this(DefaultPageSize)
    {
    }

    public GlyphAtlas(int pageSize)
    {
        if (pageSize < 16 || pageSize > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(pageSize), $"page size {pageSize} is outside 16..8192");
        }
        PageSize = pageSize;
    }

    public int PageSize { get; }

    /// <summary>The page textures in creation order.</summary>
    public IReadOnlyList<Texture> Pages => _pageTextures;

    public int PageCount => _pages.Count;

    /// <summary>Number of distinct glyphs rasterized so far (empty ones included).</summary>
    public int GlyphCount => _glyphCount;

    /// <summary>The glyph of a code point in a face at a pixel size, rasterized and packed on first request.</summary>
    public AtlasGlyph GetGlyph(FontFace face, int codepoint, int pixelSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(face);
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        return GetGlyph(GetTable(face, pixelSize, bold), face, codepoint, pixelSize, bold);
    }

    /// <summary>The glyph table of a face at a (clamped) pixel size: text layout keeps it while the face and size stay the same.</summary>
    internal CodepointTable<AtlasGlyph> GetTable(FontFace face, int pixelSize, bool bold)
    {
        var key = (face, pixelSize, bold);
        if (!_tables.TryGetValue(key, out CodepointTable<AtlasGlyph> table))
        {
            table = new CodepointTable<AtlasGlyph>();
            _tables[key] = table;
        }
        return table;
    }

    /// <summary>The glyph from a table got with <see cref="GetTable"/> for the same face, size and bold flag.</summary>
    internal AtlasGlyph GetGlyph(CodepointTable<AtlasGlyph> table, FontFace face, int codepoint, int pixelSize, bool bold)
    {
        AtlasGlyph glyph = table.Get(codepoint);
        if (glyph == null)
        {
            glyph = new AtlasGlyph(face, codepoint, pixelSize, bold);
            Place(glyph, face.Rasterize(codepoint, pixelSize), bold);
            table.Set(codepoint, glyph);
            _glyphCount++;
        }
        return glyph;
    }

    /// <summary>The hollow box drawn for characters that no face covers.</summary>
    public AtlasGlyph GetMissingGlyph(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (!_missing.TryGetValue((pixelSize, bold), out AtlasGlyph glyph))
        {
            glyph = new AtlasGlyph(null, -1, pixelSize, bold);
            Place(glyph, MissingBox(pixelSize), bold);
            _missing[(pixelSize, bold)] = glyph;
            _glyphCount++;
        }
        return glyph;
    }

    /// <summary>Horizontal advance of the missing-glyph box in pixels.</summary>
    public static float MissingGlyphAdvance(float pixelSize) => MathF.Round(pixelSize * 0.5f) + 2 * Math.Max(1, (int)MathF.Round(pixelSize * 0.1f));

    /// <summary>Calls <see cref="Texture.Apply"/> on every page changed since the last call.</summary>
    public void ApplyChanges()
    {
        if (!_anyDirty)
        {
            return;
        }
        _anyDirty = false;
        foreach (Page page in _pages)
        {
            if (page.Dirty)
            {
                page.Dirty = false;
                page.Texture.Apply();
            }
        }
    }

    /// <summary>Whether a page has changes not yet applied.</summary>
    public bool HasPendingChanges => _anyDirty;

    /// <summary>Bold dilation width in pixels: about 4% of the size, at least one pixel.</summary>
    internal static int BoldStrength(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    private static GlyphBitmap MissingBox(int pixelSize)
    {
        int width = Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        int height = Math.Max(4, (int)MathF.Round(pixelSize * 0.7f));
        int border = Math.Max(1, (int)MathF.Round(pixelSize / 16f));
        var coverage = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (x < border || y < border || x >= width - border || y >= height - border)
                {
                    coverage[y * width + x] = 255;
                }
            }
        }
        int side = Math.Max(1, (int)MathF.Round(pixelSize * 0.1f));
        return new GlyphBitmap(width, height, side, height, coverage);
    }

    private static GlyphBitmap Embolden(GlyphBitmap bitmap, int strength)
    {
        int width = bitmap.Width + strength;
        var coverage = new byte[width * bitmap.Height];
        for (int y = 0; y < bitmap.Height; y++)
        {
            int src = y * bitmap.Width;
            int dst = y * width;
            for (int x = 0; x < width; x++)
            {
                int best = 0;
                for (int k = 0; k <= strength; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < bitmap.Width)
                    {
                        best = Math.Max(best, bitmap.Coverage[src + sx]);
                    }
                }
                coverage[dst + x] = (byte)best;
            }
        }
        return new GlyphBitmap(width, bitmap.Height, bitmap.Left, bitmap.Top, coverage);
    }

    private void Place(AtlasGlyph glyph, GlyphBitmap bitmap, bool bold)
    {
        if (bold)
        {
            int strength = BoldStrength(glyph.PixelSize);
            glyph.BoldExtra = strength;
            if (!bitmap.IsEmpty)
            {
                bitmap = Embolden(bitmap, strength);
            }
        }
        glyph.Left = bitmap.Left;
        glyph.Top = bitmap.Top;
        glyph.Width = bitmap.Width;
        glyph.Height = bitmap.Height;
        if (bitmap.IsEmpty)
        {
            return;
        }
        int cellWidth = bitmap.Width + 2 * Padding;
        int cellHeight = bitmap.Height + 2 * Padding;
        if (cellWidth > PageSize || cellHeight > PageSize)
        {
            // Cannot happen with the clamped sizes and the default page, but a tiny page could be too small.
            glyph.Width = 0;
            glyph.Height = 0;
            return;
        }
        Page page = _pages.Count > 0 ? _pages[^1] : null;
        if (page == null || !page.TryAllocate(cellWidth, cellHeight, out int cellX, out int cellY))
        {
            page = new Page(this, _pages.Count);
            _pages.Add(page);
            _pageTextures.Add(page.Texture);
            page.TryAllocate(cellWidth, cellHeight, out cellX, out cellY);
        }
        int x = cellX + Padding;
        int y = cellY + Padding;
        byte[] pixels = page.Texture.Pixels;
        for (int row = 0; row < bitmap.Height; row++)
        {
            int dst = ((y + row) * PageSize + x) * 4 + 3;
            int src = row * bitmap.Width;
            for (int column = 0; column < bitmap.Width; column++, dst += 4)
            {
                pixels[dst] = bitmap.Coverage[src + column];
            }
        }
        page.Dirty = true;
        _anyDirty = true;
        glyph.Page = page.Texture;
        glyph.PageIndex = page.Index;
        glyph.X = x;
        glyph.Y = y;
        float size = PageSize;
        glyph.UvMin = new Vector2(x / size, 1f - (y + bitmap.Height) / size);
        glyph.UvMax = new Vector2((x + bitmap.Width) / size, 1f - y / size);
    }

    private sealed class Page
    {
        private readonly List<Shelf> _shelves = new();
        private readonly int _size;
        private int _nextShelfY;

        public Page(GlyphAtlas atlas, int index)
        {
            _size = atlas.PageSize;
            Index = index;
            var pixels = new byte[_size * _size * 4];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
            }
            Texture = new Texture($"GlyphAtlas/Page{index}", _size, _size, pixels) { FilterMode = FilterMode.Bilinear };
        }

        public int Index { get; }

        public Texture Texture { get; }

        public bool Dirty { get; set; }

        /// <summary>Shelf packing: the lowest shelf that fits the cell's height and has room left, else a new shelf.</summary>
        public bool TryAllocate(int width, int height, out int x, out int y)
        {
            Shelf best = null;
            foreach (Shelf shelf in _shelves)
            {
                if (shelf.Height >= height && shelf.NextX + width <= _size && (best == null || shelf.Height < best.Height))
                {
                    best = shelf;
                }
            }
            if (best == null)
            {
                int shelfHeight = Math.Min(_size - _nextShelfY, (height + ShelfRounding - 1) / ShelfRounding * ShelfRounding);
                if (shelfHeight < height)
                {
                    x = y = 0;
                    return false;
                }
                best = new Shelf(_nextShelfY, shelfHeight);
                _shelves.Add(best);
                _nextShelfY += shelfHeight;
            }
            x = best.NextX;
            y = best.Y;
            best.NextX += width;
            return true;
        }
    }

    private sealed class Shelf
    {
        public Shelf(int y, int height)
        {
            Y = y;
            Height = height;
        }

        public int Y { get; }

        public int Height { get; }

        public int NextX { get; set; }
    }
}
