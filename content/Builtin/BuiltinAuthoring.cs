using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;

namespace Brindlewick.Content;

/// <summary>Lists the built-in resources authored in this folder.</summary>
internal static class BuiltinAuthoring
{
    public static void AddAll(List<BuiltinEntry> entries)
    {
        foreach ((string path, Func<ArtImage> paint) in UpdateScreenAuthoring.TexturePaths)
        {
            entries.Add(new BuiltinEntry(path, ".png", () => paint().ToPng()));
        }
        entries.Add(new BuiltinEntry(UpdateScreenAuthoring.TemplatePath, ".template", () => TemplateWriter.Write(UpdateScreenAuthoring.Template())));
        entries.Add(new BuiltinEntry(VerCheckLangTable.Path, ".json", () => Encoding.UTF8.GetBytes(VerCheckLangTable.Json())));
        // The UI gallery's art: one atlas, the backdrop, and a sprite file (rectangle and nine-slice border) per sprite.
        var gallery = new Lazy<GalleryArt>(GalleryArt.Paint);
        entries.Add(new BuiltinEntry(GalleryArt.AtlasPath, ".png", () => Png(gallery.Value.Atlas)));
        entries.Add(new BuiltinEntry(GalleryArt.BackdropPath, ".png", () => Png(gallery.Value.Backdrop)));
        foreach (string sprite in GalleryArt.SpriteNames)
        {
            entries.Add(new BuiltinEntry(GalleryArt.SpriteFolder + sprite, ".sprite", () =>
            {
                (Engine.Maths.Rect rect, System.Numerics.Vector4 border) = gallery.Value.Sprites[sprite];
                return SpriteFile.WriteSprite(new SpriteDefinition(sprite, GalleryArt.AtlasPath, rect) { Border = border }, null);
            }));
        }
        // The pictures of the tool scenes.
        foreach ((string path, Func<ArtImage> paint) in ToolSceneArt.All())
        {
            entries.Add(new BuiltinEntry(path, ".png", () => paint().ToPng()));
        }
        // The shell greys images with this material (UIExtension.SetGray).
        entries.Add(new BuiltinEntry(CSF.AssetbundleMgr.GrayMaterialPath, ".material",
            () => MaterialFile.Write(new Material("UIGray", Material.GreyUiShader))));
    }

    private static byte[] Png(Texture texture) => ArtImage.EncodePng(texture.Pixels, texture.Width, texture.Height);
}
