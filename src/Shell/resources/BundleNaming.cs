using Engine.Bundles;

namespace CSF
{
    /// <summary>
    /// Turns the short resource names of the bundle manager's calls into bundle and asset names: bundle
    /// names are lower-cased and end with <see cref="AppSetting.ExtName"/>, asset names keep their case.
    /// </summary>
    /// <remarks>
    /// LoadTemplate("UI/LoginUI", "") reads "LoginUI" from "ui/loginui.template.bundle";
    /// LoadTexture("Hero/Face01") reads "Face01" from "textures/hero/face01.png.bundle".
    /// </remarks>
    public static class BundleNaming
    {
        /// <summary>The text after the last "/" (the whole name when it has none).</summary>
        public static string LastSegment(string name)
        {
            ArgumentNullException.ThrowIfNull(name);
            return name.Substring(name.LastIndexOf('/') + 1);
        }

        public static (string Bundle, string Asset) Asset(string assetBundleName, string assetName)
        {
            ArgumentNullException.ThrowIfNull(assetBundleName);
            return (assetBundleName.ToLowerInvariant() + AppSetting.ExtName, assetName);
        }

        public static (string Bundle, string Asset) Template(string assetBundleName, string assetName)
        {
            ArgumentNullException.ThrowIfNull(assetBundleName);
            string asset = string.IsNullOrEmpty(assetName) ? LastSegment(assetBundleName) : assetName;
            return ((assetBundleName + BundleNames.TemplateSuffix).ToLowerInvariant() + AppSetting.ExtName, asset);
        }

        public static (string Bundle, string Asset) Material(string assetBundleName) =>
            Asset("Materials/" + assetBundleName + BundleNames.MaterialSuffix, LastSegment(assetBundleName));

        public static (string Bundle, string Asset) Texture(string assetBundleName) =>
            Asset("Textures/" + assetBundleName + BundleNames.TextureSuffix, LastSegment(assetBundleName));

        public static (string Bundle, string Asset) SpriteAtlas(string assetBundleName) =>
            Asset(AppSetting.UIAtlasDir + assetBundleName + BundleNames.AtlasSuffix, LastSegment(assetBundleName));

        /// <summary>The bundle of the sprite character <paramref name="name"/> ("Walker": "animation/walker.bundle") and its controller, named after it.</summary>
        public static (string Bundle, string Asset) SpriteCharacter(string name)
        {
            ArgumentNullException.ThrowIfNull(name);
            return Asset(SpriteCharacterNames.BundleDir + name, name);
        }

        /// <summary>The scene's bundle and the scene's name.</summary>
        public static (string Bundle, string Scene) Scene(string sceneName)
        {
            ArgumentNullException.ThrowIfNull(sceneName);
            return ("scene/" + sceneName.ToLowerInvariant() + BundleNames.SceneSuffix + AppSetting.ExtName, LastSegment(sceneName));
        }
    }
}
