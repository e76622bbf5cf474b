/*
 * Loads a scene from whichever open bundle the registry finds for its name. CanLoad and Build each
 * look it up anew, so Build still throws when no bundle has it.
 */
using Engine.Data;
using Engine.Objects;

namespace Engine.Bundles;

/// <summary>Lets the scene manager load the scenes of open bundles by name.</summary>
internal sealed class BundleSceneSource : ISceneSource
{
    private readonly BundleRegistry _registry;

    public BundleSceneSource(BundleRegistry registry)
    {
        _registry = registry;
    }

    public bool CanLoad(string sceneName) => _registry.FindScene(sceneName) != null;

    public void Build(string sceneName, Scene scene)
    {
        Bundle bundle = _registry.FindScene(sceneName)
            ?? throw new InvalidOperationException($"no open bundle holds the scene \"{sceneName}\"");
        // References in the scene resolve through its own bundle's resolver.
        var source = new JsonSceneSource(bundle.Resolver);
        source.Add(sceneName, bundle.GetSceneFile(sceneName));
        source.Build(sceneName, scene);
    }
}
