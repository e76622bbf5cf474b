namespace Brindlewick.Content;

/// <summary>
/// Remembers encoded pictures by key for the life of the process, so that content built for two
/// resource versions in one run paints a large picture only once. Painting is deterministic, so a
/// remembered picture is the one that would be painted again.
/// </summary>
public static class ArtMemo
{
    private static readonly Dictionary<string, byte[]> Pngs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ArtImage> Images = new(StringComparer.Ordinal);

    /// <summary>The PNG of <paramref name="paint"/>, painted on the first call for <paramref name="key"/>.</summary>
    public static byte[] Png(string key, Func<ArtImage> paint)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        lock (Pngs)
        {
            if (!Pngs.TryGetValue(key, out byte[] png))
            {
                png = paint().ToPng();
                Pngs[key] = png;
            }
            return png;
        }
    }

    /// <summary>
    /// The picture <paramref name="paint"/> makes, painted on the first call for <paramref name="key"/>; the
    /// same object is returned afterwards, so callers only read it (the atlas packer copies it onto its page).
    /// </summary>
    public static ArtImage Image(string key, Func<ArtImage> paint)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        lock (Images)
        {
            if (Images.TryGetValue(key, out ArtImage image))
            {
                return image;
            }
        }
        ArtImage painted = paint();
        lock (Images)
        {
            return Images.TryAdd(key, painted) ? painted : Images[key];
        }
    }
}
