namespace Engine.Objects;

/// <summary>Something that can fill a scene by name: code-built scenes, scene files, bundles.</summary>
public interface ISceneSource
{
    bool CanLoad(string sceneName);

    /// <summary>Creates the scene's objects; the scene is the active one while this runs.</summary>
    void Build(string sceneName, Scene scene);
}
