using Engine.Data;
using Engine.Logging;
using Engine.Services;

namespace Engine.Bundles;

/// <summary>
/// The on-disk cache of fetched bundles: "BundleCache/&lt;name&gt;/&lt;hash&gt;" in the writable data folder,
/// one file per bundle version.
/// </summary>
/// <remarks>
/// An entry is only used after it was checked (its length and content hash match its header, and the
/// hash is the one asked for); a damaged entry is deleted and the bundle fetched again. Writing a
/// new version of a bundle removes its older versions.
/// </remarks>
public static class BundleCache
{
    public const string FolderName = "BundleCache";

    /// <summary>The cache folder, in <see cref="Application.PersistentDataPath"/>.</summary>
    public static string Root => Application.PersistentDataPath + "/" + FolderName;

    /// <summary>The file of a bundle version; a name that is not a plain relative path is escaped into one folder name.</summary>
    public static string PathOf(string name, Hash128 hash)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string folder = BuiltinResources.IsValidPath(name) ? name : Uri.EscapeDataString(name);
        return Root + "/" + folder + "/" + hash;
    }

    /// <summary>Whether a version of a bundle is in the cache (not checked for damage).</summary>
    public static bool IsVersionCached(string name, Hash128 hash) => hash.IsValid && File.Exists(PathOf(name, hash));

    /// <summary>Removes every cached bundle; returns whether the folder was there.</summary>
    public static bool ClearCache()
    {
        string root = Root;
        if (!Directory.Exists(root))
        {
            return false;
        }
        Directory.Delete(root, recursive: true);
        return true;
    }

    /// <summary>Reads and checks a cache entry; null (with the reason) when it is missing or damaged.</summary>
    internal static BundleFile TryRead(string path, Hash128 hash, out string problem)
    {
        problem = null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        try
        {
            BundleFile file = BundleFile.Parse(data);
            if (file.Hash != hash)
            {
                problem = $"it holds version {file.Hash}";
                return null;
            }
            return file;
        }
        catch (InvalidDataException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Stores a bundle version and drops the other versions of that name; a failure is a warning, not an error.</summary>
    internal static void Store(string name, Hash128 hash, byte[] data)
    {
        string path = PathOf(name, hash);
        try
        {
            AtomicFile.WriteAllBytes(path, data);
            string folder = Path.GetDirectoryName(path);
            foreach (string other in Directory.EnumerateFiles(folder))
            {
                string file = Path.GetFileName(other);
                if (file != hash.ToString() && Hash128.TryParse(file, out _))
                {
                    File.Delete(other);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"bundle \"{name}\" could not be cached at {path}: {ex.Message}");
        }
    }

    internal static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"damaged bundle cache entry {path} could not be removed: {ex.Message}");
        }
    }
}
