using Engine.Objects;

namespace CSF
{
    /// <summary>The bundle loader's per-frame component: advances bundle fetches and load operations once per frame.</summary>
    public sealed class BundleLoaderDriver : Behaviour
    {
        protected override void Update() => BundleLoader.Update();
    }
}
