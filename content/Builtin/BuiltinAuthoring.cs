using System.Text;
using Engine.Assets;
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
        entries.Add(new BuiltinEntry(UpdateScreenAuthoring.TemplatePath, ".template", () => TemplateWriter.Write(UpdateScreenAuthoring.Build())));
        entries.Add(new BuiltinEntry(VerCheckLangTable.Path, ".json", () => Encoding.UTF8.GetBytes(VerCheckLangTable.Json())));
        // The shell greys images with this material (UIExtension.SetGray).
        entries.Add(new BuiltinEntry(CSF.AssetbundleMgr.GrayMaterialPath, ".material",
            () => MaterialFile.Write(new Material("UIGray", Material.GreyUiShader))));
    }
}
