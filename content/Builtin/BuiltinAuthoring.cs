using System.Text;
using Engine.Assets;
using Engine.Data;

namespace Brindlewick.Content;

/// <summary>Lists the built-in resources authored in this folder.</summary>
internal static class BuiltinAuthoring
{
    public static void AddAll(List<BuiltinEntry> entries)
    {
        var paintings = new List<Lazy<Painting>>();
        foreach ((string path, Func<ArtImage> paint) in UpdateScreenAuthoring.TexturePaths)
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            var painting = new Lazy<Painting>(() => Painting.Of(paint()));
            paintings.Add(painting);
            // Loaded from code, the texture takes the painted pixels as they are: the PNG (written as the
            // packaged file) decodes to the same bytes, so encoding it here would only cost time.
            entries.Add(new BuiltinEntry(path, ".png", () => ArtImage.EncodePng(painting.Value.Rgba, painting.Value.Width, painting.Value.Height),
                () => new Texture(name, painting.Value.Width, painting.Value.Height, (byte[])painting.Value.Rgba.Clone())));
        }

        BuiltinEntry screen = null;
        screen = new BuiltinEntry(UpdateScreenAuthoring.TemplatePath, ".template", () => TemplateWriter.Write(UpdateScreenAuthoring.Build()),
            () =>
            {
                // The template's textures are painted on first use; paint them side by side rather than one
                // after another as the reader meets them.
                Parallel.ForEach(paintings, p => _ = p.Value);
                return TemplateReader.Read(screen.Bytes, BuiltinResources.AssetResolver);
            });
        entries.Add(screen);

        BuiltinEntry table = null;
        table = new BuiltinEntry(VerCheckLangTable.Path, ".json", () => Encoding.UTF8.GetBytes(VerCheckLangTable.Json()),
            () => new TextAsset("VerCheckLang", table.Bytes));
        entries.Add(table);
    }

    /// <summary>A painted picture as straight-alpha RGBA bytes, kept once painted.</summary>
    private sealed class Painting
    {
        public int Width;
        public int Height;
        public byte[] Rgba;

        public static Painting Of(ArtImage image) => new() { Width = image.Width, Height = image.Height, Rgba = image.ToRgba() };
    }
}
