using Engine.Assets;
using Engine.Bundles;
using Engine.Objects;

namespace CSF
{
    /// <summary>Answers the engine's sprite atlas requests from the resource bundles, while it is enabled.</summary>
    public sealed class AtlasLoader : Behaviour
    {
        protected override void OnEnable() => SpriteAtlasManager.AtlasRequested += RequestAtlas;

        protected override void OnDisable() => SpriteAtlasManager.AtlasRequested -= RequestAtlas;

        /// <summary>Loads the atlas of <paramref name="tag"/> and hands it (or null) to <paramref name="callback"/>; ignored before the bundle manager exists.</summary>
        public async void RequestAtlas(string tag, Action<SpriteAtlas> callback)
        {
            if (!Mgr.Assetbundle.IsAlive())
            {
                return;
            }
            SpriteAtlas atlas = await Mgr.Assetbundle.LoadSpriteAtlas(tag);
            callback(atlas);
        }
    }
}
