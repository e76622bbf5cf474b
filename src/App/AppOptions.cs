namespace Brindlewick.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    /// <summary>The stage of <see cref="ExitWhen"/> that ends the process once the version check has completed.</summary>
    public const string ExitWhenUpdated = "updated";

    /// <summary>The stage of <see cref="ExitWhen"/> that ends the process once the game script's start entry has run.</summary>
    public const string ExitWhenStarted = "started";

    /// <summary>The stage of <see cref="ExitWhen"/> that ends the process once the game script closed the update screen and shows its first screen.</summary>
    public const string ExitWhenShown = "shown";

    public string Scene { get; set; } = AppScenes.Startup;
    public bool Editor { get; set; }
    public bool ReleaseTest { get; set; }
    public bool LocalResServerTest { get; set; }
    public bool EditorVerCheck { get; set; }
    public bool LoaddelayTest { get; set; }
    public bool ILRNotABTest { get; set; }
    public string DataDir { get; set; }
    public string Platform { get; set; }
    public string Server { get; set; }
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int CutoutTop { get; set; }
    public int CutoutBottom { get; set; }
    public string Screenshot { get; set; }
    public string FrameStats { get; set; }
    public bool Yes { get; set; }
    public string ExitWhen { get; set; }
    public string SettingsFile { get; set; }

    /// <summary>The lowest level the console shows.</summary>
    public Engine.Logging.LogLevel LogLevel { get; set; } = Engine.Logging.LogLevel.Info;

    /// <summary>--max-fps: overrides the settings' frame cap of the window when given.</summary>
    public int? MaxFps { get; set; }

    /// <summary>--update-fps: overrides the settings' engine frame rate during the resource update when given.</summary>
    public int? UpdateFps { get; set; }

    /// <summary>Draw the authoring overlay (paths, waypoints, markers) over the scene.</summary>
    public bool Gizmos { get; set; }

    /// <summary>The designer project's working directory for editor mode, the editor and the tools; null: the development workspace.</summary>
    public string Project { get; set; }
}
