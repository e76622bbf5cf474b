using System.Diagnostics;
using System.Globalization;

namespace TablesBench;

/// <summary>Memory of one load, measured in a child process of this program so that the two kinds do not share a heap.</summary>
public static class PeakMemory
{
    public const string Own = "loader";
    public const string Stj = "stj";

    /// <summary>Runs one load of <paramref name="kind"/> in a child process and returns its line of figures.</summary>
    public static string Measure(string kind, string folder)
    {
        string entry = typeof(PeakMemory).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath).Equals("TablesBench", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(entry);
        }
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(folder);
        using Process child = Process.Start(start)!;
        string line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return child.ExitCode == 0 ? line : $"{kind}: the child process failed ({child.ExitCode})";
    }

    /// <summary>In the child: one load, then the figures on one line.</summary>
    public static int Child(string kind, string folder)
    {
        GC.Collect();
        long before = GC.GetTotalMemory(true);
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        object kept = kind == Own ? Loaders.Own(folder) : Loaders.SystemTextJson(folder);
        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        long retained = GC.GetTotalMemory(true) - before;
        GC.KeepAlive(kept);
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        string name = kind == Own ? "ConfigMgr.readConfig x12 " : "System.Text.Json x12     ";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}  peak working set {self.PeakWorkingSet64 / 1048576.0,7:F1} MiB, allocated {allocated / 1048576.0,7:F1} MiB, retained after load {retained / 1048576.0,7:F1} MiB"));
        return 0;
    }
}
