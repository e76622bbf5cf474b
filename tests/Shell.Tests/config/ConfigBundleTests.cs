/*
 * Checks ConfigMgr when its tables come from an asset bundle. The tests that load add tables to a
 * BundleWorkspace, call StartBundles to put a manager in the static Mgr.Assetbundle, and then
 * await ConfigMgr's tasks while the headless engine runs. Bundles have to be added before
 * StartBundles, because it writes the manifest and initialises the manager.
 */
using Brindlewick.Content;
using CSF;
using Engine.Bundles;
using Engine.Logging;
using MapEditor;
using Shell.Tests.resources;

namespace Shell.Tests.config;

/// <summary>The tables read from the bundle of tables "Data/Config" through the bundle manager.</summary>
[Collection("Shell")]
public sealed class ConfigBundleTests
{
    private static readonly string SampleProject = DesignerProject.FindSample(AppContext.BaseDirectory);

    /// <summary>
    /// Runs the headless engine until the task is complete; GetResult then rethrows a failed load's
    /// own exception, not an AggregateException.
    /// </summary>
    private static void Await(ShellTestHost t, Task task)
    {
        Assert.True(t.Headless.RunUntilComplete(task), "the load did not finish");
        task.GetAwaiter().GetResult();
    }

    private static T Await<T>(ShellTestHost t, Task<T> task)
    {
        // The cast picks the non-generic overload; without it this method would call itself
        // without end.
        Await(t, (Task)task);
        return task.GetAwaiter().GetResult();
    }

    private static void StartBundles(ShellTestHost t, BundleWorkspace ws)
    {
        ws.WriteManifest();
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Await(t, Mgr.Assetbundle.Initialize());
    }

    /// <summary>The bundle of tables as the content build makes it from the sample project.</summary>
    private static void AddSampleTables(BundleWorkspace ws)
    {
        var set = new BundleSet(GameBundles.CurrentRevision);
        new ConfigTablesAuthoring(SampleProject).Author(set);
        BundleSource bundle = Assert.Single(set.Bundles);
        // ConfigMgr names the bundle "Data/Config", while the build stores it in lower case with
        // the suffix ".bundle".
        Assert.Equal("data/config.bundle", bundle.Name);
        ws.Add(bundle.Name, bundle.Build(), bundle.Dependencies);
    }

    [Fact]
    public void ReloadConfigClearsTheTableAndRefillsItFromTheBundleWithoutTouchingTheCounters()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        AddSampleTables(ws);
        StartBundles(t, ws);
        var config = new ConfigMgr(ws.ClientDir);
        config.dicMonster.Add(424242, new MonsterConfig { id = 424242 });

        Task reload = config.ReloadConfig(config.dicMonster);
        // Checked before the engine runs again: the table has to be cleared within the call
        // itself, not when the load completes. The planted record 424242 makes the clearing
        // visible.
        Assert.Empty(config.dicMonster);
        Await(t, reload);

        Assert.Equal(SampleTables.Create().Monsters.Select(m => m.id), config.dicMonster.Values.Select(m => m.id));
        Assert.False(config.dicMonster.ContainsKey(424242));
        Assert.Equal((0, 0), (config.loadCount, config.loadedCount));
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void ReadConfigVYieldsTheFirstRecordOfTheTableInTheBundle()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        AddSampleTables(ws);
        StartBundles(t, ws);
        var config = new ConfigMgr(ws.ClientDir);

        FBChapterConfig first = Await(t, config.readConfigV<FBChapterConfig>());
        Assert.Equal((1, "FBChapter.1.Name"), (first.id, first.name.key));
        // The record goes only to the caller; the manager's own table stays empty.
        Assert.Empty(config.dicFBChapter);
    }

    [Fact]
    public void AnEmptyArrayYieldsNoRecordAndAMissingTableIsNamed()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.Add(new BundleWriter("data/config.bundle").AddText("TitanLevelConfig", "[]").AddText("MonsterConfig", "[{\"id\":3}]"));
        StartBundles(t, ws);
        var config = new ConfigMgr(ws.ClientDir);

        Assert.Null(Await(t, config.readConfigV<TitanLevelConfig>()));
        Assert.Empty(t.Lines(LogLevel.Error));

        config.dicGuideLevel.Add(1, new GuideLevelConfig { id = 1 });
        Await(t, config.ReloadConfig(config.dicGuideLevel));
        Assert.Empty(config.dicGuideLevel);
        Assert.Null(Await(t, config.readConfigV<GuideLevelConfig>()));
        // One error comes from ReloadConfig and one from readConfigV, since both look for the
        // absent table. The reload still empties the table it was given.
        Assert.Equal(2, t.Lines(LogLevel.Error).Count(l => l == "配置文件不存在GuideLevelConfig"));
    }

    [Fact]
    public void WithoutABundleManagerTheTaskFails()
    {
        using var t = new ShellTestHost();
        var config = new ConfigMgr();
        Task<MonsterConfig> read = config.readConfigV<MonsterConfig>();
        // The failure is stored in the returned task and not thrown by the call, and the task is
        // already faulted without the engine being run.
        Assert.True(read.IsFaulted);
        Assert.IsType<InvalidOperationException>(read.Exception!.InnerException);
    }
}
