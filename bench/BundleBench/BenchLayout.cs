namespace BundleBench;

/// <summary>
/// The benchmark's folders under artifacts/bench/bundles/: a development workspace ("game/Client" is
/// the working directory, so the shell's export folder is "game/Product/AssetBundles/&lt;platform&gt;/")
/// and "loose/", which holds each asset's bytes as a file of its own for the direct read.
/// </summary>
internal sealed class BenchLayout
{
    public const string Platform = "Linux";

    public BenchLayout(string root)
    {
        Root = Path.GetFullPath(root);
        ClientDir = Path.Combine(Root, "game", "Client");
        ExportDir = Path.Combine(Root, "game", "Product", "AssetBundles", Platform);
        LooseDir = Path.Combine(Root, "loose");
    }

    public string Root { get; }

    public string ClientDir { get; }

    public string ExportDir { get; }

    public string LooseDir { get; }

    /// <summary>The default root: artifacts/bench/bundles/ of the repository holding this program's sources or the working directory.</summary>
    public static BenchLayout Default()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo dir = new(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
                {
                    return new BenchLayout(Path.Combine(dir.FullName, "artifacts", "bench", "bundles"));
                }
            }
        }
        throw new InvalidOperationException("cannot find the repository (Brindlewick.sln) above the working directory; pass --out DIR");
    }

    public string BundlePath(string bundle) => Path.Combine(ExportDir, bundle);

    public string LoosePath(string bundle, string asset, string extension) => Path.Combine(LooseDir, bundle, asset + extension);
}
