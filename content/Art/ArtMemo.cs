namespace Brindlewick.Content;

/// <summary>
/// Remembers encoded pictures by key for the life of the process, so that content built for two
/// resource versions in one run paints a large picture only once. Painting is deterministic, so a
/// remembered picture is the one that would be painted again.
/// </summary>
public static class ArtMemo
{
    private static readonly Dictionary<string, byte[]> s_png = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ArtImage> s_images = new(StringComparer.Ordinal);

    /// <summary>The PNG of <paramref name="paint"/>, painted on the first call for <paramref name="key"/>.</summary>
    public static byte[] Png(string key, Func<ArtImage> paint)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(paint);
        lock (s_png)
        {
            if (!s_png.TryGetValue(key, out byte[] png))
            {
                png = paint().ToPng();
                s_png[key] = png;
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
        lock (s_images)
        {
            if (s_images.TryGetValue(key, out ArtImage image))
            {
                return image;
            }
        }
        ArtImage painted = paint();
        lock (s_images)
        {
            return s_images.TryAdd(key, painted) ? painted : s_images[key];
        }
    }
}
