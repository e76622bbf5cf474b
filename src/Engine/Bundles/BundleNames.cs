namespace Engine.Bundles;

/// <summary>File suffixes of our bundle format, shared by the bundle build tool and the loaders.</summary>
/// <remarks>
/// Bundle names are lower case and end with <see cref="Extension"/>; the suffix before it tells what the
/// bundle holds: "ui/loginui.template.bundle", "materials/uigray.material.bundle",
/// "uiatlas/itemicon.atlas.bundle", "scene/battle.scene.bundle", "textures/hero/face01.png.bundle".
/// The manifest is the asset <see cref="ManifestAssetName"/> of the bundle named after the platform folder.
/// </remarks>
public static class BundleNames
{
    public const string Extension = ".bundle";
    public const string TemplateSuffix = ".template";
    public const string MaterialSuffix = ".material";
    public const string AtlasSuffix = ".atlas";
    public const string SceneSuffix = ".scene";
    public const string TextureSuffix = ".png";
    public const string ManifestAssetName = "BundleManifest";
}
