using System.Text;
using Brindlewick.Tools.Bundler;
using CSF;

namespace Tools.Tests.Publishing;

/// <summary>
/// A small built server folder as <c>bundler build</c> lays it out, with text files for bundles:
/// "v1.0.0/Version.txt" and, per platform, "res/&lt;platform&gt;/&lt;version&gt;/" with its list and files.
/// Signed folders get "X.sig" beside the record and each list (a stand-in signature: "sig " and X's digest).
/// </summary>
internal sealed class BuiltFolder
{
    public const string AppVersion = "1.0.0";
    public const string Host = "http://cdn.test/";

    public BuiltFolder(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public bool Signed { get; set; }

    /// <summary>The resource URL pattern of the records; "{platform}" and "{version}" are replaced.</summary>
    public string ResUrl { get; set; } = Host + "res/{platform}/{version}/";

    public static string RecordPath => $"v{AppVersion}/{AppSetting.VersionFile}";

    /// <summary>The folder a platform's version is built into.</summary>
    public string FolderOf(string platform, int version) => new Uri(UrlOf(platform, version)).AbsolutePath.Trim('/');

    /// <summary>A stand-in signature of <paramref name="bytes"/>.</summary>
    public static byte[] Sign(byte[] bytes) => Encoding.UTF8.GetBytes("sig " + MD5Utils.MD5ByteFile(bytes));

    /// <summary>
    /// Writes resource version <paramref name="version"/> for every platform: the files (name to text; each platform
    /// also gets a manifest file named after it), the lists and one version record naming them all.
    /// </summary>
    public void Build(int version, IReadOnlyDictionary<string, string> files, params string[] platforms)
    {
        var records = new List<VersionInfo>();
        foreach (string platform in platforms)
        {
            var bytes = files.ToDictionary(f => f.Key, f => Encoding.UTF8.GetBytes(f.Value), StringComparer.Ordinal);
            bytes[platform] = Encoding.UTF8.GetBytes($"manifest of {platform} r{version}");
            string folder = FolderOf(platform, version);
            foreach ((string file, byte[] data) in bytes)
            {
                Write(folder + "/" + file, data, sign: false);
            }
            Write(folder + "/" + AppSetting.ABFiles, Encoding.UTF8.GetBytes(ResourceListWriter.Write(version, $"{platform} r{version}", bytes)), Signed);
            records.Add(new VersionInfo
            {
                Platform = platform,
                AppVersion = AppVersion,
                ResVersion = version,
                IsForcedUpdate = false,
                IsCheckVer = false,
                ResURL = UrlOf(platform, version),
                AppDownloadURL = "",
                AppDownloadURL_MC = "",
            });
        }
        Write(RecordPath, Encoding.UTF8.GetBytes(VersionRecord.ToJson(records) + "\n"), Signed);
    }

    public void Write(string relative, byte[] data, bool sign)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, data);
        if (sign)
        {
            File.WriteAllBytes(path + ".sig", Sign(data));
        }
    }

    private string UrlOf(string platform, int version) =>
        ResUrl.Replace("{platform}", platform, StringComparison.Ordinal).Replace("{version}", version.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
