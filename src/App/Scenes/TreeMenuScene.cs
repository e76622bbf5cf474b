using System.Globalization;
using System.Numerics;
using CSF;
using Engine.Data;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;
using TreeMenuSpace;
using static Brindlewick.App.Scenes.ToolSceneKit;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "treemenu": a <see cref="TreeMenu"/> of the designer project's dungeon (the chapters, their levels
/// and the levels' stages with their maps, four levels deep from the root); a stage's row selects it and the status
/// line reports its id. Arrows open and close the subtrees.
/// </summary>
/// <remarks>The tables are read from the project (--project DIR, or the development workspace). Objects that tests look for have the names in the constants of this class.</remarks>
public static class TreeMenuScene
{
    public const string CanvasName = "TreeMenuCanvas";
    public const string RowsName = "Rows";
    public const string StatusName = "Status";
    public const string RowTemplateName = "NodeRow";

    /// <summary>Row height in UI units.</summary>
    public const float RowHeight = 72f;

    private static readonly Color Backdrop = Color.FromHex("1B2029");
    private static readonly Color CardFill = Color.FromHex("EEF1F6");
    private static readonly Color TextPrimary = Color.FromHex("E9EDF3");
    private static readonly Color TextSecondary = Color.FromHex("98A2B3");

    /// <summary>Row tints by depth: the root, chapters, levels, stages.</summary>
    private static readonly Color[] DepthTints = { Color.FromHex("C9D6EA"), Color.FromHex("DCE5F2"), Color.FromHex("E8EEF7"), Color.FromHex("FFFFFF") };

    public static void Create(Scene scene, AppOptions options)
    {
        var tables = new ConfigMgr(Directory.GetCurrentDirectory()) { LogErrors = true };
        tables.Initialize();
        LangMgr.I = new LangMgr(tables);
        Build(Tree(tables), Path.GetFileName(Directory.GetCurrentDirectory().TrimEnd(Path.DirectorySeparatorChar)));
    }

    /// <summary>The dungeon as a tree: a root, one node per chapter, its levels by number, their stages by number (with the map in the text).</summary>
    public static NodeData Tree(ConfigMgr tables)
    {
        var root = new NodeData(1, "副本 · " + tables.dicFBChapter.Count.ToString(CultureInfo.InvariantCulture) + " chapters") { widthPos = RowHeight };
        foreach (FBChapterConfig chapter in tables.dicFBChapter.Values)
        {
            NodeData chapterNode = root.GetChildNode(chapter.id, $"Chapter {chapter.id} · {chapter.name?.Value}");
            chapterNode.widthPos = RowHeight;
            foreach (FBLevelConfig level in tables.dicFBLevel.Values.Where(l => l.chId == chapter.id).OrderBy(l => l.levelNo))
            {
                NodeData levelNode = chapterNode.GetChildNode(level.id, $"Level {level.levelNo} · {level.name?.Value}");
                levelNode.widthPos = RowHeight;
                foreach (FBLevelStageConfig stage in tables.dicFBLevelStage.Values.Where(s => s.levelId == level.id).OrderBy(s => s.stage))
                {
                    levelNode.GetChildNode(stage.id, $"Stage {stage.stage} · {stage.name?.Value} · {stage.mapScene}").widthPos = RowHeight;
                }
            }
        }
        return root;
    }

    /// <summary>Builds the screen for <paramref name="root"/> and returns its tree menu.</summary>
    public static TreeMenu Build(NodeData root, string project)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject canvas = EngineObject.Instantiate((SceneObject)Layout(project));
        Transform rows = canvas.Transform.Find("Card/Viewport/" + RowsName);
        ScrollRect scroll = rows.Parent.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = (RectTransform)rows.Parent;
        scroll.Content = (RectTransform)rows;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;
        NodeUI template = canvas.Transform.Find(RowTemplateName).SceneObject.GetComponent<NodeUI>();
        TreeMenu menu = canvas.AddComponent<TreeMenu>();
        menu.NodeUIItem = template;
        menu.TreeMenuParent = rows;
        TreeMenuView view = canvas.AddComponent<TreeMenuView>();
        view.Menu = menu;
        view.Status = canvas.Transform.Find(StatusName).SceneObject.GetComponent<Text>();
        view.Tints = DepthTints;
        menu.SelectNode = view.OnSelect;
        menu.Init(root, 0);
        view.Refresh();
        return menu;
    }

    private static ObjectBuilder Layout(string project)
    {
        ObjectBuilder card = Engine.Data.Build.Panel("Card", CardFill, Sprite(UiGalleryScene.SpriteFolder + "round")).TopLeft(40, 230, 1000, 1500)
            .Child(Engine.Data.Build.UI("Viewport").Stretch(20, 20, 20, 20).With<RectMask2D>().With<Image>(i => i.Color = new Color(1, 1, 1, 0.001f))
                .Child(Engine.Data.Build.UI(RowsName).Rect(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 200), new Vector2(0.5f, 1))));
        return Engine.Data.Build.ScreenCanvas(CanvasName, matchWidthOrHeight: 0.5f)
            .Child(Engine.Data.Build.Panel("Backdrop", Backdrop, raycastTarget: false).Stretch())
            .Child(Engine.Data.Build.Label("Title", "Stage tree", 56, TextPrimary, TextAnchor.UpperLeft, FontStyle.Bold, overflow: true).TopLeft(44, 60, 900, 70))
            .Child(Engine.Data.Build.Label("Subtitle", $"Chapters › levels › stages of {project} · click a stage to select it", 28, TextSecondary, TextAnchor.UpperLeft, overflow: true).TopLeft(46, 140, 1000, 40))
            .Child(card)
            .Child(Engine.Data.Build.Label(StatusName, "No stage selected", 30, TextPrimary, TextAnchor.UpperLeft).TopLeft(48, 1750, 990, 110))
            .Child(Row());
    }

    /// <summary>The row template: a button the width of the card with the node's text and, at its left, the arrow button.</summary>
    private static ObjectBuilder Row() =>
        Engine.Data.Build.SlicedButton(RowTemplateName, Sprite(UiGalleryScene.SpriteFolder + "round"))
            .Rect(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(900, RowHeight - 6f), new Vector2(0, 0))
            .Child(Engine.Data.Build.Label("Name", "", 32, Color.Black, TextAnchor.MiddleLeft, overflow: true).Stretch(64, 0, 10, 0))
            .Child(Engine.Data.Build.UI("Arrow").Rect(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(44, 44))
                .With<Image>(out Image arrow, i => i.Sprite = Sprite(TreeMenuPictures.Arrow))
                .With<Button>(b => b.TargetGraphic = arrow))
            .Do(row =>
            {
                NodeUI node = row.AddComponent<NodeUI>();
                node.textName = row.Transform.Find("Name").SceneObject.GetComponent<Text>();
                node.btnArrow = row.Transform.Find("Arrow").SceneObject.GetComponent<Button>();
                node.rectTransform = row.RectTransform;
            })
            .Active(false);
}
