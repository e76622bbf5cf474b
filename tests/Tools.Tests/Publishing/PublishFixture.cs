using Brindlewick.Tools.Bundler.Publishing;

namespace Tools.Tests.Publishing;

/// <summary>Folders for publish tests under one temporary root, and helpers to publish, copy and compare them.</summary>
internal sealed class PublishFixture : IDisposable
{
    public static readonly string[] Platforms = { "Android", "Linux" };

    public PublishFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-publish-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Dir(string name) => Path.Combine(Root, name);

    /// <summary>A built folder of <paramref name="version"/> with <paramref name="files"/> for both platforms.</summary>
    public BuiltFolder Built(int version, IReadOnlyDictionary<string, string> files, bool signed = false, string resUrl = null)
    {
        var built = new BuiltFolder(Dir($"built{version}-{Guid.NewGuid():N}")) { Signed = signed };
        if (resUrl != null)
        {
            built.ResUrl = resUrl;
        }
        built.Build(version, files, Platforms);
        return built;
    }

    /// <summary>Publishes quietly; <paramref name="afterStep"/> sees each step once it is carried out.</summary>
    public static PublishReport Publish(string from, string to, int keep = PublishOptions.DefaultKeepVersions, Action<PublishStep> afterStep = null, bool rollback = false) =>
        new Publisher(new PublishOptions { From = from, To = to, KeepVersions = keep, Rollback = rollback, Quiet = true }, TextWriter.Null) { AfterStep = afterStep }.Run();

    /// <summary>Runs the command line; returns its exit code, output and error text.</summary>
    public static (int Code, string Output, string Error) Command(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Brindlewick.Tools.Bundler.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Every file under <paramref name="root"/>, relative with "/", with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string root)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (Directory.Exists(root))
        {
            foreach (string file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            {
                files[Path.GetRelativePath(root, file).Replace('\\', '/')] = File.ReadAllBytes(file);
            }
        }
        return files;
    }

    public static void AssertSame(SortedDictionary<string, byte[]> expected, SortedDictionary<string, byte[]> actual)
    {
        Assert.Equal(expected.Keys, actual.Keys);
        foreach ((string file, byte[] bytes) in expected)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(actual[file]), file + " differs");
        }
    }

    /// <summary>A copy of a published folder (hard links become copies, which changes nothing a device reads).</summary>
    public string Copy(string from, string name)
    {
        string to = Dir(name);
        foreach ((string file, byte[] bytes) in Snapshot(from))
        {
            string path = Path.Combine(to, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, bytes);
        }
        Directory.CreateDirectory(to);
        return to;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
