using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace UpdateBench;

/// <summary>
/// The benchmark's resource server folder: 300 files of pseudo-random bytes whose sizes run from 50 KB to 3 MB
/// and add up to exactly 150 MB, under "v&lt;app version&gt;/Linux/", with the remote list (short form, as the build
/// tools write it) and the version record. Everything but the version record's port is the same on every run.
/// </summary>
internal sealed class BenchServerFolder
{
    public const string Platform = "Linux";
    public const int FileCount = 300;
    public const long TotalBytes = 150L * 1048576;
    public const int MinBytes = 50 * 1024;
    public const int MaxBytes = 3 * 1048576;

    /// <summary>Resource version of the remote list: above any packaged list, so the server's list is compared.</summary>
    public const int ResVersion = 900001;

    private const string ListHeaderText = "update benchmark";

    public BenchServerFolder(string root, string appVersion)
    {
        Root = root;
        AppVersion = appVersion;
    }

    /// <summary>The memory scenario's folder: <paramref name="count"/> files of <paramref name="size"/> bytes each instead of the 300-file mix.</summary>
    public BenchServerFolder(string root, string appVersion, int count, int size) : this(root, appVersion)
    {
        _uniformCount = count;
        _uniformSize = size;
    }

    private readonly int _uniformCount;
    private readonly int _uniformSize;

    public string Root { get; }

    public string AppVersion { get; }

    public string VersionDir => Path.Combine(Root, "v" + AppVersion);

    public string PlatformDir => Path.Combine(VersionDir, Platform);

    public IReadOnlyList<BenchFile> Files { get; private set; } = Array.Empty<BenchFile>();

    /// <summary>The URL path of a platform file below the server's base URL (no leading "/").</summary>
    public string RelativeUrl(string file) => $"v{AppVersion}/{Platform}/{file}";

    /// <summary>
    /// Writes the files (skipping those already present with the right size) and the remote list; returns the
    /// number of files written.
    /// </summary>
    public int Generate()
    {
        Directory.CreateDirectory(PlatformDir);
        int[] sizes = _uniformCount > 0 ? Enumerable.Repeat(_uniformSize, _uniformCount).ToArray() : Sizes();
        var files = new List<BenchFile>(sizes.Length);
        int written = 0;
        var list = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{ResVersion}|{ListHeaderText}\n"));
        for (int i = 0; i < sizes.Length; i++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"bench/pack{i % 12:00}/res{i:000}.bundle");
            byte[] data = Content(i, sizes[i]);
            string path = Path.Combine(PlatformDir, name);
            string md5 = Convert.ToHexStringLower(MD5.HashData(data));
            if (!SameFile(path, data.Length, md5))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllBytes(path, data);
                written++;
            }
            files.Add(new BenchFile(name, md5, data.Length));
            list.Append(name).Append('|').Append(md5).Append('|').Append(data.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        WriteSigned(Path.Combine(PlatformDir, "ABFiles.txt"), list.ToString());
        Files = files;
        return written;
    }

    /// <summary>
    /// Writes a version record or list and its signature beside it, made with the developer's per-user key:
    /// the key the app's build writes into its settings.
    /// </summary>
    public static void WriteSigned(string path, string text)
    {
        CSF.ScriptKeyPair keys = CSF.ScriptSigner.LoadOrCreateKeyPair(CSF.ScriptSigner.DefaultKeyFolder);
        File.WriteAllText(path, text);
        File.WriteAllText(path + ".sig", CSF.ScriptSigner.Sign(keys.PrivateKeyPem, System.Text.Encoding.UTF8.GetBytes(text)) + "\n");
    }

    /// <summary>Writes "Version.txt" with this platform's record pointing its resource URL at <paramref name="baseUrl"/>.</summary>
    public void PublishVersion(string baseUrl)
    {
        string resUrl = baseUrl + RelativeUrl(string.Empty);
        WriteSigned(Path.Combine(VersionDir, "Version.txt"), $$"""
            [
              { "Platform": "{{Platform}}", "AppVersion": "{{AppVersion}}", "ResVersion": {{ResVersion}}, "IsForcedUpdate": false,
                "IsCheckVer": true, "ResURL": "{{resUrl}}", "AppDownloadURL": "", "AppDownloadURL_MC": "" }
            ]

            """);
    }

    /// <summary>
    /// File sizes on a skewed logarithmic scale between the bounds (many small files, a few large ones, as in a
    /// game's bundles), scaled so that they add up to <see cref="TotalBytes"/> exactly; one file sits on each bound.
    /// </summary>
    public static int[] Sizes()
    {
        var random = new SplitMix(20251223);
        double[] u = new double[FileCount];
        for (int i = 0; i < FileCount; i++)
        {
            u[i] = random.NextDouble();
        }
        u[17] = 0;
        u[211] = 1;
        double logMin = Math.Log(MinBytes), logMax = Math.Log(MaxBytes);
        long Sum(double k, int[] into)
        {
            long sum = 0;
            for (int i = 0; i < FileCount; i++)
            {
                into[i] = (int)Math.Round(Math.Exp(logMin + (logMax - logMin) * Math.Pow(u[i], k)));
                sum += into[i];
            }
            return sum;
        }
        int[] sizes = new int[FileCount];
        double low = 0.5, high = 8;
        for (int step = 0; step < 100; step++)
        {
            double mid = (low + high) / 2;
            if (Sum(mid, sizes) > TotalBytes)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        long rest = TotalBytes - Sum(high, sizes);
        // Spread the rounding remainder over the files strictly inside the bounds.
        for (int i = 0; rest != 0; i = (i + 1) % FileCount)
        {
            int sign = Math.Sign(rest);
            if (sizes[i] + sign > MinBytes && sizes[i] + sign < MaxBytes)
            {
                sizes[i] += sign;
                rest -= sign;
            }
        }
        return sizes;
    }

    private static bool SameFile(string path, long length, string md5)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != length)
        {
            return false;
        }
        using FileStream stream = info.OpenRead();
        return Convert.ToHexStringLower(MD5.HashData(stream)) == md5;
    }

    private static byte[] Content(int index, int size)
    {
        byte[] data = new byte[size];
        var random = new SplitMix(0x9E3779B97F4A7C15UL ^ (ulong)index);
        Span<byte> bytes = data;
        while (bytes.Length >= 8)
        {
            BitConverter.TryWriteBytes(bytes, random.Next());
            bytes = bytes[8..];
        }
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)random.Next();
        }
        return data;
    }

    /// <summary>A small fixed pseudo-random generator, so the folder is the same on every machine and runtime.</summary>
    private struct SplitMix
    {
        private ulong _state;

        public SplitMix(ulong seed)
        {
            _state = seed;
        }

        public ulong Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
    }
}
