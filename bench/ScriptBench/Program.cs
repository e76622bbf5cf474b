/*
 * Command-line entry for the script benchmarks, which also serves as the entry of a child mode
 * handled by StartupBench. In normal use it parses the options, prints the runtime and machine,
 * then runs the call benchmark and the start-up benchmark, or just the one chosen with --only.
 * Their return codes are merged into the exit code, while bad arguments end with 2 before anything
 * is measured.
 */
using static Brindlewick.Bench.BenchStats;

namespace ScriptBench;

public static class Program
{
    private const string Usage = """
        ScriptBench: the per-frame script call cost and the start-up time to the script's start entry.

          ScriptBench [--calls N] [--rounds R] [--repeats K] [--only calls|startup] [--no-app] [--r2r]

          --calls N     calls per measured round of each fast path (default 10000000)
          --rounds R    measured rounds per path; the median is reported (default 5)
          --repeats K   cold/warm start-up pairs; the median is reported (default 3)
          --only WHAT   run only the call benchmark or only the start-up benchmark
          --no-app      start-up: measure the script host part only, not the app's whole chain
          --r2r         start-up: also publish the app with ReadyToRun code and time it beside the plain build
        """;

    public static int Main(string[] args)
    {
        // Has to come before the option parsing, which would refuse the switch as an unknown
        // option. Returning here also keeps the header line out of the child's output.
        if (args.Length == 2 && args[0] == StartupBench.HostChildSwitch)
        {
            return StartupBench.HostChild(args[1]);
        }
        long calls = 10_000_000;
        int rounds = 5;
        int repeats = 3;
        // Null runs both benchmarks. The tests below compare with the opposite name, so "calls"
        // skips only the start-up part and "startup" only the calls.
        string only = null;
        bool noApp = false;
        bool readyToRun = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--calls":
                        calls = Positive<long>(args, ++i);
                        break;
                    case "--rounds":
                        rounds = Positive<int>(args, ++i);
                        break;
                    case "--repeats":
                        repeats = Positive<int>(args, ++i);
                        break;
                    case "--only":
                        // A missing value and a wrong one both end in the exception, because the
                        // length is checked before the element is read.
                        only = i + 1 < args.Length && args[i + 1] is "calls" or "startup"
                            ? args[++i]
                            : throw new ArgumentException("--only takes \"calls\" or \"startup\"");
                        break;
                    case "--no-app":
                        noApp = true;
                        break;
                    case "--r2r":
                        readyToRun = true;
                        break;
                    case "-h" or "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"unknown option \"{args[i]}\"");
                }
            }
        }
        catch (ArgumentException ex)
        {
            // Errors and the usage text go to standard error here, while a requested --help prints
            // to standard output and returns 0.
            Console.Error.WriteLine("ScriptBench: " + ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Console.WriteLine($"ScriptBench: .NET {Environment.Version}, {Environment.ProcessorCount} cores, {Environment.OSVersion}");
        int code = 0;
        if (only != "startup")
        {
            // Combining with a bitwise or keeps a non-zero code from either benchmark, and the
            // second still runs after the first reports one. An exception, in contrast, ends the
            // program at once.
            code |= CallBench.Run(calls, rounds);
        }
        if (only != "calls")
        {
            code |= StartupBench.Run(repeats, noApp, readyToRun);
        }
        return code;
    }
}
