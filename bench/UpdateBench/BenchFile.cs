namespace UpdateBench;

/// <summary>One file of the benchmark's server folder: its path below the platform folder, digest and size.</summary>
internal sealed record BenchFile(string File, string Md5, long Size);
