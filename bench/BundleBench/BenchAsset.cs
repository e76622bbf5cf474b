namespace BundleBench;

/// <summary>
/// One asset the benchmark loads: the short names handed to the bundle manager, the bundle file and
/// asset name they map to, and the loose copy of the same bytes that the direct read uses.
/// </summary>
internal sealed record BenchAsset(LoadCall Call, string ShortBundle, string ShortAsset, string Bundle, string Asset, string LoosePath);
