using System.Security.Cryptography;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>
/// A small resource server folder generated for one test: "v&lt;app version&gt;/Version.txt" and, under the Linux
/// platform's resource URL, the remote "ABFiles.txt" and the files (arbitrary bytes; only the update reads them).
/// </summary>
public sealed class ServerFolder
{
    public const string Platform = "Linux";

    private readonly List<(string File, byte[] Data)> _files = new();

    public ServerFolder(string root)
    {
        Root = root;
        Directory.CreateDirectory(PlatformDir);
    }

    public string Root { get; }

    public string VersionDir => Path.Combine(Root, "v" + RepoPaths.AppVersion);

    public string PlatformDir => Path.Combine(VersionDir, Platform);

    public IReadOnlyList<(string File, byte[] Data)> Files => _files;

    /// <summary>The request path of a file of the platform folder.</summary>
    public static string RequestPath(string file) => $"/v{RepoPaths.AppVersion}/{Platform}/{file}";

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>Adds a file of <paramref name="size"/> pseudo-random bytes.</summary>
    public byte[] Add(string file, int size)
    {
        byte[] data = new byte[size];
        new Random(file.GetHashCode(StringComparison.Ordinal)).NextBytes(data);
        string path = Path.Combine(PlatformDir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, data);
        _files.Add((file, data));
        return data;
    }

    /// <summary>
    /// The key pair the app's build trusts (written into the settings beside the executable): the developer's
    /// per-user one. The version record and the list are signed with it, as the Bundler signs them.
    /// </summary>
    public static CSF.ScriptKeyPair Keys { get; } = CSF.ScriptSigner.LoadOrCreateKeyPair(CSF.ScriptSigner.DefaultKeyFolder);

    /// <summary>Writes a server file and its signature (".sig" beside it).</summary>
    public static void WriteSigned(string path, string text)
    {
        File.WriteAllText(path, text);
        File.WriteAllText(path + ".sig", CSF.ScriptSigner.Sign(Keys.PrivateKeyPem, Encoding.UTF8.GetBytes(text)) + "\n");
    }

    /// <summary>Writes the remote list (short form, as the build tools do) and the version record pointing at <paramref name="baseUrl"/>, both signed.</summary>
    public void Publish(string baseUrl, int resVersion)
    {
        var list = new StringBuilder($"{resVersion}|end-to-end\n");
        foreach ((string file, byte[] data) in _files)
        {
            list.Append($"{file}|{Md5(data)}|{data.Length}\n");
        }
        WriteSigned(Path.Combine(PlatformDir, "ABFiles.txt"), list.ToString());
        string resUrl = $"{baseUrl}v{RepoPaths.AppVersion}/{Platform}/";
        WriteSigned(Path.Combine(VersionDir, "Version.txt"), $$"""
            [
              { "Platform": "Android", "AppVersion": "0.0.1", "ResVersion": 1, "IsForcedUpdate": false, "IsCheckVer": false,
                "ResURL": "http://127.0.0.1:1/nothing/", "AppDownloadURL": "", "AppDownloadURL_MC": "" },
              { "Platform": "Linux", "AppVersion": "{{RepoPaths.AppVersion}}", "ResVersion": {{resVersion}}, "IsForcedUpdate": false,
                "IsCheckVer": true, "ResURL": "{{resUrl}}", "AppDownloadURL": "", "AppDownloadURL_MC": "" }
            ]
            """);
    }
}
