using System.Numerics;
using Brindlewick.Content;

namespace Brindlewick.Tools.Bundler;

/// <summary>A picture of an atlas page for people to look at: the page on a dark checkerboard, each sprite's rectangle outlined.</summary>
public static class AtlasPreview
{
    public static ArtImage Render(AtlasSource atlas)
    {
        var (page, rects) = atlas.Pack();
        var image = new ArtImage(page.Width, page.Height);
        const int cell = 16;
        for (int y = 0; y < page.Height; y += cell)
        {
            for (int x = 0; x < page.Width; x += cell)
            {
                bool dark = (x / cell + y / cell) % 2 == 0;
                image.Fill(Shape.Box(new Vector2(x + cell / 2f, y + cell / 2f), new Vector2(cell / 2f)), Paint.Solid(dark ? "#1d2236" : "#262c44"));
            }
        }
        image.Over(page, 0, 0);
        foreach (var r in rects.Values)
        {
            image.Stroke(Shape.Box(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), new Vector2(r.Width / 2f, r.Height / 2f)), 1f, Paint.Solid("#ffffff", 0.25f));
        }
        return image;
    }
}
