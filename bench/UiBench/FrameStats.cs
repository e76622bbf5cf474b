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
    public double Percentile(double p)
    {
        if (_samples.Count == 0)
        {
            return double.NaN;
        }
        double[] sorted = _samples.OrderBy(s => s).ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Mean => _samples.Count == 0 ? double.NaN : _samples.Average();
}
