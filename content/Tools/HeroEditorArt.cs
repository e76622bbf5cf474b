using System.Numerics;
using HeroModelEditor;

namespace Brindlewick.Content;

/// <summary>The hero editor's pictures (built-in, <see cref="HeroEditorPictures"/>): the battlefield behind the heroes and the shadow marking each place.</summary>
public static class HeroEditorArt
{
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All()
    {
        yield return (HeroEditorPictures.Battlefield, Battlefield);
        yield return (HeroEditorPictures.Place, Place);
    }

    /// <summary>A 540 x 960 battlefield: an evening sky, far hills, and a meadow that fades toward the bottom panel.</summary>
    public static ArtImage Battlefield()
    {
        const int w = 540, h = 960;
        var image = new ArtImage(w, h);
        image.Fill(Shape.Box(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f)), Paint.Linear(Vector2.Zero, new Vector2(0, 300),
            (0f, Paint.Hex("#2b3a67")), (0.6f, Paint.Hex("#8f6f9e")), (1f, Paint.Hex("#f2b680"))));
        image.Fill(Shape.Polygon(new[] { new Vector2(0, 330), new Vector2(90, 250), new Vector2(200, 300), new Vector2(330, 230), new Vector2(450, 290), new Vector2(540, 250), new Vector2(540, 400), new Vector2(0, 400) }),
            Paint.Solid("#5b6b8c"));
        image.Over(ArtNoise.Speckled(w, h - 300, "#5d8a47", 0.1f, 91), 0, 300);
        image.Fill(Shape.Box(new Vector2(w / 2f, 305), new Vector2(w / 2f, 10)), Paint.Solid("#4a7339", 0.7f), 12f);
        // Darker toward the bottom, where the sliders sit.
        image.Fill(Shape.Box(new Vector2(w / 2f, 820), new Vector2(w / 2f, 140)), Paint.Linear(new Vector2(0, 680), new Vector2(0, 960),
            Paint.Hex("#141a22", 0f), Paint.Hex("#141a22", 0.9f)));
        return image;
    }

    public static ArtImage Place()
    {
        var image = new ArtImage(160, 60);
        image.Fill(Shape.Ellipse(new Vector2(80, 30), new Vector2(70, 22)), Paint.Solid("#000000", 0.35f), 8f);
        image.Stroke(Shape.Ellipse(new Vector2(80, 30), new Vector2(70, 22)), 3f, Paint.Solid("#ffe08a", 0.7f));
        return image;
    }
}
