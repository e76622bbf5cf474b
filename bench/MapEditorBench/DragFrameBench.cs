using System.Diagnostics;
using System.Numerics;
using System.Text;
using CSF;
using Engine.Animation;
using Engine.Loop;
using Engine.UserInput;
using MapEditor;
using MapEditor.Tests;

namespace MapEditorBench;

/// <summary>
/// The editor headless at 1600 x 900 on a copy of the sample project whose stage 10102 has a wave of 21 monsters
/// (one on every cell, all animated): a monster is picked up and dragged around the grid, one pointer move a frame,
/// and every frame's whole tick is timed.
/// </summary>
internal static class DragFrameBench
{
    public const int Map = 10102;

    public static void Run(int frames)
    {
        ShellState.Reset();
        using var project = new EditorProject(p => File.WriteAllText(p.MapsPath, FullWave(), new UTF8Encoding(true)));
        using var headless = new HeadlessHost();
        EditorWorkspace.Start(headless.Host, project);
        Settle(headless, () => UIRoot.I != null && UIRoot.I.MapSelect.ShownCount > 0);
        UIRoot ui = UIRoot.I;
        ui.MapSelect.Show((int)EMapType.FB, Map);
        Settle(headless, () => !ui.Map.IsLoading && ui.MonsterGrid.MonsterItemList.All(v => v != null && v.IsHave && v.goModel.SkeletonData != null));
        int models = ui.MonsterGrid.MonsterItemList.Count(v => v.goModel.AnimationState?.GetCurrent(0) != null);
        int listModels = ui.MonsterList.itemList.Count(i => i.SceneObject.ActiveSelf && i.goModel.SkeletonData != null);

        InputFeed feed = Input.Feed;
        Vector2 Cell(float column, float row) => EditorPointer.ScreenPoint(ui.MonsterGrid.DragArea, new Vector2(98 * (column - 3), 98 * (row - 1)));
        feed.MouseMove(Cell(3, 1));
        headless.Frames(2);
        feed.MouseButton(0, true);
        headless.Frames(2);
        var times = new double[frames];
        int gen0 = GC.CollectionCount(0);
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Round the grid: an ellipse over all seven columns and three rows, once every 240 frames.
            float a = i * MathF.Tau / 240f;
            feed.MouseMove(Cell(3 + 3.2f * MathF.Cos(a), 1 + 1.2f * MathF.Sin(a)));
            watch.Restart();
            headless.Host.Loop.Tick(headless.Step);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        MapMonster dragged = ui.MonsterGrid.MonsterItemList[10].Data;
        feed.MouseButton(0, false);
        headless.Frames(2);

        Array.Sort(times);
        double P(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        Console.WriteLine($"drag: {frames} frames of 1/60 s headless, 1600 x 900, {models} animated models on the grid (+{listModels} in the monster list), the battle scene behind");
        Console.WriteLine($"  frame (ms): p50 {P(0.5):F2}   p99 {P(0.99):F2}   max {times[^1]:F2}   mean {times.Average():F2}   gen0 collections {gen0}");
        Console.WriteLine("  goal: p99 under 8 ms");
        if (ui.MonsterGrid.Data.Count != 21 || dragged == null)
        {
            throw new InvalidOperationException("the wave lost a monster during the drag");
        }
        ShellState.Reset();
    }

    private static void Settle(HeadlessHost headless, Func<bool> ready)
    {
        if (!headless.RunUntil(ready, 30f))
        {
            throw new TimeoutException("the editor did not get ready");
        }
        headless.Frames(30);
    }

    /// <summary>The maps file: stage 10102 with one wave of 21 monsters of its own kinds, one on each cell.</summary>
    private static string FullWave()
    {
        var monsters = Enumerable.Range(0, 21).Select(c => $"{{\"mId\":{1010201 + c % 5},\"place\":{c},\"size\":1,\"haloSize\":1,\"offX\":0,\"offY\":0}}");
        return $"[{{\"id\":{Map},\"type\":1,\"monster\":[[{string.Join(",", monsters)}]],\"symbols\":null}}]";
    }
}
