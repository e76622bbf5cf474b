using System.Text;

namespace EndToEnd.Tests;

/// <summary>
/// A built server folder of one resource version for the Linux platform, laid out as <c>bundler build</c> lays
/// it out with a versioned resource URL: "v&lt;app&gt;/Version.txt" and "res/Linux/&lt;version&gt;/" with the remote
/// list and the files (arbitrary bytes; only the update reads them).
/// </summary>
public sealed class BuiltRelease
{
    private readonly List<(string File, byte[] Data)> _files = new();

    public BuiltRelease(string root, int resVersion)
    {
        Root = root;
        ResVersion = resVersion;
    }

    public string Root { get; }

    public int ResVersion { get; }

    public IReadOnlyList<(string File, byte[] Data)> Files => _files;

    /// <summary>The request path of a file of a resource version.</summary>
    public static string RequestPath(int resVersion, string file) => $"/res/{ServerFolder.Platform}/{resVersion}/{file}";

    /// <summary>Adds a file of <paramref name="size"/> pseudo-random bytes; <paramref name="seed"/> makes versions of one name differ.</summary>
    public BuiltRelease Add(string file, int size, int seed = 0)
    {
        byte[] data = new byte[size];
        new Random(file.GetHashCode(StringComparison.Ordinal) ^ seed).NextBytes(data);
        _files.Add((file, data));
        return this;
    }

    /// <summary>Writes the files, the list and the version record whose resource URL is under <paramref name="baseUrl"/>.</summary>
    public void Write(string baseUrl)
    {
        string folder = Path.Combine(Root, "res", ServerFolder.Platform, ResVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = new StringBuilder($"{ResVersion}|{ServerFolder.Platform} r{ResVersion}\n");
        foreach ((string file, byte[] data) in _files)
        {
            string path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
            list.Append($"{file}|{ServerFolder.Md5(data)}|{data.Length}\n");
        }
        // Signed as the Bundler signs them, with the key the app's build trusts; the publish carries the signatures along.
        ServerFolder.WriteSigned(Path.Combine(folder, "ABFiles.txt"), list.ToString());
        string versionDir = Path.Combine(Root, "v" + RepoPaths.AppVersion);
        Directory.CreateDirectory(versionDir);
        ServerFolder.WriteSigned(Path.Combine(versionDir, "Version.txt"), $$"""
            [
              { "Platform": "Linux", "AppVersion": "{{RepoPaths.AppVersion}}", "ResVersion": {{ResVersion}}, "IsForcedUpdate": false,
                "IsCheckVer": false, "ResURL": "{{baseUrl}}res/Linux/{{ResVersion}}/", "AppDownloadURL": "", "AppDownloadURL_MC": "" }
            ]
            """);
    }

    /// <summary>Runs "bundler publish --from ROOT --to <paramref name="published"/>" as its own process; fails the test unless it succeeds.</summary>
    public string PublishTo(string published)
    {
        (int? code, string text) = BundlerProcess.Run(TimeSpan.FromSeconds(60), "publish", "--from", Root, "--to", published);
        Assert.True(code != null, "bundler publish did not end");
        Assert.True(code == 0, $"bundler publish exited with {code}:\n{text}");
        return text;
    }
}
