using Engine.Objects;

namespace Engine.Data;

/// <summary>
/// Loads scenes from scene files: "&lt;name&gt;.scene" in a folder, or files handed over in memory.
/// </summary>
/// <remarks>
/// The whole file is read into detached trees first; then every root joins the scene, and only then
/// do the roots wake, in file order, so each awake sees all objects of the scene in place.
/// </remarks>
public sealed class JsonSceneSource : ISceneSource
{
    public const string Extension = ".scene";

    private readonly IAssetResolver _resolver;
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>A source for scene files of <paramref name="folder"/> (null: only files added in memory).</summary>
    public JsonSceneSource(string folder, IAssetResolver resolver = null)
    {
        Folder = folder;
        _resolver = resolver;
    }

    /// <summary>A source with only the files added by <see cref="Add"/>.</summary>
    public JsonSceneSource(IAssetResolver resolver = null) : this(null, resolver)
    {
    }

    public string Folder { get; }

    /// <summary>Adds (or replaces) a scene file held in memory; it wins over a file of the same name.</summary>
    public void Add(string sceneName, byte[] file)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        _files[sceneName] = file ?? throw new ArgumentNullException(nameof(file));
    }

    public bool CanLoad(string sceneName) =>
        !string.IsNullOrEmpty(sceneName) && (_files.ContainsKey(sceneName) || FileOf(sceneName) is { } path && File.Exists(path));

    public void Build(string sceneName, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        byte[] bytes;
        if (!_files.TryGetValue(sceneName ?? "", out bytes))
        {
            string path = FileOf(sceneName) ?? throw new FileNotFoundException($"scene \"{sceneName}\" has no file");
            bytes = File.ReadAllBytes(path);
        }
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = TemplateReader.ReadRoots(bytes, _resolver);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"scene \"{sceneName}\": {ex.Message}", ex);
        }
        foreach (SceneObject root in roots)
        {
            scene.AddRoot(root);
        }
        foreach (SceneObject root in roots)
        {
            root.RefreshActivation();
        }
    }

    private string FileOf(string sceneName) =>
        Folder != null && BuiltinResources.IsValidPath(sceneName) ? Path.Combine(Folder, sceneName + Extension) : null;
}
