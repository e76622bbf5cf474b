using System.Globalization;
using Brindlewick.Bench;

namespace UpdateBench;

/// <summary>
/// The app's --frame-stats table read back: one row per headless frame (start, main-thread time, download slots,
/// requests in flight, slot starts) and the process's own peak resident memory at exit.
/// </summary>
internal sealed class FrameStats
{
    private FrameStats(IReadOnlyList<FrameRow> rows, long peakKb)
    {
        Rows = rows;
        PeakKb = peakKb;
        Download = rows.Where(r => r.Slots > 0).ToArray();
    }

    public IReadOnlyList<FrameRow> Rows { get; }

    /// <summary>The frames during which the download loop had slots.</summary>
    public IReadOnlyList<FrameRow> Download { get; }

    /// <summary>VmHWM written by the app at exit, in KiB; 0 when it was not written.</summary>
    public long PeakKb { get; }

    public int Starts => Download.Sum(r => r.Starts);

    /// <summary>Wall time from the start of the first download frame to the end of the last.</summary>
    public TimeSpan DownloadWall => Download.Count == 0
        ? TimeSpan.Zero
        : TimeSpan.FromMilliseconds(Download[^1].StartMs + Download[^1].TickMs - Download[0].StartMs);

    public static FrameStats Read(string path)
    {
        var rows = new List<FrameRow>();
        long peak = 0;
        foreach (string line in File.ReadLines(path))
        {
            if (line.StartsWith("# VmHWM ", StringComparison.Ordinal))
            {
                peak = ChildProcess.ParseKb(line["# VmHWM ".Length..]);
                continue;
            }
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            string[] f = line.Split(' ');
            if (f.Length != 6)
            {
                throw new FormatException($"{path}: unexpected frame line \"{line}\"");
            }
            rows.Add(new FrameRow(
                int.Parse(f[0], CultureInfo.InvariantCulture),
                double.Parse(f[1], CultureInfo.InvariantCulture),
                double.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture),
                int.Parse(f[4], CultureInfo.InvariantCulture),
                int.Parse(f[5], CultureInfo.InvariantCulture)));
        }
        return new FrameStats(rows, peak);
    }

    /// <summary>Nearest-rank percentile of the main-thread frame times of <paramref name="rows"/>, in milliseconds.</summary>
    public static double Percentile(IReadOnlyList<FrameRow> rows, double p) => BenchStats.Percentile(rows.Select(r => r.TickMs), p);
}
