/*
 * Checks the sample designer data from several sides: the checked-in files against the generator's
 * bytes, the relations between the tables that SampleTables.Create makes, the keys of a scaled-up
 * project, and the bundle that ConfigTablesAuthoring makes of the table files. Tests of the data
 * itself work on the generated tables in memory, while the bundle tests read folders on disk.
 * Several tables are joined by id arithmetic: dividing a row's id by 100 gives the id of its
 * owner.
 */
using Brindlewick.Content;
using Engine.Bundles;
using MapEditor;

namespace Tools.Tests.Tables;

/// <summary>The repository's sample designer project is what the content generator makes, and its tables make the bundle of tables.</summary>
/// <remarks>In the bundler's collection: reading a bundle back needs the one engine host.</remarks>
[Collection("Bundler")]
public sealed class SampleProjectTests
{
    private static readonly string Sample = DesignerProject.FindSample(AppContext.BaseDirectory);

    [Fact]
    public void TheCheckedInSampleFilesAreTheGeneratorOutput()
    {
        foreach (var (path, bytes) in SampleProjectFiles.Of(SampleTables.Create()))
        {
            string file = Path.GetFullPath(Path.Combine(Sample, path));
            Assert.True(File.Exists(file), $"{path} is missing; run `dotnet run --project tools/Tables -- generate`");
            // The comparison is byte for byte, so a changed line ending or byte order mark counts
            // as a difference too.
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes), $"{path} differs from the generator's; run `dotnet run --project tools/Tables -- generate`");
        }
    }

    [Fact]
    public void TheSampleHasWhatDesignersNeedToWorkWith()
    {
        SampleTables t = SampleTables.Create();
        Assert.Equal(3, t.Chapters.Count);
        Assert.All(t.Chapters, c => Assert.Equal(4, t.Levels.Count(l => l.chId == c.id)));
        // The owner of a stage is its id without the last two digits: 10305 / 100 = 103, so that
        // stage would belong to level 103.
        Assert.All(t.Levels, l => Assert.InRange(t.Stages.Count(s => s.id / 100 == l.id), 3, 6));
        // At least one level must have a highest stage number above its count of stages, as with
        // 1, 2, 3 and 5, where 5 is more than 4. Code that takes the count for the last stage
        // number then meets a counterexample in the sample.
        Assert.Contains(t.Levels, l => t.Stages.Where(s => s.id / 100 == l.id).Max(s => s.stage) > t.Stages.Count(s => s.id / 100 == l.id));
        Assert.Equal(2, t.Events.Count);
        // The sequences are compared in order, so each event needs exactly six levels, listed by
        // rising complexity.
        Assert.All(t.Events, e => Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, t.EventLevels.Where(l => l.id / 100 == e.id).Select(l => l.complexity)));
        Assert.Equal((4, 6), (t.TitanLevels.Count, t.GuideLevels.Count));
        Assert.Equal(new[] { 0, 1, 2 }, t.Monsters.Select(m => m.type).Distinct().Order());
        Assert.True(t.Monsters.Select(m => m.elemType).Distinct().Count() >= 4);
        Assert.Contains(t.Monsters, m => m.maxMP > 0);
        Assert.Contains(t.Monsters, m => m.type == 0 && m.maxMP > 0);
        Assert.Contains(t.Monsters, m => m.scale != 0);
        var maps = t.Stages.Select(s => s.id).Concat(t.EventLevels.Select(l => l.id));
        // Monster ids extend the id of their map by two digits: monster 1010101 belongs to map
        // 10101. Stages and event levels share this rule, so their ids are checked as one list.
        Assert.All(maps, id => Assert.Contains(t.Monsters, m => m.id / 100 == id));
        // Titan levels do not follow the division rule: a monster carries the level's own id.
        Assert.All(t.TitanLevels, titan => Assert.Contains(t.Monsters, m => m.id == titan.id));
        // Ids from 1 to 99 give 0 when divided by 100, so these monsters are tied to no stage or
        // event level.
        Assert.Contains(t.Monsters, m => m.id is >= 1 and <= 99);
        Assert.True(t.WarSymbols.Count >= 12);
        Assert.Contains(t.WarSymbols, s => s.cleanType == -1);
        Assert.Contains(t.WarSymbols, s => s.cleanType != -1);
        Assert.Contains(t.WarSymbols, s => !s.isMapEdit);
        // This fixes the order as well as the content: one colour row for each scene, in the order
        // of BattleScenes.All.
        Assert.Equal(BattleScenes.All, t.MapColors.Select(c => c.mapName));
        Assert.All(t.Monsters, m => Assert.Contains(m.model, MonsterSkeletons.All));
        Assert.All(new[] { "VeryEasy", "Easy", "Normal", "Challenging", "Hard", "VeryHard" }, d => Assert.Contains(t.Languages, l => l.id == "EDifficulty." + d));
        // The text searched for is a backslash followed by the letter n, two characters, not a
        // real line break.
        Assert.Contains(t.Languages, l => l.id.StartsWith("MapEditor.", StringComparison.Ordinal) && l.zh_cn.Contains("\\n", StringComparison.Ordinal));
        // Distinct keeps the order of first appearance, so the maps must also be grouped with type
        // 1 showing up first and type 11 last.
        Assert.Equal(new[] { 1, 2, 3, 11 }, t.Maps.Select(m => m.type).Distinct());
        // A null symbol list, an empty one and a filled one are separate cases, and the sample
        // must hold all three.
        Assert.Contains(t.Maps, m => m.symbols == null);
        Assert.Contains(t.Maps, m => m.symbols is { Count: 0 });
        Assert.Contains(t.Maps, m => m.symbols is { Count: > 0 });
    }

    [Fact]
    public void AScaledProjectHasUniqueKeysInEveryTable()
    {
        SampleTables t = SampleTables.Create(scale: 60);
        Assert.True(t.RecordCount > 25_000, t.RecordCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(t.Monsters.Count, t.Monsters.Select(m => m.id).Distinct().Count());
        Assert.Equal(t.Languages.Count, t.Languages.Select(l => l.id).Distinct().Count());
        Assert.Equal(t.Stages.Count, t.Stages.Select(s => s.id).Distinct().Count());
        Assert.Equal(t.EventLevels.Count, t.EventLevels.Select(s => s.id).Distinct().Count());
        Assert.Equal(t.MapColors.Count, t.MapColors.Select(c => c.mapName).Distinct().Count());
    }

    [Fact]
    public void TheBundleOfTablesHoldsEverySampleTableAsATextAssetNamedAfterIt()
    {
        var set = new BundleSet(GameBundles.CurrentRevision);
        new ConfigTablesAuthoring(Sample).Author(set);
        BundleSource source = Assert.Single(set.Bundles);
        Assert.Equal("data/config.bundle", source.Name);
        // Before building, the assets must be in the order of TableNames; after loading, both
        // sides are sorted, so the order inside a loaded bundle is left open.
        Assert.Equal(ConfigMgr.TableNames, source.Assets.Select(a => a.Name));
        using var host = new Engine.Loop.HeadlessHost();
        Bundle bundle = Bundle.LoadFromMemory(source.Build());
        Assert.Equal(ConfigMgr.TableNames.Order(StringComparer.Ordinal), bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        foreach (string table in ConfigMgr.TableNames)
        {
            // The asset must hold the file's exact bytes, so authoring may not reformat or
            // re-encode a table.
            Assert.Equal(File.ReadAllBytes(DesignerProject.TablePath(Sample, table)), bundle.LoadAsset<Engine.Assets.TextAsset>(table).Bytes);
        }
    }

    [Fact]
    public void AContentRootWithoutTheSampleProjectGetsNoBundleOfTablesAndOneMissingATableFails()
    {
        string root = Path.Combine(Path.GetTempPath(), "bw-config-" + Guid.NewGuid().ToString("N"));
        try
        {
            var set = new BundleSet(GameBundles.CurrentRevision);
            // The root folder does not exist yet; this must add nothing and must not throw.
            new ConfigTablesAuthoring(root).Author(set);
            Assert.Empty(set.Bundles);

            // One table is enough to make the folder count as a project, and from then on a
            // missing table is an error instead of a reason to skip.
            Directory.CreateDirectory(Path.Combine(root, DesignerProject.TablesFolder));
            File.WriteAllText(DesignerProject.TablePath(root, "MonsterConfig"), "[]");
            var error = Assert.Throws<ContentException>(() => new ConfigTablesAuthoring(root).Author(new BundleSet(GameBundles.CurrentRevision)));
            Assert.Contains("the table LanguageConfig is missing", error.Message);
        }
        finally
        {
            // The folder exists only if the test got past its first half, and Directory.Delete
            // throws on a missing one.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }
}
