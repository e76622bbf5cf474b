/*
 * Collects one value per frame and summarises them on demand, leaving percentiles to BenchStats.
 */
using Brindlewick.Bench;

namespace UiBench;

/// <summary>Per-frame samples in milliseconds, summarised as percentiles.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _samples;

    public FrameStats(int capacity = 0)
    {
        _samples = new List<double>(capacity);
    }

    public int Count => _samples.Count;

    public void Add(double milliseconds) => _samples.Add(milliseconds);

    /// <summary>The nearest-rank percentile (0..100).</summary>
    public double Percentile(double p) => BenchStats.Percentile(_samples, p);

    /// <summary>
    /// Average throws on an empty list, so a run without samples gives NaN instead.
    /// </summary>
    public double Mean => _samples.Count == 0 ? double.NaN : _samples.Average();
}
