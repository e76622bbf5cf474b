using Engine.Desktop;

namespace Screens.Tests;

/// <summary>A theory that needs a real window: skipped, with the reason, when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.IsDisplayAvailable)
        {
            Skip = "no display (DISPLAY / WAYLAND_DISPLAY unset): run under xvfb-run";
        }
    }
}
