using System.Numerics;
using TreeMenuSpace;

namespace Brindlewick.Content;

/// <summary>The tree menu scene's pictures (built-in, <see cref="TreeMenuPictures"/>): the open/close arrow, pointing down (open) as drawn.</summary>
public static class TreeMenuArt
{
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All()
    {
        yield return (TreeMenuPictures.Arrow, Arrow);
    }

    public static ArtImage Arrow()
    {
        var image = new ArtImage(48, 48);
        var points = new[] { new Vector2(8, 14), new Vector2(40, 14), new Vector2(24, 36) };
        image.Fill(Shape.Polygon(points), Paint.Solid("#3b4a63"));
        return image;
    }
}
