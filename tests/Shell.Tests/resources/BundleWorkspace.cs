using System.Text;
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using TestSupport;

namespace Shell.Tests.resources;

/// <summary>A behaviour of the fixture's templates and scenes, holding a texture of another bundle.</summary>
public sealed class ResProbe : Behaviour
{
    public Texture Picture;
    public string Label;
}

/// <summary>
/// A development workspace in a temporary folder: the working directory is its "game/Client", so the
/// development export folder is its "game/Product/AssetBundles/&lt;platform&gt;/". Bundles are written
/// there (or, for release-mode tests, to a separate folder reached through the location table), with
/// the manifest bundle named after the platform.
/// </summary>
internal sealed class BundleWorkspace : IDisposable
{
    public const string Platform = "TestOS";
    public const string Face = "textures/hero/face01.png.bundle";
    public const string Atlas = "uiatlas/itemicon.atlas.bundle";
    public const string Login = "ui/loginui.template.bundle";
    public const string Config = "data/config.bundle";
    public const string Button = "materials/uibutton.material.bundle";
    public const string Battle = "scene/battle.scene.bundle";
    public const string Missing = "textures/missing.png.bundle";
    public const string Broken = "ui/broken.template.bundle";

    private readonly string _previousDirectory = Directory.GetCurrentDirectory();

    public BundleWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-res-" + Guid.NewGuid().ToString("N"));
        ClientDir = Path.Combine(Root, "game", "Client");
        ExportDir = Path.Combine(Root, "game", "Product", "AssetBundles", Platform) + "/";
        StoreDir = Path.Combine(Root, "store") + "/";
        Directory.CreateDirectory(ClientDir);
        Directory.CreateDirectory(ExportDir);
        Directory.CreateDirectory(StoreDir);
        Directory.SetCurrentDirectory(ClientDir);
        AppSetting.Settings.PlatformName = Platform;
        BundleLoader.Reset();
    }

    public string Root { get; }

    public string ClientDir { get; }

    public string ExportDir { get; }

    public string StoreDir { get; }

    public BundleManifest Manifest { get; } = new();

    public Dictionary<string, byte[]> Files { get; } = new();

    /// <summary>Adds a bundle to the manifest and writes it into <paramref name="folder"/> (the export folder by default).</summary>
    public void Add(BundleWriter writer, string folder = null) => Add(writer.Name, writer.ToBytes(), writer.Dependencies, folder);

    /// <summary>Adds a bundle's bytes to the manifest and writes them into <paramref name="folder"/> (the export folder by default).</summary>
    public void Add(string name, byte[] bytes, IEnumerable<string> dependencies, string folder = null)
    {
        Manifest.Add(name, Hash128.FromBytes(bytes.AsSpan(16, 16)), dependencies);
        Files[name] = bytes;
        string path = Path.Combine(folder ?? ExportDir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Lists a bundle in the manifest without any file behind it.</summary>
    public void AddListedOnly(string name) => Manifest.Add(name, Hash128.Compute(Encoding.UTF8.GetBytes(name)));

    public void WriteManifest(string folder = null)
    {
        File.WriteAllBytes(Path.Combine(folder ?? ExportDir, Platform), new BundleWriter(Platform).AddManifest(Manifest).ToBytes());
    }

    /// <summary>The sample bundles: a texture, an atlas, a template and a scene using the texture, a text, a material, and a template whose dependency has no file.</summary>
    public void AddStandard(string folder = null)
    {
        Texture face = AssetReference.Attach(Texture.Decode("Face01", Png(2, 2)), AssetReference.InBundle(Face, "Face01"));
        Add(new BundleWriter(Face).AddTexture("Face01", Png(2, 2)), folder);
        Add(new BundleWriter(Atlas).AddTexture("ItemIcon_page", Png(4, 2)).AddSpriteAtlas("ItemIcon", "ItemIcon", new[]
        {
            new SpriteDefinition("1", "ItemIcon_page", new Rect(0, 0, 2, 2)),
            new SpriteDefinition("2", "ItemIcon_page", new Rect(2, 0, 2, 2)),
        }), folder);
        Add(new BundleWriter(Login).AddDependency(Face)
            .AddTemplate("LoginUI", Build.UI("LoginUI").With<ResProbe>(p =>
            {
                p.Picture = face;
                p.Label = "login";
            }).Child(Build.UI("ContryClick"))), folder);
        Add(new BundleWriter(Config).AddText("MixedCase", "[1,2,3]"), folder);
        Add(new BundleWriter(Button).AddMaterial("UIButton", new Material("UIButton")), folder);
        Add(new BundleWriter(Battle).AddDependency(Face)
            .AddScene("Battle", new SceneObject[] { Build.Object("BattleRoot").With<ResProbe>(p => p.Picture = face), Build.Object("BattleCamera") }), folder);
        AddListedOnly(Missing);
        Add(new BundleWriter(Broken).AddDependency(Missing).AddTemplate("Broken", Build.UI("Broken")), folder);
        WriteManifest(folder);
    }

    public void Dispose()
    {
        Directory.SetCurrentDirectory(_previousDirectory);
        BundleLoader.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>An opaque PNG of the given size.</summary>
    public static byte[] Png(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(40 * x), (byte)(90 * y), 200, 255);
            }
        }
        return TestPng.Encode(width, height, rgba);
    }
}
