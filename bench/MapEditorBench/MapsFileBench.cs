/*
 * Compares the editor's loading and saving of a generated maps file with System.Text.Json doing
 * equivalent work. Run builds a list of maps, writes it once through MapConfigFile, then times
 * four actions in turn: load and save through ConfigMgr, load and save through JsonSerializer. The
 * editor's save is given no list and works from what the ConfigMgr holds, so a load has to come
 * before it. At the end the editor's file must still equal the bytes first written, otherwise Run
 * throws before it prints timings.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using MapEditor;

namespace MapEditorBench;

/// <summary>
/// Loads and saves one large edited-maps file with the editor's reader and writer, and the same list with
/// System.Text.Json, interleaved, and reports the medians and their ratio.
/// </summary>
internal static class MapsFileBench
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Run(int maps, int waves, int monsters, int symbols, int runs)
    {
        // The process id keeps two benches running at once out of each other's directory. The
        // finally block deletes the whole tree, also when a run throws.
        string root = Path.Combine(Path.GetTempPath(), "bw-mapsbench-" + Environment.ProcessId);
        string client = Path.Combine(root, "game", "Client");
        var config = new ConfigMgr(client) { LogErrors = false };
        Directory.CreateDirectory(Path.GetDirectoryName(config.MapConfigPath));
        try
        {
            List<MapConfig> list = Maps(maps, waves, monsters, symbols);
            byte[] file = MapConfigFile.Format(list);
            File.WriteAllBytes(config.MapConfigPath, file);
            // A separate path, so that SaveTheirs does not overwrite the file that both loads read
            // and the final check compares.
            string other = config.MapConfigPath + ".stj";
            Console.WriteLine($"maps file: {maps} maps x {waves} waves x {monsters} monsters + {symbols} symbols = {file.Length / 1048576.0:F1} MB");

            // Warm up both paths before measuring.
            LoadOurs(config);
            LoadTheirs(config.MapConfigPath);
            SaveOurs(config);
            SaveTheirs(list, other);

            var load = (Ours: new List<double>(), Theirs: new List<double>());
            var save = (Ours: new List<double>(), Theirs: new List<double>());
            for (int run = 0; run < runs; run++)
            {
                // The four actions alternate within each run, so a drift in machine load or disk
                // speed touches all of them instead of tilting the ratio.
                load.Ours.Add(Time(() => LoadOurs(config)));
                load.Theirs.Add(Time(() => LoadTheirs(config.MapConfigPath)));
                save.Ours.Add(Time(() => SaveOurs(config)));
                save.Theirs.Add(Time(() => SaveTheirs(list, other)));
            }
            // The dictionary comes from the last load and the file from the last save. Maps gives
            // each map its own id, so a lower count means maps were lost, while the byte
            // comparison catches a changed value or order.
            int count = config.dicMapsList.Values.Sum(m => m.Count);
            if (count != maps || !File.ReadAllBytes(config.MapConfigPath).AsSpan().SequenceEqual(file))
            {
                throw new InvalidOperationException("the editor's load and save did not give back the file");
            }
            Print("load", load.Ours, load.Theirs, "read, parse, group by type and id");
            Print("save", save.Ours, save.Theirs, "format, write a temporary file, replace with backup");
            Console.WriteLine($"  goal: within 1.5 x System.Text.Json (median of {runs} interleaved runs)");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The editor's load: the whole file read, parsed and grouped into the maps by type and id.</summary>
    private static void LoadOurs(ConfigMgr config) => config.ReadMapsConfig();

    /// <summary>The same with System.Text.Json: read, deserialize the list, group by type and id.</summary>
    private static void LoadTheirs(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // JsonSerializer rejects a byte order mark at the start of a UTF-8 span, so its three
        // bytes are cut off when present.
        ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes;
        List<MapConfig> maps = JsonSerializer.Deserialize<List<MapConfig>>(json, Options);
        var grouped = new OrderedDictionary<int, OrderedDictionary<int, MapConfig>>();
        foreach (MapConfig map in maps)
        {
            if (!grouped.TryGetValue(map.type, out OrderedDictionary<int, MapConfig> ofType))
            {
                ofType = new OrderedDictionary<int, MapConfig>();
                grouped.Add(map.type, ofType);
            }
            // For a repeated id within one type the first map is kept and later ones are dropped
            // without an exception.
            ofType.TryAdd(map.id, map);
        }
    }

    private static void SaveOurs(ConfigMgr config)
    {
        if (!config.SaveMapConfig())
        {
            // Throwing keeps the duration of a failed save out of the medians.
            throw new InvalidOperationException("the save failed: " + config.LastSaveError);
        }
    }

    /// <summary>The same bytes' worth with System.Text.Json: serialize, the mark and the line end, through the same safe writer.</summary>
    private static void SaveTheirs(List<MapConfig> maps, string path)
    {
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(maps, Options);
        byte[] bytes = [.. Encoding.UTF8.Preamble, .. json, .. Encoding.UTF8.GetBytes(Environment.NewLine)];
        MapConfigFile.Write(path, bytes);
    }

    private static List<MapConfig> Maps(int count, int waves, int monsters, int symbols)
    {
        var maps = new List<MapConfig>(count);
        int[] types = { 1, 2, 3, 11 };
        for (int i = 0; i < count; i++)
        {
            // The integer division cuts the list into consecutive blocks, one per type: with 2000
            // maps, 0 to 499 get type 1, 500 to 999 type 2, and 1999 gives 7996 / 2000 = 3, the
            // last entry. Grouping by type in first-seen order therefore keeps the list's order.
            var map = new MapConfig { id = 10000 + i, type = types[i * types.Length / count], monster = new List<List<MapMonster>>(), symbols = new List<MapSymbol>() };
            for (int w = 0; w < waves; w++)
            {
                var wave = new List<MapMonster>();
                for (int m = 0; m < monsters; m++)
                {
                    // The place stays within 0 to 20 and moves by 3 per monster, so places repeat
                    // within a wave from the eighth monster on: m = 7 gives 21 + w, the same cell
                    // as m = 0.
                    wave.Add(new MapMonster { mId = 1000000 + i * 10 + m, place = (m * 3 + w) % 21, size = 1 + m % 2, haloSize = 1 + m % 2, offX = m - 3, offY = w - 2 });
                }
                map.monster.Add(wave);
            }
            for (int s = 0; s < symbols; s++)
            {
                int state = s % 4;
                // The stack is 0 exactly when the state is 0, otherwise 1 to 5: s = 4 gives state
                // 0 and stack 0, s = 7 gives state 3 and stack 3.
                map.symbols.Add(new MapSymbol { index = s % 63, type = 1 + s % 11, state = state, stack = state == 0 ? 0 : 1 + s % 5 });
            }
            maps.Add(map);
        }
        return maps;
    }

    private static double Time(Action action)
    {
        // Garbage left by the previous action is collected first, so that its cost does not fall
        // into this measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Print(string what, List<double> ours, List<double> theirs, string detail)
    {
        double a = Median(ours), b = Median(theirs);
        Console.WriteLine($"  {what}: editor {a,8:F1} ms   System.Text.Json {b,8:F1} ms   ratio {a / b,5:F2}   ({detail})");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // For an even count this is the upper of the two middle values: with four runs, index 2.
        // An empty list throws, so at least one run is needed.
        return sorted[sorted.Count / 2];
    }
}
