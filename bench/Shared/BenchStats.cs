using System.Globalization;
using System.Numerics;

namespace Brindlewick.Bench;

/// <summary>The figures and the option values every benchmark reads the same way (this file is linked into each bench project).</summary>
internal static class BenchStats
{
    /// <summary>The median: the middle value, or the mean of the two middle ones for an even count; NaN when there is none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0..100); NaN when there are no samples.</summary>
    public static double Percentile(IEnumerable<double> samples, double p)
    {
        double[] sorted = samples.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The positive whole number at <paramref name="i"/>, the value of the option before it.</summary>
    /// <exception cref="ArgumentException">There is no value, or it is not a positive whole number.</exception>
    public static T Positive<T>(string[] args, int i) where T : IBinaryInteger<T> =>
        i < args.Length && T.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out T value) && value > T.Zero
            ? value
            : throw new ArgumentException($"{args[i - 1]} takes a positive whole number");
}
