using System.Globalization;
using System.Text;
using CSF;
using Engine.Net;

namespace Brindlewick.App;

/// <summary>
/// Records, for every headless frame, when it started, how long the main thread spent in it and the state of
/// the update's download slots, and writes them as a text table (the --frame-stats option, used by the
/// update benchmark).
/// </summary>
internal sealed class FrameStatsRecorder
{
    private readonly string _path;
    private readonly List<Row> _rows = new(4096);
    private readonly Dictionary<ABDownLoad, WebRequest> _lastRequest = new();

    public FrameStatsRecorder(string path)
    {
        _path = path;
    }

    /// <summary>Notes one frame: its start and its length in milliseconds since the run began.</summary>
    public void Add(int frame, double startMs, double tickMs)
    {
        int slots = 0, inFlight = 0, starts = 0;
        IReadOnlyList<ABDownLoad> downloads = Mgr.VersionCheck?.DownloadSlots;
        if (downloads != null)
        {
            slots = downloads.Count;
            for (int i = 0; i < downloads.Count; i++)
            {
                WebRequest request = downloads[i].request;
                if (request != null && !request.IsDone)
                {
                    inFlight++;
                }
                if (request != null && (!_lastRequest.TryGetValue(downloads[i], out WebRequest last) || last != request))
                {
                    starts++;
                    _lastRequest[downloads[i]] = request;
                }
            }
        }
        _rows.Add(new Row(frame, startMs, tickMs, slots, inFlight, starts));
    }

    /// <summary>Writes the table, then the process's peak resident memory where the system reports it.</summary>
    public void Write()
    {
        var text = new StringBuilder(_rows.Count * 40);
        text.Append("# frame start_ms tick_ms slots in_flight starts\n");
        foreach (Row row in _rows)
        {
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{row.Frame} {row.StartMs:0.000} {row.TickMs:0.000} {row.Slots} {row.InFlight} {row.Starts}\n"));
        }
        string peak = PeakResident();
        if (peak != null)
        {
            text.Append("# VmHWM ").Append(peak).Append('\n');
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        Directory.CreateDirectory(folder);
        File.WriteAllText(_path, text.ToString());
    }

    private static string PeakResident()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return null;
        }
        foreach (string line in File.ReadLines(status))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return line["VmHWM:".Length..].Trim();
            }
        }
        return null;
    }

    private readonly record struct Row(int Frame, double StartMs, double TickMs, int Slots, int InFlight, int Starts);
}
