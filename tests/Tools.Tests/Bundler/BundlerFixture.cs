using Brindlewick.Content;
using Brindlewick.Tools.Bundler;

namespace Tools.Tests.Bundler;

/// <summary>Build options that keep every output of a bundler run inside one temporary root, and small art files.</summary>
internal static class BundlerFixture
{
    /// <summary>Options writing to root/export, root/out/content/StreamingAssets, root/out/server and root/out/screenshots.</summary>
    public static BuildOptions Options(string root, string artDir = null) => new()
    {
        Root = root,
        OutDir = Path.Combine(root, "out"),
        ExportDir = Path.Combine(root, "export"),
        ArtDir = artDir,
        KeyFolder = Path.Combine(root, "keys"),
        Quiet = true,
    };

    /// <summary>The command-line arguments for the same folders.</summary>
    public static string[] Args(string root, params string[] more) =>
        new[] { "build", "--root", root, "--out", Path.Combine(root, "out"), "--export-dir", Path.Combine(root, "export"), "--keys", Path.Combine(root, "keys"), "--quiet" }.Concat(more).ToArray();

    /// <summary>A plain disc as a PNG file, in the given colour.</summary>
    public static byte[] Png(string color, int size = 32)
    {
        var image = new ArtImage(size, size);
        image.Fill(Shape.Circle(image.Center, size * 0.4f), Paint.Solid(color));
        return image.ToPng();
    }

    public static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Every file the build wrote under <paramref name="root"/> (its "export" and "out" folders), relative, with its bytes.</summary>
    public static Dictionary<string, byte[]> Snapshot(string root) =>
        new[] { "export", "out" }.Select(d => Path.Combine(root, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    public static string NewRoot()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-bundler-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        return root;
    }
}
