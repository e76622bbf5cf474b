using Engine.Assets;
using Engine.Objects;

namespace CSF
{
    /// <summary>Keeps a reference to one sprite atlas in a scene.</summary>
    public sealed class SpriteAtlasSouce : Behaviour
    {
        public SpriteAtlas Souce;

        protected override void Start()
        {
        }

        protected override void Update()
        {
        }
    }
}
