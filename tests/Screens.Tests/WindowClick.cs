using System.Diagnostics;

namespace Screens.Tests;

/// <summary>A real mouse click (or drag, or other xdotool steps) sent to a window through the X server, running beside the frame loop.</summary>
internal sealed class WindowClick
{
    private readonly Process _process;

    private WindowClick(string commands)
    {
        _process = Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", commands }) { RedirectStandardError = true, RedirectStandardOutput = true })
            ?? throw new InvalidOperationException("xdotool could not be started");
    }

    /// <summary>Clicks window pixel (<paramref name="x"/>, <paramref name="y"/>) from its top-left corner in the window titled <paramref name="title"/>.</summary>
    public static WindowClick At(string title, int x, int y) => new(Focus(title) +
        $"xdotool mousemove --window $id --sync {x} {y} && sleep 0.15 && xdotool mousedown 1 && sleep 0.1 && xdotool mouseup 1");

    /// <summary>Presses at one window pixel, moves in steps to another and releases there.</summary>
    public static WindowClick Drag(string title, int x0, int y0, int x1, int y1, int steps = 8)
    {
        string moves = string.Join(" && ", Enumerable.Range(1, steps).Select(i =>
            $"xdotool mousemove --window $id --sync {x0 + (x1 - x0) * i / steps} {y0 + (y1 - y0) * i / steps} && sleep 0.03"));
        return new(Focus(title) + $"xdotool mousemove --window $id --sync {x0} {y0} && sleep 0.15 && xdotool mousedown 1 && sleep 0.1 && {moves} && sleep 0.1 && xdotool mouseup 1");
    }

    /// <summary>
    /// Runs a shell command line of xdotool steps once the window titled <paramref name="title"/> is found and focused;
    /// <c>$id</c> is its window id.
    /// </summary>
    public static WindowClick Script(string title, string commands) => new(Focus(title) + commands);

    public bool Done => _process.HasExited;

    /// <summary>The exit code once done; 0 when every step worked.</summary>
    public int ExitCode => _process.ExitCode;

    public string Output => _process.StandardOutput.ReadToEnd() + _process.StandardError.ReadToEnd();

    private static string Focus(string title) =>
        $"id=$(xdotool search --sync --name '{title}' | head -n1); xdotool windowfocus --sync $id && sleep 0.2 && ";
}
