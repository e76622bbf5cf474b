namespace Brindlewick.Content;

/// <summary>
/// Packs named pictures onto one power-of-two page, in shelves, tallest first (ties by name), with a
/// transparent gap between them. The same pictures always give the same page.
/// </summary>
public static class AtlasPacker
{
    /// <summary>Largest page side.</summary>
    public const int MaxSide = 4096;

    /// <summary>Packs <paramref name="pictures"/>; the rectangles are in pixels from the page's top-left corner.</summary>
    /// <exception cref="ArgumentException">A name is repeated, or the pictures do not fit on one page.</exception>
    public static (ArtImage Page, IReadOnlyDictionary<string, (int X, int Y, int Width, int Height)> Rects) Pack(
        IReadOnlyList<(string Name, ArtImage Picture)> pictures, int padding = 2)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0)
        {
            throw new ArgumentException("an atlas needs at least one picture", nameof(pictures));
        }
        var duplicate = pictures.GroupBy(p => p.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new ArgumentException($"two pictures are named \"{duplicate.Key}\"", nameof(pictures));
        }
        var order = pictures.OrderByDescending(p => p.Picture.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        long area = order.Sum(p => (long)(p.Picture.Width + padding) * (p.Picture.Height + padding));
        int width = 256;
        while ((long)width * width < area * 1.15 || width < order.Max(p => p.Picture.Width) + 2 * padding)
        {
            width *= 2;
        }
        if (width > MaxSide)
        {
            throw new ArgumentException($"the pictures do not fit on a {MaxSide} x {MaxSide} page", nameof(pictures));
        }
        var rects = new Dictionary<string, (int X, int Y, int Width, int Height)>(StringComparer.Ordinal);
        int x = padding;
        int y = padding;
        int shelf = 0;
        foreach ((string name, ArtImage picture) in order)
        {
            if (x + picture.Width + padding > width)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            rects[name] = (x, y, picture.Width, picture.Height);
            x += picture.Width + padding;
            shelf = Math.Max(shelf, picture.Height);
        }
        int used = y + shelf + padding;
        int height = 64;
        while (height < used)
        {
            height *= 2;
        }
        if (height > MaxSide)
        {
            throw new ArgumentException($"the pictures do not fit on a {MaxSide} x {MaxSide} page", nameof(pictures));
        }
        var page = new ArtImage(width, height);
        foreach ((string name, ArtImage picture) in order)
        {
            page.Place(picture, rects[name].X, rects[name].Y);
        }
        return (page, rects);
    }
}
