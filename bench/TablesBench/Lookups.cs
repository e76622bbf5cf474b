using MapEditor;

namespace TablesBench;

/// <summary>Key lookups into loaded tables, with keys drawn from the table in a fixed pseudo-random order.</summary>
public static class Lookups
{
    /// <summary>Lookups per second into the integer-keyed monster table.</summary>
    public static double Int(ConfigMgr config, int count)
    {
        int[] keys = config.dicMonster.Values.Select(m => m.id).ToArray();
        return Best(count, new MonsterLevel(config.dicMonster, keys));
    }

    /// <summary>Lookups per second into the string-keyed language table.</summary>
    public static double String(ConfigMgr config, int count)
    {
        string[] keys = config.dicLanguage.Values.Select(l => l.id).ToArray();
        return Best(count, new EnglishLength(config.dicLanguage, keys));
    }

    /// <summary>The best of three rounds of <paramref name="count"/> lookups; a struct lookup is compiled into the loop, so no call is timed with it.</summary>
    private static double Best<TLookup>(int count, TLookup lookup) where TLookup : struct, ILookup
    {
        int keys = lookup.Keys;
        double best = 0;
        for (int r = 0; r < 3; r++)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            long sum = 0;
            uint state = 2463534242;
            for (int i = 0; i < count; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                sum += lookup.Get((int)(state % (uint)keys));
            }
            best = Math.Max(best, count / watch.Elapsed.TotalSeconds);
            GC.KeepAlive(sum);
        }
        return best;
    }

    private interface ILookup
    {
        int Keys { get; }

        int Get(int index);
    }

    private readonly struct MonsterLevel(OrderedDictionary<UniqueID, MonsterConfig> table, int[] keys) : ILookup
    {
        public int Keys => keys.Length;

        public int Get(int index) => table[keys[index]].level;
    }

    private readonly struct EnglishLength(OrderedDictionary<UniqueID, LanguageConfig> table, string[] keys) : ILookup
    {
        public int Keys => keys.Length;

        public int Get(int index) => table[keys[index]].en.Length;
    }
}
