/*
 * Runs the benchmark from the command line and prints its tables and verdict. Main parses the
 * options, runs the headless scenarios, the skeletons and, if asked, the window, and combines
 * their results into one line. RunHeadless and RunSkeletons each set up a host with three
 * PhaseMarkers and hand both to MeasureFrames, whose result Row prints. RunDesktop alternates
 * RunEngineWindow with a SpriteBatchScene fed by the draw list captured there, and compares the
 * two. Exit code 2 means a bad argument or no display; a missed goal shows only in the printed
 * text.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Services;
using Brindlewick.Bench;

namespace UiBench;

/// <summary>
/// The UI benchmark: a 1080 x 1920 canvas of 2,000 images from one atlas and 500 text labels.
/// Headless, it times every phase of the frame (update, layout and mesh rebuild, draw-list build)
/// for a static canvas, a tenth of it changing each frame, and all of it changing; with
/// <c>--desktop</c> it also times whole frames drawn by the MonoGame window.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Compared strictly with the 99th percentile of the whole frame in the headless and skeleton
    /// runs; the window run is judged by its ratio to SpriteBatch instead.
    /// </summary>
    private const double GoalP99Ms = 5.0;

    /// <summary>
    /// The columns line up with the field widths in Row, so change the two together.
    /// </summary>
    private const string TableHeader = "headless, per frame (ms)     p50     p99    mean | p99 of: update  layout drawlist | draw calls  min.runs  vertices  gen0 GCs  KB/frame";

    private static int Main(string[] args)
    {
        int frames = 600;
        bool desktop = false;
        int rounds = 3;
        bool skeletonsOnly = false;
        ChurnMode? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guards reject a missing, non-numeric or non-positive value, and the option
                // then falls through to the default case: "--frames 0" ends with exit code 2. This
                // keeps frames above zero, which the division in MeasureFrames needs. The extra
                // i++ skips the value just read.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    frames = n;
                    i++;
                    break;
                // The skeletons are not a ChurnMode, so this name has its own case and sets a flag
                // instead of the mode filter.
                case "--scenario" when i + 1 < args.Length && args[i + 1].Equals("skeletons", StringComparison.OrdinalIgnoreCase):
                    skeletonsOnly = true;
                    i++;
                    break;
                case "--scenario" when i + 1 < args.Length && Enum.TryParse(args[i + 1], true, out ChurnMode mode):
                    only = mode;
                    i++;
                    break;
                case "--desktop":
                    desktop = true;
                    break;
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int r) && r > 0:
                    rounds = r;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: UiBench [--frames N] [--scenario static|tenth|all|skeletons] [--desktop [--rounds N]]");
                    Console.WriteLine("  --frames N   frames measured per scenario (default 600)");
                    Console.WriteLine("  --scenario S headless scenario to run alone (for profiling); all four by default");
                    Console.WriteLine("  --desktop    also time frames drawn in a window against a plain SpriteBatch (needs a display, e.g. xvfb-run)");
                    Console.WriteLine("  --rounds N   window rounds, each the engine's window then the SpriteBatch's (default 3)");
                    return 0;
                default:
                    Console.Error.WriteLine($"UiBench: unknown argument \"{args[i]}\" (see --help)");
                    return 2;
            }
        }

        Console.WriteLine($"UI bench: {BenchScene.ImageCount} images (one atlas) + {BenchScene.LabelCount} text labels, 1080 x 1920, {frames} frames per scenario");
        Console.WriteLine($"  and {SkeletonBenchScene.SkeletonCount} skeleton graphics of {SkeletonBenchScene.BoneCount} bones and {SkeletonBenchScene.SlotCount} slots, all animating, on one canvas");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger attached" : "no debugger")}");
        Console.WriteLine($"goal: p99 < {GoalP99Ms} ms per frame; no bytes allocated per frame when static or a tenth changes; one draw call per run of same-texture, same-clip graphics;");
        Console.WriteLine("      in the window (--desktop) a static frame's CPU at or below a plain SpriteBatch's for the same scene");
        Console.WriteLine();
        // With "--scenario skeletons" the left side is true, so RunHeadless is skipped and the
        // verdict starts as met.
        bool met = skeletonsOnly || RunHeadless(frames, only);
        if (only == null)
        {
            // The &= operator evaluates its right side even when met is already false, so an
            // earlier miss doesn't stop this run. The header is asked for only when RunHeadless
            // hasn't printed it.
            met &= RunSkeletons(frames, header: skeletonsOnly);
        }
        if (desktop)
        {
            // Checked after the headless scenarios, so their figures are already printed when a
            // missing display ends the program.
            if (!DesktopHost.IsDisplayAvailable)
            {
                Console.Error.WriteLine("UiBench: --desktop needs a display; run under xvfb-run -a");
                return 2;
            }
            met &= RunDesktop(frames, rounds);
        }
        Console.WriteLine();
        Console.WriteLine(met ? "result: goal met" : "result: goal MISSED");
        return 0;
    }

    private static bool RunHeadless(int frames, ChurnMode? only)
    {
        using var headless = new HeadlessHost(new EngineHostOptions());
        EngineHost host = headless.Host;
        Screen.SetSize(1080, 1920);
        host.Scenes.Register("bench", _ => { });
        host.Scenes.Load("bench");

        // One stopwatch covers both steps: the time after construction is subtracted from the time
        // after the first frame.
        var build = Stopwatch.StartNew();
        var scene = new BenchScene();
        Churn churn = new SceneObject("Churn").AddComponent<Churn>();
        churn.Scene = scene;
        double construct = build.Elapsed.TotalMilliseconds;
        headless.Frames(1);
        double firstFrame = build.Elapsed.TotalMilliseconds - construct;
        Console.WriteLine($"build: objects {construct:0.0} ms, first frame (layout, meshes, glyphs) {firstFrame:0.0} ms");

        // The markers join after the first frame and note when the tween, layout and render phases
        // end. Each must come after the engine's systems of its phase, or that phase's work would
        // be charged to the next one.
        var tweens = new PhaseMarker();
        var layout = new PhaseMarker();
        var render = new PhaseMarker();
        host.Loop.AddSystem(FramePhase.Tweens, tweens);
        host.Loop.AddSystem(FramePhase.Layout, layout);
        host.Loop.AddSystem(FramePhase.Render, render);
        // Churn.Mode still has its default, Static, so these frames settle the unchanged canvas
        // before anything is measured.
        headless.Frames(120);

        int minimum = scene.MinimumDrawCalls();
        bool met = true;
        Console.WriteLine();
        Console.WriteLine(TableHeader);
        foreach (ChurnMode mode in Enum.GetValues<ChurnMode>().Where(m => only == null || m == only))
        {
            churn.Mode = mode;
            // Lets the new mode settle outside the measurement. Churn builds its whole table of
            // label texts on the first change of a label, and without these frames that allocation
            // would count against the mode's zero-byte goal.
            headless.Frames(30);
            Measured m = MeasureFrames(headless, tweens, layout, render, frames);
            // Counted after the measured frames, so the strings, arrays and boxed keys of the
            // count stay out of the timings and allocations.
            int runs = scene.MinimumDrawCalls();
            Console.WriteLine(Row(mode.ToString(), m, runs));
            int maxCalls = m.MaxCalls;
            // The goal is exactly zero on average: a single 24-byte object in 600 frames gives
            // 0.04 and misses, although the text then shows 0 B. The All mode is exempt.
            bool allocationMet = mode == ChurnMode.All || m.BytesPerFrame == 0;
            string allocationGoal = mode == ChurnMode.All ? "" : $"; 0 bytes per frame: {(allocationMet ? "met" : "MISSED")} ({m.BytesPerFrame:0.#} B)";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    goal p99 < {GoalP99Ms} ms: {(m.Total.Percentile(99) < GoalP99Ms ? "met" : "MISSED")}{allocationGoal}"));
            // A mode passes only if time, draw calls and allocation all hold, with the worst
            // frame's draw calls set against the runs; one failing mode makes the whole result
            // false.
            met &= m.Total.Percentile(99) < GoalP99Ms && maxCalls <= runs && allocationMet;
        }
        Console.WriteLine($"  (min.runs at the start: {minimum}; draw calls must not exceed the runs)");
        return met;
    }

    /// <summary>The skeleton scenario: a fresh host with the 300 animating skeleton graphics, measured like the UI scenarios.</summary>
    private static bool RunSkeletons(int frames, bool header)
    {
        if (header)
        {
            Console.WriteLine(TableHeader);
        }
        using var headless = new HeadlessHost(new EngineHostOptions());
        Screen.SetSize(1080, 1920);
        headless.Host.Scenes.Register("skeletons", _ => { });
        headless.Host.Scenes.Load("skeletons");
        var scene = new SkeletonBenchScene();
        var tweens = new PhaseMarker();
        var layout = new PhaseMarker();
        var render = new PhaseMarker();
        headless.Host.Loop.AddSystem(FramePhase.Tweens, tweens);
        headless.Host.Loop.AddSystem(FramePhase.Layout, layout);
        headless.Host.Loop.AddSystem(FramePhase.Render, render);
        // Settle: every mesh built, every list at its size; then one more loop of the animation.
        headless.Frames(150);
        Measured m = MeasureFrames(headless, tweens, layout, render, frames);
        // The 1 fills the minimum-runs column; draw calls aren't part of this scenario's verdict.
        Console.WriteLine(Row($"Skeletons {SkeletonBenchScene.SkeletonCount}x{SkeletonBenchScene.BoneCount}b", m, 1));
        // Guards against a fast result from graphics that stand still. The first skeleton starts
        // at time 0, so it passes only after its track has advanced by more than 2 s, which is
        // over one and a half loops of 1.2 s.
        bool moved = scene.Graphics.All(g => g.AnimationState.GetCurrent(0).TrackTime > 2f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  (skeletons: {m.BytesPerFrame:0.#} bytes allocated per frame; goal p99 < {GoalP99Ms} ms and no allocation per frame; {(moved ? "all animating" : "NOT ALL ANIMATING")})"));
        // Looser than the UI scenarios: an average below one byte passes, such as 599 bytes over
        // 600 frames.
        return moved && m.Total.Percentile(99) < GoalP99Ms && m.BytesPerFrame < 1.0;
    }

    /// <summary>What one measured run of frames gave.</summary>
    private sealed record Measured(FrameStats Total, FrameStats Update, FrameStats Layout, FrameStats DrawList, int MinCalls, int MaxCalls, int Vertices, int Gcs, double BytesPerFrame);

    /// <summary>Ticks <paramref name="frames"/> frames with the fixed step, timing the whole frame and its parts.</summary>
    private static Measured MeasureFrames(HeadlessHost headless, PhaseMarker tweens, PhaseMarker layout, PhaseMarker render, int frames)
    {
        EngineHost host = headless.Host;
        var total = new FrameStats(frames);
        var update = new FrameStats(frames);
        var layoutStats = new FrameStats(frames);
        var drawList = new FrameStats(frames);
        int minCalls = int.MaxValue, maxCalls = 0;
        // This count is process-wide, so it includes collections caused outside the ticks; the
        // byte count below covers only this thread during Loop.Tick.
        int gcBefore = GC.CollectionCount(0);
        // Only what the frames allocate counts, not the samples kept here.
        long allocated = 0;
        // Stopwatch ticks in one millisecond: at a frequency of 10,000,000 this is 10,000, so a
        // difference of 25,000 ticks is 2.5 ms.
        double tick = Stopwatch.Frequency / 1000.0;
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Loop.Tick(headless.Step);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            long end = Stopwatch.GetTimestamp();
            total.Add((end - start) / tick);
            // The parts are gaps between marks, which relies on the phases running in the order
            // tweens, layout, render. With marks at 1.0, 3.0 and 3.5 ms after the start and an end
            // at 3.6, update is 1.0, layout 2.0 and draw list 0.5. The last 0.1 appears only in
            // the total.
            update.Add((tweens.Ticks - start) / tick);
            layoutStats.Add((layout.Ticks - tweens.Ticks) / tick);
            drawList.Add((render.Ticks - layout.Ticks) / tick);
            // Read after the tick, when the list holds this frame's commands; each command counts
            // as one draw call.
            int commandCount = RenderPipeline.Current.List.Commands.Count;
            minCalls = Math.Min(minCalls, commandCount);
            maxCalls = Math.Max(maxCalls, commandCount);
        }
        int gcs = GC.CollectionCount(0) - gcBefore;
        double bytesPerFrame = (double)allocated / frames;
        // The vertex count is that of the last frame only, while the draw calls span all measured
        // frames.
        return new Measured(total, update, layoutStats, drawList, minCalls, maxCalls, RenderPipeline.Current.List.Vertices.Count, gcs, bytesPerFrame);
    }

    private static string Row(string name, Measured m, int runs)
    {
        // A steady count prints as one number, a varying one as a range such as 1..3.
        string callText = m.MinCalls == m.MaxCalls ? $"{m.MinCalls}" : $"{m.MinCalls}..{m.MaxCalls}";
        return string.Create(CultureInfo.InvariantCulture,
            $"  {name,-24} {m.Total.Percentile(50),7:0.00} {m.Total.Percentile(99),7:0.00} {m.Total.Mean,7:0.00} |        {m.Update.Percentile(99),7:0.00} {m.Layout.Percentile(99),7:0.00} {m.DrawList.Percentile(99),8:0.00} | {callText,10} {runs,9} {m.Vertices,9} {m.Gcs,9} {m.BytesPerFrame / 1024.0,9:0.0}");
    }

    /// <summary>
    /// The results of one engine window, keyed by mode. Uploads holds averages, while the draw-call
    /// range covers all modes together. Capture is null if the window ended before the draw list
    /// was taken.
    /// </summary>
    private sealed record WindowRun(Dictionary<ChurnMode, FrameStats> Cpu, Dictionary<ChurnMode, FrameStats> Whole, Dictionary<ChurnMode, FrameStats> Ticks,
        Dictionary<ChurnMode, FrameStats> Draws, Dictionary<ChurnMode, double> Uploads, int MinCalls, int MaxCalls, SpriteBatchScene.Capture Capture);

    /// <summary>
    /// The order is also the order of play: RunEngineWindow takes its capture near the end of the
    /// first mode, so Static must stay first for SpriteBatch to draw the unchanged scene.
    /// </summary>
    private static readonly ChurnMode[] WindowModes = { ChurnMode.Static, ChurnMode.Tenth, ChurnMode.All };

    /// <summary>
    /// The window, in rounds: the engine's window (static, a tenth changing, all changing) and then the same
    /// static scene through a SpriteBatch, one after the other in each round, so that both see the same load;
    /// the goal is judged on the median of the rounds' ratios.
    /// </summary>
    private static bool RunDesktop(int frames, int rounds)
    {
        // Half the canvas size in each direction, so the aspect ratio stays the same.
        const int width = 540, height = 960;
        var runs = new List<WindowRun>();
        var sprites = new List<FrameStats>();
        int spriteCount = 0;
        for (int r = 0; r < rounds; r++)
        {
            WindowRun run = RunEngineWindow(frames, width, height);
            runs.Add(run);
            // Disposed at the end of each round, before the next engine window opens.
            using var scene = new SpriteBatchScene(run.Capture, width, height, 60, frames);
            scene.Run();
            sprites.Add(scene.CpuTimes);
            spriteCount = scene.SpriteCount;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  window round {r + 1}: CPU p50 static {run.Cpu[ChurnMode.Static].Percentile(50):0.00} ms, tenth {run.Cpu[ChurnMode.Tenth].Percentile(50):0.00} ms, all {run.Cpu[ChurnMode.All].Percentile(50):0.00} ms; SpriteBatch {scene.CpuTimes.Percentile(50):0.00} ms"));
        }

        Console.WriteLine();
        Console.WriteLine($"desktop window {width} x {height} (canvas scaled from 1080 x 1920), vsync off, {frames} frames per mode, median of {rounds} rounds;");
        Console.WriteLine("CPU = the main thread's CPU time per frame (update, draw, present), not the time it waits for the GL driver:");
        Console.WriteLine("  window, per frame (ms)       CPU p50  CPU p99  CPU mean | whole p50 whole p99 | p50 of: tick    draw | canvases uploaded per frame");
        foreach (ChurnMode mode in WindowModes)
        {
            // Each cell is the median over the rounds of that round's own statistic; samples of
            // different rounds are never pooled.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {mode,-26} {Median(runs, r => r.Cpu[mode].Percentile(50)),8:0.00} {Median(runs, r => r.Cpu[mode].Percentile(99)),8:0.00} {Median(runs, r => r.Cpu[mode].Mean),9:0.00} | " +
                $"{Median(runs, r => r.Whole[mode].Percentile(50)),9:0.00} {Median(runs, r => r.Whole[mode].Percentile(99)),9:0.00} | " +
                $"{Median(runs, r => r.Ticks[mode].Percentile(50)),11:0.00} {Median(runs, r => r.Draws[mode].Percentile(50)),7:0.00} | {Median(runs, r => r.Uploads[mode]):0.00}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"SpriteBatch, static scene",-26} {Median(sprites, s => s.Percentile(50)),8:0.00} {Median(sprites, s => s.Percentile(99)),8:0.00} {Median(sprites, s => s.Mean),9:0.00} |                     |                     | ({spriteCount} sprites a frame)"));
        // Each round's window is divided by the SpriteBatch run of the same round, so both lists
        // must stay in round order. Ratios of 0.8, 1.0 and 1.2 have the median 1.0, which still
        // meets the goal. Load that slows both halves of a round alike cancels out.
        var ratios = runs.Select((run, i) => run.Cpu[ChurnMode.Static].Percentile(50) / sprites[i].Percentile(50)).ToList();
        double ratio = Median(ratios, x => x);
        bool met = ratio <= 1.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  static CPU / SpriteBatch CPU (p50): {ratio:0.00} (rounds: {string.Join(" ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))}); goal <= 1: {(met ? "met" : "MISSED")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  all changing / SpriteBatch: {Median(runs.Select((run, i) => run.Cpu[ChurnMode.All].Percentile(50) / sprites[i].Percentile(50)).ToList(), x => x):0.00}; GPU draw calls per frame {runs.Min(r => r.MinCalls)}..{runs.Max(r => r.MaxCalls)}"));
        return met;
    }

    private static double Median<T>(IReadOnlyList<T> items, Func<T, double> value) => BenchStats.Median(items.Select(value));

    /// <summary>
    /// Plays all modes one after the other in a single window. The FrameCompleted handler picks the
    /// mode and files the samples, while the FrameDrawn handler measures CPU time; they share the
    /// local variables below.
    /// </summary>
    private static WindowRun RunEngineWindow(int frames, int width, int height)
    {
        const int warmup = 60;
        ChurnMode[] modes = WindowModes;
        var cpu = modes.ToDictionary(m => m, _ => new FrameStats());
        var whole = modes.ToDictionary(m => m, _ => new FrameStats());
        var uploads = modes.ToDictionary(m => m, _ => new List<int>());
        var ticks = modes.ToDictionary(m => m, _ => new FrameStats());
        var draws = modes.ToDictionary(m => m, _ => new FrameStats());
        var calls = new List<int>();
        SpriteBatchScene.Capture capture = null;
        using (var host = new EngineHost())
        {
            host.Scenes.Register("bench", _ => { });
            host.Scenes.Load("bench");
            var scene = new BenchScene();
            Churn churn = new SceneObject("Churn").AddComponent<Churn>();
            churn.Scene = scene;
            long last = 0;
            // Declared before the handler that captures it and assigned before Run starts the
            // frames.
            DesktopHost window = null;
            int perMode = warmup + frames;
            // NaN makes the first CPU difference NaN as well; it falls in the warm-up and is never
            // recorded.
            double lastCpu = double.NaN, frameCpu = double.NaN;
            host.Loop.FrameCompleted += frame =>
            {
                long now = Stopwatch.GetTimestamp();
                // This frame's update has run; the figures of the window are those of the previous frame.
                int previous = frame - 1;
                // With 60 warm-up and 600 measured frames a mode lasts 660: frames 1 to 660 belong
                // to Static, of which 61 to 660 are sampled, and 661 starts Tenth. The clamp keeps
                // the index valid for the extra frames at the end.
                int index = Math.Min((previous - 1) / perMode, modes.Length - 1);
                if (previous >= 1 && (previous - 1) % perMode >= warmup && last != 0)
                {
                    ChurnMode mode = modes[index];
                    cpu[mode].Add(frameCpu);
                    // Wall time between two FrameCompleted calls, so it includes any waiting that
                    // the CPU figure leaves out.
                    whole[mode].Add((now - last) * 1000.0 / Stopwatch.Frequency);
                    uploads[mode].Add(window.LastUploadedSegments);
                    ticks[mode].Add(window.LastTickTime.TotalMilliseconds);
                    draws[mode].Add(window.LastDrawTime.TotalMilliseconds);
                    calls.Add(window.LastDrawCalls);
                }
                last = now;
                // Sets the mode for the next frame: at frame 660 the index becomes 1, so frame 661
                // is the first to change a tenth. This must agree with the index computed above,
                // or samples would be filed under the wrong mode.
                churn.Mode = modes[Math.Min(frame / perMode, modes.Length - 1)];
                if (frame == perMode - 1)
                {
                    capture = SpriteBatchScene.CaptureOf(RenderPipeline.Current.List);
                }
            };
            // Samples lag by one frame, so the last of 1980 frames is recorded during frame 1981;
            // the 2 extra frames leave room for that. The inner using closes the window before the
            // host is disposed.
            using (window = new DesktopHost(host, new DesktopOptions { Title = "UI bench", MaxFrames = perMode * modes.Length + 2, VSync = false, FrameCap = -1, Width = width, Height = height }))
            {
                // A frame's CPU: the main thread's CPU time from the end of one drawing to the end of the next.
                window.FrameDrawn += () =>
                {
                    // The difference is stored here and read in the next frame's FrameCompleted,
                    // which is why it belongs to the previous frame there.
                    double now = ThreadCpu.Milliseconds();
                    frameCpu = now - lastCpu;
                    lastCpu = now;
                };
                window.Run();
            }
        }
        // DefaultIfEmpty turns an empty list into 0, because Average, Min and Max would throw if
        // the window closed before any sample.
        return new WindowRun(cpu, whole, ticks, draws, uploads.ToDictionary(p => p.Key, p => p.Value.DefaultIfEmpty().Average()),
            calls.DefaultIfEmpty().Min(), calls.DefaultIfEmpty().Max(), capture);
    }
}
