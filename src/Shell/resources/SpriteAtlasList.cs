using Engine.Assets;
using Engine.Objects;

namespace CSF
{
    /// <summary>Keeps references to sprite atlases in a scene.</summary>
    public sealed class SpriteAtlasList : Behaviour
    {
        public SpriteAtlas[] AtlasList;
    }
}
