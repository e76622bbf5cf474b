using System.Text;
using Brindlewick.App;
using Brindlewick.App.Scenes;
using CSF;
using Engine;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Services;
using Engine.UI;
using Engine.UI.Controls;

using TestSupport;

namespace MapEditor.Tests;

/// <summary>
/// The map editor opened headless on a copy of the sample designer project in a temporary folder: its tables, its
/// edited maps and the built bundles, at 1600 x 900, with the working directory in the copy's game/Client (as
/// <c>brindlewick mapeditor --project</c> has it). Tests drive it with <see cref="Input"/> as a designer would.
/// </summary>
public sealed class EditorWorkspace : IDisposable
{
    public const int Width = 1600;
    public const int Height = 900;

    /// <param name="prepare">Changes the copied project's files before the editor opens them.</param>
    public EditorWorkspace(Action<EditorProject> prepare = null)
    {
        ShellState.Reset();
        Project = new EditorProject(prepare);
        Headless = new HeadlessHost();
        Start(Host, Project);
        Input = new InputDriver(Headless);
        Assert.True(Headless.RunUntil(() => UIRoot.I != null && UIRoot.I.MapSelect.ShownCount > 0, 20f), "the editor's screen opened\n" + Errors());
        Settle();
    }

    /// <summary>Opens the editor scene in <paramref name="host"/> (the current host) on <paramref name="project"/>, at 1600 x 900.</summary>
    public static void Start(EngineHost host, EditorProject project)
    {
        AppSetting.Settings = new ShellSettings { PlatformName = EditorContent.Platform };
        ApplicationConfig config = host.Service<ApplicationConfig>();
        config.IsEditor = true;
        config.PersistentDataPath = project.DataDir;
        Screen.SetSize(Width, Height);
        BuiltinResources.AssetResolver = Engine.Bundles.BundleAssetResolver.Instance;
        AppScenes.RegisterAll(host.Scenes, new AppOptions { Scene = MapEditorScene.Name, Editor = true });
        host.Scenes.Load(MapEditorScene.Name);
    }

    public EditorProject Project { get; }

    public string Root => Project.Root;

    /// <summary>The copy's working directory (game/Client).</summary>
    public string ClientDir => Project.ClientDir;

    public string MapsPath => Project.MapsPath;

    public HeadlessHost Headless { get; }

    public EngineHost Host => Headless.Host;

    public InputDriver Input { get; }

    public MapEditor Editor => MapEditor.I;

    public UIRoot Ui => UIRoot.I;

    public ConfigMgr Config => Editor.Config;

    public byte[] FileBytes() => File.ReadAllBytes(MapsPath);

    public string FileText() => Encoding.UTF8.GetString(FileBytes());

    /// <summary>The maps as the next save would write them.</summary>
    public byte[] Formatted() => MapConfigFile.Format(Config.dicMapsList.Values.SelectMany(m => m.Values));

    /// <summary>Error lines of the engine's log.</summary>
    public IEnumerable<string> ErrorLines => Host.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public string Errors() => string.Join("\n", ErrorLines);

    /// <summary>Runs frames until every model load and scene load asked for so far has arrived.</summary>
    public void Settle()
    {
        Headless.RunUntil(() => Host.Context.Pending == 0 && ModelsLoaded(), 10f);
        Headless.Frames(2);
    }

    public void RunSeconds(float seconds) => Headless.Frames((int)Math.Ceiling(seconds / Headless.Step));

    /// <summary>Clicks a drop-down list open and clicks its option <paramref name="index"/>.</summary>
    public void Choose(Dropdown list, int index)
    {
        Input.Click(list);
        Assert.True(list.IsExpanded, $"{list.Name} opened");
        Input.Click(list.Items[index]);
        Settle();
    }

    /// <summary>Chooses the map type, chapter and level of a map in the lists and clicks its entry.</summary>
    public MapSelectItem SelectMap(EMapType type, int id)
    {
        MapSelectUI select = Ui.MapSelect;
        int typeIndex = Array.FindIndex(MapSelectUI.MapTypes, t => t.Type == type);
        if (select.ddlMapType.Value != typeIndex)
        {
            Choose(select.ddlMapType, typeIndex);
        }
        if (type == EMapType.FB)
        {
            FBLevelConfig level = Config.dicFBLevel[id / 100];
            ChooseId(select, select.ddlChapter, level.chId);
            ChooseId(select, select.ddlLevel, level.id);
        }
        else if (type == EMapType.EventFB)
        {
            ChooseId(select, select.ddlLevel, id / 100);
        }
        MapSelectItem entry = Entries().Single(e => e.Id == id);
        Input.Click(entry);
        Settle();
        Assert.Equal(id, Editor.MapId);
        return entry;
    }

    /// <summary>The map list's entries on show.</summary>
    public IReadOnlyList<MapSelectItem> Entries() => Ui.MapSelect.mapItemList.Where(e => e.SceneObject.ActiveSelf).ToList();

    /// <summary>The grid's views on show.</summary>
    public IReadOnlyList<MonsterItem> Views() => Ui.MonsterGrid.MonsterItemList.Where(v => v != null && v.IsHave).ToList();

    /// <summary>Clicks a mode tab: true for monster mode.</summary>
    public void Mode(bool monsters)
    {
        Input.Click(Ui.Tabs[monsters ? 0 : 1]);
        Settle();
    }

    public void Save()
    {
        Input.Click(Ui.Operate.btnSave);
        Settle();
    }

    /// <summary>The question open in the question box, or null.</summary>
    public string Question => Ui.Confirm.IsOpen ? Ui.Confirm.Question : null;

    /// <summary>Clicks the answer button <paramref name="index"/> of the open question.</summary>
    public void Answer(int index)
    {
        Assert.True(Ui.Confirm.IsOpen, "a question is open");
        Input.Click(Ui.Confirm.btnChoices[index]);
        Settle();
    }

    /// <summary>The popup's message while it is shown, or null.</summary>
    public string Popup => Ui.Tips.SceneObject.ActiveSelf ? Ui.Tips.labContent.Value : null;

    public void Dispose()
    {
        Headless.Dispose();
        ShellState.Reset();
        Project.Dispose();
    }

    private void ChooseId(MapSelectUI select, Dropdown list, int id)
    {
        int index = Enumerable.Range(0, list.Options.Count).First(i => select.ParseId(list, i) == id);
        if (list.Value != index)
        {
            Choose(list, index);
        }
    }

    private static bool ModelsLoaded()
    {
        UIRoot root = UIRoot.I;
        if (root == null)
        {
            return true;
        }
        if (root.Map.IsLoading)
        {
            return false;
        }
        foreach (MonsterItem view in root.MonsterGrid.MonsterItemList)
        {
            if (view != null && view.IsHave && view.Config != null && view.goModel.SkeletonData == null)
            {
                return false;
            }
        }
        foreach (MonsterListItem entry in root.MonsterList.itemList)
        {
            if (entry.SceneObject.ActiveSelf && entry.Config != null && entry.goModel.SkeletonData == null)
            {
                return false;
            }
        }
        return true;
    }
}
