using Engine.Desktop;

namespace Screens.Tests;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when no display is available or a
/// command-line tool it drives the window with is not installed.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private string _requiredTool;

    public DisplayFactAttribute()
    {
        if (!DesktopHost.IsDisplayAvailable)
        {
            Skip = "no display (DISPLAY / WAYLAND_DISPLAY unset): run under xvfb-run";
        }
    }

    /// <summary>A program that must be on the PATH, such as xdotool.</summary>
    public string RequiredTool
    {
        get => _requiredTool;
        set
        {
            _requiredTool = value;
            if (Skip == null && !OnPath(value))
            {
                Skip = $"{value} is not installed";
            }
        }
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
