using System.Text;
using Engine.Assets;
using Engine.Data;
using Engine.Objects;

namespace Brindlewick.Content;

/// <summary>Lists the built-in resources authored in this folder.</summary>
internal static class BuiltinAuthoring
{
    public static void AddAll(List<BuiltinEntry> entries)
    {
        foreach ((string path, Func<ArtImage> paint) in UpdateScreenAuthoring.TexturePaths)
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            BuiltinEntry entry = null;
            entry = new BuiltinEntry(path, ".png", () => paint().ToPng(), () => Texture.Decode(name, entry.Bytes));
            entries.Add(entry);
        }

        BuiltinEntry screen = null;
        screen = new BuiltinEntry(UpdateScreenAuthoring.TemplatePath, ".template", () => TemplateWriter.Write(UpdateScreenAuthoring.Build()),
            () => TemplateReader.Read(screen.Bytes, BuiltinResources.AssetResolver));
        entries.Add(screen);

        BuiltinEntry table = null;
        table = new BuiltinEntry(VerCheckLangTable.Path, ".json", () => Encoding.UTF8.GetBytes(VerCheckLangTable.Json()),
            () => new TextAsset("VerCheckLang", table.Bytes));
        entries.Add(table);
    }
}
