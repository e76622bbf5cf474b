using Engine.Assets;
using Engine.Bundles;
using Engine.Loop;
using Engine.Objects;

namespace CSF
{
    /// <summary>
    /// The bundle manager: starts the bundle loader, turns short resource names into bundle and asset
    /// names (<see cref="BundleNaming"/>), awaits the loader's operations and reports failures.
    /// </summary>
    /// <remarks>
    /// Every result is a task that completes on the main thread. A failed load is logged and gives null,
    /// except <see cref="LoadTemplate"/>, which then fails (there is nothing to instantiate).
    /// </remarks>
    public sealed class AssetbundleMgr : BaseMgr<AssetbundleMgr>
    {
        /// <summary>The built-in path of the grey UI material, a packaged file of the application.</summary>
        public const string GrayMaterialPath = "Materials/UIGray";

        private readonly WaitEndOfFrame waitFrame = new();

        /// <summary>
        /// Starts the loader on the platform's manifest bundle; completes when the manifest load is done. Once the
        /// manifest is loaded a second call does nothing (the start-up runs it again after repairing damaged files).
        /// </summary>
        public async Task Initialize()
        {
            if (BundleLoader.Manifest != null)
            {
                return;
            }
            BundleLoader.m_LogMode = LogMode.JustErrors;
            BundleLoader.m_BaseDownloadingURL = ResUtil.GetRelativePath();
            BundleLoadManifestOperation request = BundleLoader.Initialize(AppSetting.PlatformName);
            await request;
        }

        /// <summary>Loads the asset <paramref name="assetName"/> of the bundle named <paramref name="assetBundleName"/>; null when it cannot be loaded.</summary>
        public async Task<T> LoadAsset<T>(string assetBundleName, string assetName) where T : class
        {
            (string bundle, string asset) = BundleNaming.Asset(assetBundleName, assetName);
            return await _LoadAsset<T>(bundle, asset);
        }

        /// <summary>Loads an object template and returns a new instance of it; fails when the template cannot be loaded.</summary>
        public async Task<SceneObject> LoadTemplate(string assetBundleName, string assetName = "")
        {
            (string bundle, string asset) = BundleNaming.Template(assetBundleName, assetName);
            SceneObject template = await _LoadAsset<SceneObject>(bundle, asset);
            SceneObject go = EngineObject.Instantiate(template);
            Utils.ResetShader(go);
            return go;
        }

        public async Task<SpriteAtlas> LoadSpriteAtlas(string assetBundleName)
        {
            (string bundle, string asset) = BundleNaming.SpriteAtlas(assetBundleName);
            return await _LoadAsset<SpriteAtlas>(bundle, asset);
        }

        public async Task<Material> LoadMaterial(string assetBundleName)
        {
            (string bundle, string asset) = BundleNaming.Material(assetBundleName);
            return await _LoadAsset<Material>(bundle, asset);
        }

        public async Task<Texture> LoadTexture(string assetBundleName)
        {
            (string bundle, string asset) = BundleNaming.Texture(assetBundleName);
            return await _LoadAsset<Texture>(bundle, asset);
        }

        /// <summary>
        /// Loads a scene of a bundle, additive or single. With a progress callback the task completes when
        /// the scene is loaded, the callback's last call being 1; without, as soon as the load has started.
        /// </summary>
        public async Task LoadScene(string sceneName, bool isAdditive, Action<float> cbProgress = null)
        {
            (string bundle, string scene) = BundleNaming.Scene(sceneName);
            await _LoadScene(bundle, scene, isAdditive, cbProgress);
        }

        private async Task<T> _LoadAsset<T>(string assetBundleName, string assetName) where T : class
        {
            BundleLoadAssetOperation request = BundleLoader.LoadAssetAsync(assetBundleName, assetName, typeof(T));
            if (request == null)
            {
                return null;
            }
            await request;
            T asset = request.GetAsset<T>();
            if (asset == null)
            {
                CLog.Error("加载资源失败:" + assetBundleName + "  AssName:" + assetName);
            }
            return asset;
        }

        private async Task _LoadScene(string assetBundleName, string levelName, bool isAdditive, Action<float> cbProgress)
        {
            BundleLoadLevelOperation request = BundleLoader.LoadLevelAsync(assetBundleName, levelName, isAdditive);
            if (request != null && cbProgress != null)
            {
                while (true)
                {
                    if (request.Progress >= 1f)
                    {
                        cbProgress(1f);
                        break;
                    }
                    await waitFrame;
                    cbProgress(request.Progress);
                    if (request.IsDone())
                    {
                        cbProgress(1f);
                        break;
                    }
                }
            }
            Utils.ResetShader(null);
        }
    }
}
