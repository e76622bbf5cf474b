namespace Engine.Typography;

/// <summary>Where a face of the font fallback chain came from.</summary>
public enum FontSource
{
    /// <summary>A font asset given to a text directly.</summary>
    Asset,

    /// <summary>A path from the settings (<see cref="FontLibrary.ConfiguredPaths"/>).</summary>
    Configured,

    /// <summary>The fonts folder packaged with the application.</summary>
    Packaged,

    /// <summary>A font installed on the system, found with fontconfig or by scanning the font folders.</summary>
    System,

    /// <summary>The small bitmap font built into the engine, used when nothing else is available.</summary>
    Builtin,
}
