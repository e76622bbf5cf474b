using System.Runtime.CompilerServices;
using CSF;

namespace Brindlewick.Content;

/// <summary>
/// Every bundle of one build of the game's content, for one resource version (<see cref="Revision"/>),
/// in the order they were added. Bundle names follow the bundle manager's naming scheme.
/// </summary>
public sealed class BundleSet
{
    private readonly List<BundleSource> _bundles = new();
    private readonly Dictionary<string, BundleSource> _byName = new(StringComparer.Ordinal);

    public BundleSet(int revision)
    {
        if (revision < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(revision), revision, "resource versions start at 1");
        }
        Revision = revision;
    }

    /// <summary>The resource version this content is authored for; older versions lack later additions.</summary>
    public int Revision { get; }

    public IReadOnlyList<BundleSource> Bundles => _bundles;

    /// <summary>The bundle of that file name, or null.</summary>
    public BundleSource Find(string name) => name != null && _byName.TryGetValue(name, out BundleSource b) ? b : null;

    /// <summary>Adds a bundle by file name.</summary>
    /// <exception cref="ContentException">The name is not a safe lower-case bundle file name, or is taken.</exception>
    public BundleSource Add(string name, [CallerFilePath] string origin = null)
    {
        string where = ContentPaths.Describe(origin);
        string problem = CheckName(name);
        if (problem != null)
        {
            throw new ContentException(where, $"bundle name \"{name}\" {problem}");
        }
        if (_byName.TryGetValue(name, out BundleSource existing))
        {
            throw new ContentException(where, $"duplicate bundle name: \"{name}\" is already authored by {existing.Origin}");
        }
        var bundle = new BundleSource(this, name, where);
        _bundles.Add(bundle);
        _byName[name] = bundle;
        return bundle;
    }

    /// <summary>The bundle that <c>LoadTemplate(shortName, "")</c> reads, e.g. "UI/LoginUI" gives "ui/loginui.template.bundle".</summary>
    public BundleSource AddTemplate(string shortName, [CallerFilePath] string origin = null) =>
        Add(BundleNaming.Template(shortName, "").Bundle, origin);

    /// <summary>The bundle that <c>LoadTexture(shortName)</c> reads, e.g. "Hero/Face01" gives "textures/hero/face01.png.bundle".</summary>
    public BundleSource AddTexture(string shortName, [CallerFilePath] string origin = null) =>
        Add(BundleNaming.Texture(shortName).Bundle, origin);

    /// <summary>The bundle that <c>LoadSpriteAtlas(shortName)</c> reads, e.g. "ItemIcon" gives "uiatlas/itemicon.atlas.bundle".</summary>
    public BundleSource AddSpriteAtlas(string shortName, [CallerFilePath] string origin = null) =>
        Add(BundleNaming.SpriteAtlas(shortName).Bundle, origin);

    /// <summary>The bundle that <c>LoadAsset(shortName, ...)</c> reads, e.g. "Data/Config" gives "data/config.bundle".</summary>
    public BundleSource AddAssets(string shortName, [CallerFilePath] string origin = null) =>
        Add(BundleNaming.Asset(shortName, null).Bundle, origin);

    /// <summary>Null when <paramref name="name"/> is a usable bundle file name, else what is wrong with it.</summary>
    public static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "is empty";
        }
        if (name != name.ToLowerInvariant())
        {
            return "is not lower case";
        }
        if (!name.EndsWith(AppSetting.ExtName, StringComparison.Ordinal))
        {
            return $"does not end with \"{AppSetting.ExtName}\"";
        }
        return ResFilePath.Validate(name) is string reason ? "is not a safe relative path: " + reason : null;
    }
}
