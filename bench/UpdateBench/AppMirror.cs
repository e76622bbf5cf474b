namespace UpdateBench;

/// <summary>
/// A copy of the built app whose packaged files hold only an empty resource list, so that a start on a fresh data
/// folder downloads every file of the server's list (the app reads its packaged files from beside the executable).
/// </summary>
internal static class AppMirror
{
    public const string EmptyPackagedList = "0|update benchmark: empty packaged list\n";

    /// <summary>Copies <paramref name="appDir"/> into <paramref name="target"/> (replacing it) without its packaged files, then writes the empty list.</summary>
    public static void Create(string appDir, string target, string platform)
    {
        if (Directory.Exists(target))
        {
            Directory.Delete(target, true);
        }
        string packaged = Path.Combine(appDir, "StreamingAssets");
        foreach (string file in Directory.EnumerateFiles(appDir, "*", SearchOption.AllDirectories))
        {
            if (file.StartsWith(packaged + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }
            string to = Path.Combine(target, Path.GetRelativePath(appDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
        string list = Path.Combine(target, "StreamingAssets", platform, "ABFiles.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(list));
        File.WriteAllText(list, EmptyPackagedList);
    }
}
