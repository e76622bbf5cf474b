using CSF;

namespace Brindlewick.Content;

/// <summary>
/// Art kept as image files rather than painted in code. Under the art folder,
/// "Textures/&lt;path&gt;.png" becomes the texture bundle of "&lt;path&gt;" (asset: the file name without
/// extension) and "UIAtlas/&lt;Atlas&gt;/&lt;sprite&gt;.png" a sprite of that atlas (added to the authored atlas
/// when there is one).
/// </summary>
public static class LooseArtFiles
{
    private static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga" };

    /// <exception cref="ContentException">A file is in no known place or is not an image; the message names it.</exception>
    public static void AddTo(BundleSet set, string folder)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (!Directory.Exists(folder))
        {
            throw new ContentException(ContentPaths.Describe(folder), "art folder not found");
        }
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .Where(f => !f.Relative.Split('/').Any(part => part.StartsWith('.')) && !f.Relative.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (full, relative) in files)
        {
            string extension = Path.GetExtension(relative);
            string[] parts = relative.Split('/');
            if (!ImageExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
            {
                throw new ContentException(ContentPaths.Describe(full), $"is not an image file ({string.Join(", ", ImageExtensions)})");
            }
            string stem = Path.GetFileNameWithoutExtension(parts[^1]);
            if (parts[0] == "Textures" && parts.Length >= 2)
            {
                string shortName = string.Join('/', parts[1..^1].Append(stem));
                string bundleName = BundleNaming.Texture(shortName).Bundle;
                BundleSource bundle = set.Find(bundleName) ?? set.Add(bundleName, full);
                bundle.TextureFile(stem, full);
            }
            else if (parts[0] == "UIAtlas" && parts.Length == 3)
            {
                string atlasName = parts[1];
                string bundleName = BundleNaming.SpriteAtlas(atlasName).Bundle;
                BundleSource bundle = set.Find(bundleName) ?? set.Add(bundleName, full);
                AtlasSource atlas = bundle.Atlases.FirstOrDefault(a => a.Name == atlasName) ?? bundle.Atlas(atlasName, null, full);
                atlas.SpriteFile(stem, full);
            }
            else
            {
                throw new ContentException(ContentPaths.Describe(full), "is neither under Textures/ nor in a folder UIAtlas/<atlas>/");
            }
        }
    }
}
