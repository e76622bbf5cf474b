/*
 * Command-line entry that turns the options into sizes and counts and passes them to the two
 * benchmarks, the maps file first and then the drag. Parsing finishes before either starts, so a
 * bad option costs no measuring time. Bad arguments end with exit code 2, help and completed runs
 * with 0.
 */
using static Brindlewick.Bench.BenchStats;

namespace MapEditorBench;

public static class Program
{
    /// <summary>
    /// The defaults quoted here repeat the initial values in Main by hand, so the two must be
    /// changed together.
    /// </summary>
    private const string Usage = """
        MapEditorBench: the map editor's edited-maps file against System.Text.Json, and frames while dragging a monster.

          MapEditorBench [--maps N] [--waves W] [--monsters M] [--symbols S] [--runs R] [--frames F] [--only file|drag]

          --maps N      maps in the file (default 2000)
          --waves W     waves per map (default 5)
          --monsters M  monsters per wave (default 6)
          --symbols S   board symbols per map (default 40)
          --runs R      measured loads and saves of each kind, interleaved; the median is reported (default 7)
          --frames F    measured frames of the drag (default 1200)
          --only X      run only the file part or only the drag part
        """;

    public static int Main(string[] args)
    {
        int maps = 2000, waves = 5, monsters = 6, symbols = 40, runs = 7, frames = 1200;
        // Null means that both parts run; otherwise it is "file" or "drag", as the parser accepts
        // nothing else.
        string only = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--maps":
                        // The index moves to the value before the call, so the loop's own
                        // increment then goes on to the next option. A repeated option takes its
                        // last value.
                        maps = Positive<int>(args, ++i);
                        break;
                    case "--waves":
                        waves = Positive<int>(args, ++i);
                        break;
                    case "--monsters":
                        monsters = Positive<int>(args, ++i);
                        break;
                    case "--symbols":
                        symbols = Positive<int>(args, ++i);
                        break;
                    case "--runs":
                        runs = Positive<int>(args, ++i);
                        break;
                    case "--frames":
                        frames = Positive<int>(args, ++i);
                        break;
                    case "--only":
                        // The bounds check comes first, so a trailing --only reaches the exception
                        // instead of reading past the array.
                        only = i + 1 < args.Length && args[i + 1] is "file" or "drag" ? args[++i] : throw new ArgumentException("--only takes file or drag");
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        // Help ends parsing at once, but a bad option standing before it has
                        // already led to exit code 2.
                        return 0;
                    default:
                        throw new ArgumentException($"unknown option \"{args[i]}\"");
                }
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("MapEditorBench: " + ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The benchmarks run outside the try block, so their exceptions are not reported as usage
        // errors.
        if (only != "drag")
        {
            MapsFileBench.Run(maps, waves, monsters, symbols, runs);
        }
        if (only != "file")
        {
            DragFrameBench.Run(frames);
        }
        return 0;
    }
}
