/*
 * Follows map data from the editor's objects to the JSON on disk. Each test opens a workspace,
 * some with a rewritten maps file, then edits or merely views maps and compares both the objects
 * in memory and the saved text. Viewing can itself change data: showing a wave fills in unset
 * halos, and opening the symbol screen turns a null symbol list into an empty one. Tests that
 * expect unchanged bytes must rule out both.
 */
using System.Text;
using Engine.Maths;

namespace MapEditor.Tests;

/// <summary>The edited maps as the editor changes and writes them: new entries, unchanged saves, symbols, types and halos.</summary>
[Collection("Editor")]
public sealed class MapModelTests
{
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    [Fact]
    public void AddingAWaveToAnUnconfiguredMapCreatesItsEntryWithOneWaveAndTheListShowsItsCountInBlue()
    {
        using var ws = new EditorWorkspace();
        MapSelectItem entry = ws.SelectMap(EMapType.FB, 10102);
        Assert.Equal((MapSelectItem.NotConfiguredText, Color.Red), (entry.txtState.Value, entry.txtState.Color));
        // An unconfigured map has no object at all until its first wave is added.
        Assert.Null(ws.Editor.EditMapConfig);

        ws.Input.Click(ws.Ui.WaveEdit.btnAdd);
        ws.Settle();

        MapConfig map = ws.Config.dicMapsList[(int)EMapType.FB][10102];
        Assert.Same(map, ws.Editor.EditMapConfig);
        Assert.Equal((10102, 1), (map.id, map.type));
        List<MapMonster> wave = Assert.Single(map.monster);
        Assert.Empty(wave);
        Assert.Null(map.symbols);
        Assert.Equal(("1" + MapSelectItem.WavesSuffix, Color.Blue), (entry.txtState.Value, entry.txtState.Color));
        WaveItem item = ws.Ui.WaveEdit.warItemList[0];
        Assert.Equal(("第1波", "0怪", Color.Red, true), (item.txtWaveNum.Value, item.txtNum.Value, item.txtNum.Color, item.IsSelect));
        // The grid edits the very list held by the map, so monsters placed there need no copying
        // back.
        Assert.Same(wave, ws.Ui.MonsterGrid.Data);

        ws.Save();
        Assert.Contains("{\"id\":10102,\"type\":1,\"monster\":[[]],\"symbols\":null}", ws.FileText());
    }

    [Fact]
    public void SavingWithoutEditsRewritesTheSameBytesWithTheMapsInTheirOrder()
    {
        // Every halo of the copy is set, so showing monsters fills nothing in.
        using var ws = new EditorWorkspace(w => File.WriteAllText(w.MapsPath, File.ReadAllText(w.MapsPath).Replace("\"haloSize\":0", "\"haloSize\":1"), new UTF8Encoding(true)));
        byte[] before = ws.FileBytes();
        // Guide battle 2 already has a symbol list, so visiting the symbol screen adds nothing to
        // write.
        ws.SelectMap(EMapType.Guide, 2);
        ws.Mode(monsters: false);
        ws.Mode(monsters: true);

        ws.Save();

        Assert.Equal(OperateUI.SavedText, ws.Popup);
        // Opening the symbol screen gave guide battle 2 its (already present) list: nothing changed.
        Assert.Equal(before, ws.FileBytes());
        // The backup holds the file as it was before the save, which here equals the new content.
        Assert.Equal(before, File.ReadAllBytes(MapConfigFile.BackupPath(ws.MapsPath)));
        // The copy was prepared with UTF8Encoding(true), which writes this mark, and a save has to
        // keep it.
        Assert.Equal(Bom, ws.FileBytes()[..3]);
        Assert.EndsWith("}]" + Environment.NewLine, ws.FileText());
    }

    [Fact]
    public void SymbolsStayNullUntilTheMapIsOpenedInTheSymbolScreenThenAreAnEmptyArray()
    {
        using var ws = new EditorWorkspace();
        ws.SelectMap(EMapType.FB, 10101);
        ws.Save();
        Assert.EndsWith("\"symbols\":null}", Map10101(ws));

        // Merely opening the screen creates the list. The next save therefore writes [] where the
        // one before wrote null.
        ws.Mode(monsters: false);
        ws.Save();

        Assert.EndsWith("\"symbols\":[]}", Map10101(ws));
        Assert.Empty(ws.Config.dicMapsList[1][10101].symbols);
    }

    [Fact]
    public void AMapWithoutATypeMemberIsReadAsADungeonMap()
    {
        using var ws = new EditorWorkspace(w => File.WriteAllText(w.MapsPath,
            "[{\"id\":10102,\"monster\":[[],[]]}]", new UTF8Encoding(false)));

        MapSelectItem entry = ws.SelectMap(EMapType.FB, 10102);

        Assert.Equal(("2" + MapSelectItem.WavesSuffix, Color.Blue), (entry.txtState.Value, entry.txtState.Color));
        // The entry has no type, so it is filed as FB, and its two waves show up under that map
        // type.
        Assert.Equal((int)EMapType.FB, ws.Editor.EditMapConfig.type);
    }

    [Fact]
    public void AHaloNeverSetIsWrittenAsTheMonstersSizeOnceTheMonsterWasShown()
    {
        using var ws = new EditorWorkspace();
        // The sample's first stage has halos never set in both waves; only the wave on show gets them.
        MapConfig map = ws.Config.dicMapsList[1][10101];
        Assert.Contains(map.monster[1], m => m.haloSize == 0);
        // The first wave is on show when the editor opens, so its halos are already filled in,
        // while the second still has zeros.
        Assert.All(map.monster[0], m => Assert.Equal(m.size, m.haloSize));

        // Showing the second wave fills its halos in memory; the save then carries them to the
        // file.
        ws.Input.Click(ws.Ui.WaveEdit.warItemList[1]);
        ws.Settle();
        ws.Save();

        Assert.DoesNotContain("\"haloSize\":0,", Map10101(ws));
        Assert.All(map.monster.SelectMany(w => w), m => Assert.Equal(m.size, m.haloSize));
    }

    /// <summary>
    /// Cuts one map's JSON out of the file, from its opening brace to the start of the next map.
    /// The search stops before the closing brace, which is added back. Map 10101 must be present
    /// and have another map after it, otherwise an index of -1 makes the call throw.
    /// </summary>
    private static string Map10101(EditorWorkspace ws)
    {
        string text = ws.FileText();
        int start = text.IndexOf("{\"id\":10101,", StringComparison.Ordinal);
        int end = text.IndexOf("},{\"id\":", start, StringComparison.Ordinal);
        return text[start..end] + "}";
    }
}
