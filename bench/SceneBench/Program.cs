using System.Diagnostics;
using System.Globalization;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Loop;
using Engine.Services;
using static Brindlewick.Bench.BenchStats;

namespace SceneBench;

/// <summary>
/// Frame times of the tool scenes, headless with the fixed step: the race (the whole race, start camera to the finish's
/// slow motion) and the path demo with 100 walkers, with and without the gizmo overlay; for each the camera step's own cost.
/// </summary>
internal static class Program
{
    private const double GoalP99Ms = 4.0;

    private static int Main(string[] args)
    {
        int walkers = 100;
        int frames = 1200;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--walkers" && int.TryParse(args[i + 1], out int w) && w > 0)
            {
                walkers = w;
            }
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f > 0)
            {
                frames = f;
            }
        }
        // One race and one path demo unmeasured first, so that the measured runs do not pay for compiling their code.
        Run(null, 3000, Race);
        Run(null, 300, () =>
        {
            PathDemoScene.Build(walkers);
            return () => false;
        });
        Console.WriteLine("headless, per frame (ms)             p50     p99    mean     max | camera step p50    p99 (us) | gen0 GCs");
        bool met = true;
        // The race runs until the winner has crossed the line and the slow motion is over (at most 3,000 frames, 50 s of game time).
        met &= Run("Race (8 horses, 5 cameras)", 3000, Race);
        met &= Run($"Path demo ({walkers} walkers)", frames, () =>
        {
            PathDemoScene.Build(walkers);
            return () => false;
        });
        // The authoring overlay on top: a development view, outside the goal.
        Run($"Path demo ({walkers}), gizmos", frames, () =>
        {
            Engine.Gizmos.Gizmos.Enabled = true;
            PathDemoScene.Build(walkers);
            return () => false;
        });
        Console.WriteLine(met ? $"goal met: the race and the path demo under {GoalP99Ms} ms p99" : $"goal missed: the race or the path demo at or over {GoalP99Ms} ms p99");
        return 0;
    }

    /// <summary>The race, seeded: done once the winner crossed the line and the slow motion is over.</summary>
    private static Func<bool> Race()
    {
        SceneTest.RandomSource = () => new Random(2024);
        SceneTest race = RaceScene.Build();
        return () => race.Finished;
    }

    /// <summary>Builds a scene in a fresh host, settles 60 frames, then times up to <paramref name="frames"/> frames (or until the scene says it is done); a run without a name is not reported.</summary>
    private static bool Run(string name, int frames, Func<Func<bool>> build)
    {
        ShellState.Reset();
        using var headless = new HeadlessHost(new EngineHostOptions());
        Screen.SetSize(960, 540);
        Func<bool> done = null;
        headless.Host.Scenes.Register("bench", _ => done = build());
        headless.Host.Scenes.Load("bench");
        headless.Frames(60);
        var frameMs = new List<double>(frames);
        var cameraUs = new List<double>(frames);
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames && !done(); i++)
        {
            long start = Stopwatch.GetTimestamp();
            headless.Host.Loop.Tick(headless.Step);
            frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            cameraUs.Add(headless.Host.Cameras.LastStepSeconds * 1e6);
        }
        collections = GC.CollectionCount(0) - collections;
        double p99 = Percentile(frameMs, 99);
        Time.TimeScale = 1f;
        if (name == null)
        {
            return true;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-34} {Percentile(frameMs, 50),6:0.00}  {p99,6:0.00}  {frameMs.Average(),6:0.00}  {frameMs.Max(),6:0.00} |           {Percentile(cameraUs, 50),6:0.0} {Percentile(cameraUs, 99),6:0.0}      | {collections,8}   ({frameMs.Count} frames)"));
        return p99 < GoalP99Ms;
    }
}
