using MapEditor;

namespace TablesBench;

/// <summary>Key lookups into loaded tables, with keys drawn from the table in a fixed pseudo-random order.</summary>
public static class Lookups
{
    public static double Int(ConfigMgr config, int count)
    {
        int[] keys = config.dicMonster.Values.Select(m => m.id).ToArray();
        return Best(() =>
        {
            long sum = 0;
            uint state = 2463534242;
            for (int i = 0; i < count; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                sum += config.dicMonster[keys[state % (uint)keys.Length]].level;
            }
            return sum;
        }, count);
    }

    public static double String(ConfigMgr config, int count)
    {
        string[] keys = config.dicLanguage.Values.Select(l => l.id).ToArray();
        return Best(() =>
        {
            long sum = 0;
            uint state = 2463534242;
            for (int i = 0; i < count; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                sum += config.dicLanguage[keys[state % (uint)keys.Length]].en.Length;
            }
            return sum;
        }, count);
    }

    private static double Best(Func<long> round, int count)
    {
        double best = 0;
        for (int r = 0; r < 3; r++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            long sum = round();
            double perSecond = count / watch.Elapsed.TotalSeconds;
            GC.KeepAlive(sum);
            best = Math.Max(best, perSecond);
        }
        return best;
    }
}
