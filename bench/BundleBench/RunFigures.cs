namespace BundleBench;

/// <summary>What one measured load of the 1,000 assets took, and where its time went.</summary>
internal sealed class RunFigures
{
    public string Mode { get; init; }

    /// <summary>From issuing the first load to the last asset being there (the manifest excluded).</summary>
    public double TotalMs { get; set; }

    /// <summary>Starting the loader and loading the manifest bundle (bundle paths only).</summary>
    public double ManifestMs { get; set; }

    /// <summary>Issuing the 1,000 load calls, before the first frame.</summary>
    public double IssueMs { get; set; }

    public int Frames { get; set; }

    /// <summary>Time until every bundle (and dependency) was open; 0 when not tracked.</summary>
    public double AllOpenMs { get; set; }

    public int AllOpenFrames { get; set; }

    /// <summary>Main-thread time inside frames, by part of the frame.</summary>
    public double UpdatesMs { get; set; }

    public double ContinuationsMs { get; set; }

    public double LayoutMs { get; set; }

    public double RenderMs { get; set; }

    /// <summary>End-of-frame continuations and deferred destroys.</summary>
    public double RestOfFrameMs { get; set; }

    /// <summary>Wall time between frames, the main thread waiting for the thread pool's reads and checks.</summary>
    public double BetweenFramesMs { get; set; }

    public int Loaded { get; set; }

    public int Failed { get; set; }

    public int ErrorLines { get; set; }

    public string FirstError { get; set; }

    public double AllocatedMb { get; set; }

    public int Gen0 { get; set; }

    public int Gen2 { get; set; }

    /// <summary>Direct read only: time by step (reads, PNG decode, template read, ...), largest first.</summary>
    public Dictionary<string, double> StepMs { get; } = new();

    public double PerAssetUs(int count) => TotalMs * 1000.0 / count;
}
