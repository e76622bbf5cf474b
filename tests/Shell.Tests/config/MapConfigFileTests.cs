/*
 * Checks how ConfigMgr and MapConfigFile read the edited maps into dicMapsList, keyed by type and
 * then by id, and write them back. Each test takes a fresh TablesWorkspace and a ConfigMgr on its
 * folder, prepares the file or the dictionary, calls ReadMapsConfig or SaveMapConfig, and compares
 * the dictionary or the bytes on disk. Tests that look at error lines also create a ShellTestHost
 * to capture them. One piece of state links the calls: after a failed read SaveMapConfig refuses
 * to write until a read succeeds.
 */
using System.Text;
using Brindlewick.Content;
using Engine.Logging;
using MapEditor;

namespace Shell.Tests.config;

/// <summary>The edited-maps file: reading into the maps by type and id, and saving in its exact format, safely.</summary>
[Collection("Shell")]
public sealed class MapConfigFileTests
{
    /// <summary>
    /// The UTF-8 byte order mark. Encoding.UTF8.GetBytes does not emit it, so expected bytes need
    /// it put in front.
    /// </summary>
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    private static byte[] WithBom(string text) => Bom.Concat(Encoding.UTF8.GetBytes(text)).ToArray();

    /// <summary>
    /// Each wave holds one monster whose mId is built from the map id and the wave number: map
    /// 9001, wave 0 gives 9001 * 100 + 0 + 1 = 900101. The number of waves can thus be read back as
    /// the length of the monster list.
    /// </summary>
    private static MapConfig Map(int type, int id, int waves = 1) => new()
    {
        id = id,
        type = type,
        monster = Enumerable.Range(0, waves).Select(w => new List<MapMonster> { new() { mId = id * 100 + w + 1, place = w, size = 1 } }).ToList(),
    };

    [Fact]
    public void SavingWritesCompactJsonWithTheByteOrderMarkMembersInOrderAbsentListsAsNullAndOneLineEnd()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        ConfigMgr config = ws.NewConfig();
        var map = new MapConfig
        {
            id = 10101,
            type = 1,
            monster = new List<List<MapMonster>> { new() { new MapMonster { mId = 1010101, place = 2, size = 2, haloSize = 2, offX = -3, offY = 4 } }, new() },
            symbols = new List<MapSymbol> { new() { index = 5, type = 3, state = 1, stack = 5 } },
        };
        // The second map sets nothing but its id. It is still expected with type 1 and with null
        // for both lists, whereas the empty second wave of the first map has to stay [] and not
        // become null.
        config.dicMapsList.Add(1, new OrderedDictionary<int, MapConfig> { [10101] = map, [10102] = new MapConfig { id = 10102 } });

        Assert.True(config.SaveMapConfig());

        string expected = "[{\"id\":10101,\"type\":1,\"monster\":[[{\"mId\":1010101,\"place\":2,\"size\":2,\"haloSize\":2,\"offX\":-3,\"offY\":4}],[]]," +
            "\"symbols\":[{\"index\":5,\"type\":3,\"state\":1,\"stack\":5}]},{\"id\":10102,\"type\":1,\"monster\":null,\"symbols\":null}]" + Environment.NewLine;
        // Comparing bytes instead of parsed values makes the mark, the member order, the lack of
        // blanks and the line end part of the check. Environment.NewLine lets the expected end
        // follow the platform.
        Assert.Equal(WithBom(expected), File.ReadAllBytes(ws.MapsPath));
        Assert.Equal(ws.MapsPath, config.MapConfigPath);
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void MapsAreGroupedByTypeInTheOrderFirstMetThenNewTypesAndMapsInCreationOrder()
    {
        using var ws = new TablesWorkspace();
        // Types 2 and 1 alternate in the file and the ids are not sorted, so neither sorting nor
        // plain file order could produce the result expected below.
        File.WriteAllBytes(ws.MapsPath, MapConfigFile.Format(new[] { Map(2, 5101), Map(1, 10102), Map(2, 5103), Map(1, 10101) }));
        ConfigMgr config = ws.NewConfig();
        config.ReadMapsConfig();
        // Maps are added to both known types and, between them, to a new type 11, which must come
        // after the types already read.
        config.dicMapsList[1].Add(10201, Map(1, 10201));
        config.dicMapsList.Add(11, new OrderedDictionary<int, MapConfig> { [1] = Map(11, 1) });
        config.dicMapsList[2].Add(5102, Map(2, 5102));

        Assert.True(config.SaveMapConfig());
        config.ReadMapsConfig();

        Assert.Equal(new[] { 2, 1, 11 }, config.dicMapsList.Keys);
        // Type 2 lists 5101 and 5103 from the file and then the added 5102, so ids keep their
        // insertion order. Reading again after the save shows that the file carries this order.
        Assert.Equal(new[] { 5101, 5103, 5102, 10102, 10101, 10201, 1 }, config.dicMapsList.Values.SelectMany(m => m.Keys));
    }

    [Fact]
    public void SavingTheSampleMapsUnchangedRewritesTheSameBytesAndKeepsTheOldFileAsABackup()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        byte[] sample = File.ReadAllBytes(DesignerProject.MapsPath(DesignerProject.FindSample(AppContext.BaseDirectory)));
        File.WriteAllBytes(ws.MapsPath, sample);
        ConfigMgr config = ws.NewConfig();
        config.ReadMapsConfig();
        // Checks that the read lost no map before the byte comparisons below rely on it.
        Assert.Equal(SampleTables.Create().Maps.Count, config.dicMapsList.Values.Sum(m => m.Count));

        // An extra empty wave makes the new file differ from the sample, so the backup can only
        // match the sample if it holds the former file.
        config.dicMapsList[(int)EMapType.Guide][1].monster.Add(new List<MapMonster>());
        Assert.True(config.SaveMapConfig());
        Assert.Equal(sample, File.ReadAllBytes(MapConfigFile.BackupPath(ws.MapsPath)));
        Assert.NotEqual(sample, File.ReadAllBytes(ws.MapsPath));

        // Taking the added wave away restores the former content, and the save must then give back
        // the sample byte for byte.
        config.dicMapsList[(int)EMapType.Guide][1].monster.RemoveAt(config.dicMapsList[(int)EMapType.Guide][1].monster.Count - 1);
        Assert.True(config.SaveMapConfig());
        Assert.Equal(sample, File.ReadAllBytes(ws.MapsPath));
        // Two saves leave the maps file and a single backup, with no temporary file beside them.
        Assert.Equal(new[] { "MapConfig.txt", "MapConfig.txt.bak" }, Directory.GetFiles(Path.GetDirectoryName(ws.MapsPath)).Select(Path.GetFileName).Order());
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMapWithoutATypeIsADungeonMapAndTheMarkIsOptional(bool bom)
    {
        using var ws = new TablesWorkspace();
        // The first map has no type and lands under EMapType.FB. The second puts type before id,
        // so reading does not depend on member order, and its absent monster list stays null.
        string text = "[{\"id\":7,\"monster\":[[]]},{\"type\":11,\"id\":2}]";
        File.WriteAllBytes(ws.MapsPath, bom ? WithBom(text) : Encoding.UTF8.GetBytes(text));
        ConfigMgr config = ws.NewConfig();
        config.ReadMapsConfig();
        Assert.Equal(7, config.dicMapsList[(int)EMapType.FB][7].id);
        Assert.Null(config.dicMapsList[(int)EMapType.Guide][2].monster);
    }

    [Fact]
    public void NoFileMeansNoMapsAndTheFirstSaveCreatesIt()
    {
        using var ws = new TablesWorkspace();
        ConfigMgr config = ws.NewConfig();
        // This map is in memory only. Reading drops it even though there is no file, so unsaved
        // maps do not survive ReadMapsConfig.
        config.dicMapsList.Add(3, new OrderedDictionary<int, MapConfig> { [9001] = Map(3, 9001) });
        config.ReadMapsConfig();
        Assert.Empty(config.dicMapsList);
        Assert.Null(config.LoadMapConfig());

        config.dicMapsList.Add(3, new OrderedDictionary<int, MapConfig> { [9001] = Map(3, 9001) });
        Assert.True(config.SaveMapConfig());
        // There was no earlier file to keep, so the first save makes no backup.
        Assert.False(File.Exists(MapConfigFile.BackupPath(ws.MapsPath)));
        config.ReadMapsConfig();
        Assert.Equal(900101, config.dicMapsList[3][9001].monster[0][0].mId);
    }

    [Fact]
    public void AFileThatCannotBeReadIsReportedWithItsPlaceLeavesNoMapsAndIsNeverOverwritten()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        byte[] broken = WithBom("[{\"id\":1,\"type\":1,\"monster\":[[{\"mId\":5,}]]}]\n");
        File.WriteAllBytes(ws.MapsPath, broken);
        ConfigMgr config = ws.NewConfig();
        config.dicMapsList.Add(1, new OrderedDictionary<int, MapConfig> { [9] = Map(1, 9) });

        config.ReadMapsConfig();
        Assert.Empty(config.dicMapsList);
        Assert.StartsWith("地图配置文件读取失败: " + ws.MapsPath + ":1:40: ", Assert.Single(t.Lines(LogLevel.Error)));

        // The failed read emptied the dictionary. Saving now would replace the unreadable file
        // with this one map, so SaveMapConfig returns false, leaves the bytes alone and logs why.
        config.dicMapsList.Add(1, new OrderedDictionary<int, MapConfig> { [9] = Map(1, 9) });
        Assert.False(config.SaveMapConfig());
        Assert.Equal(broken, File.ReadAllBytes(ws.MapsPath));
        Assert.Contains("地图配置文件读取失败, 为免覆盖其中的地图, 未保存: " + ws.MapsPath, t.Lines(LogLevel.Error));

        // A readable file, even an empty array, lifts the block once it has been read.
        File.WriteAllBytes(ws.MapsPath, WithBom("[]"));
        config.ReadMapsConfig();
        config.dicMapsList.Add(1, new OrderedDictionary<int, MapConfig> { [9] = Map(1, 9) });
        Assert.True(config.SaveMapConfig());
    }

    [Fact]
    public void ASecondMapOfOneTypeAndIdIsReportedAndTheFirstIsKept()
    {
        using var t = new ShellTestHost();
        using var ws = new TablesWorkspace();
        // The two maps with the same type and id differ in their wave count, 2 against 1, which
        // shows the one that was kept. The third shares the id under type 2 and is no duplicate,
        // since ids need to be unique only within a type.
        File.WriteAllBytes(ws.MapsPath, MapConfigFile.Format(new[] { Map(1, 10101, waves: 2), Map(1, 10101, waves: 1), Map(2, 10101) }));
        ConfigMgr config = ws.NewConfig();
        config.ReadMapsConfig();
        Assert.Equal(2, config.dicMapsList[1][10101].monster.Count);
        Assert.Single(config.dicMapsList[2]);
        Assert.Equal(new[] { "地图配置中有相同地图(type=1, id=10101)" }, t.Lines(LogLevel.Error));
    }

    [Fact]
    public void ASaveThatFailsLeavesTheOldFileAndNoTemporaryFileAndReportsIt()
    {
        using var t = new ShellTestHost();
        // Without its folder the maps file cannot be written. The save reports that and does not
        // create the folder.
        using var ws = new TablesWorkspace(withMapsFolder: false);
        ConfigMgr config = ws.NewConfig();
        config.dicMapsList.Add(1, new OrderedDictionary<int, MapConfig> { [1] = Map(1, 1) });
        Assert.False(config.SaveMapConfig());
        Assert.StartsWith("地图配置保存失败: " + ws.MapsPath, Assert.Single(t.Lines(LogLevel.Error)));
        Assert.False(Directory.Exists(Path.GetDirectoryName(ws.MapsPath)));

        // The target is a folder: the move fails after the temporary file was written.
        Directory.CreateDirectory(ws.MapsPath);
        Assert.False(config.SaveMapConfig());
        // The one entry left is the folder standing in the target's place, so the failed save has
        // removed its temporary file.
        Assert.Equal(new[] { "MapConfig.txt" }, Directory.GetFileSystemEntries(Path.GetDirectoryName(ws.MapsPath)).Select(Path.GetFileName));
    }
}
