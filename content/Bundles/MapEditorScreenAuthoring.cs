/*
 * Builds the map editor's user interface in code and registers it as three editor-only bundles:
 * two painted board textures and one screen template. Author gives the template a callback that
 * creates a Screen and runs Compose, which calls the builder methods region by region, some of
 * them nested. The builders return object trees and leave the component that runs their region in
 * a private field of the Screen. Compose puts the trees under one canvas and copies those fields
 * into UIRoot, so the builders must have run before that last step. Positions are fixed canvas
 * units, and neighbouring regions rely on one another's numbers.
 */
using System.Globalization;
using System.Numerics;
using CSF;
using Engine.Animation;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using MapEditor;

namespace Brindlewick.Content;

/// <summary>
/// The map editor's screen, the template "UI/MapEditor/MapEditorUI" on a landscape canvas of 1600 x 900 units:
/// the top bar with the mode tabs and the file buttons, the map selection on the left, the battle scene with
/// the monster grid in the middle and the wave list and monster list on the right (monster mode), or the board
/// with the symbol palette (symbol mode); the details panel, the message popup, the check panel and the question
/// box over everything. Its art is the sprite atlas "WarUI" and the board's two textures.
/// </summary>
internal sealed class MapEditorScreenAuthoring : IBundleAuthoring
{
    /// <summary>
    /// Compose puts this on the canvas scaler, so the literal positions below are in these units.
    /// Between the side panels and under the top bar it leaves 1600 - 320 - 360 = 920 by 900 - 56 =
    /// 844 units for the scene or the board.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1600, 900);

    /// <summary>The width of the map selection on the left and of the side panel on the right.</summary>
    public const float LeftWidth = 320;
    /// <summary>
    /// Shared by the side panels of both modes and by the right inset of the areas beside them.
    /// Some contents are literal sizes that assume 360: wave entries are 328 wide (360 less two
    /// margins of 16), and three monster cards with gaps and padding take 352.
    /// </summary>
    public const float RightWidth = 360;
    /// <summary>
    /// The panels under the bar use this twice, once to shorten themselves and once to move down,
    /// and the middle areas use it as their top inset.
    /// </summary>
    public const float TopHeight = 56;

    /// <summary>The scale the board is shown at.</summary>
    public const float BoardScale = 0.9f;

    /// <summary>
    /// Must be built from the same short name that Author passes to AddTexture, because
    /// SymbolScreen refers to the texture by this bundle name.
    /// </summary>
    public static readonly string BoardTexture = BundleNaming.Texture("MapEditor/Board").Bundle;
    public static readonly string ArrowTexture = BundleNaming.Texture("MapEditor/BoardArrows").Bundle;

    /// <summary>The colours of the grid's cells by <see cref="EMapGridState"/>: free, covered, dragged over, dragged over another monster.</summary>
    public static readonly Color[] GridColors =
    {
        new(1f, 1f, 1f, 0.16f), new(0.35f, 0.65f, 1f, 0.45f), new(0.35f, 1f, 0.5f, 0.6f), new(1f, 0.3f, 0.3f, 0.65f),
    };

    /// <summary>
    /// The index of a label is also the number in its toggle's name ("State0" to "State3"), so
    /// reordering the labels changes which number a label stands for. Four toggles 76 wide at steps
    /// of 82 take 3 * 82 + 76 = 322 of the 328 units available; a fifth would not fit.
    /// </summary>
    private static readonly string[] StateLabels = { "无", "冰冻", "封印", "炸弹" };

    /// <summary>
    /// Adds the two textures and the template to the set and marks the three bundles as
    /// editor-only. The painters and the screen are passed as callbacks, so this method composes
    /// nothing itself.
    /// </summary>
    public void Author(BundleSet set)
    {
        // The short name here must match BoardTexture, and the asset name "Board" must match the
        // one SymbolScreen asks for; the arrows below are paired in the same way.
        BundleSource board = set.AddTexture("MapEditor/Board").Texture("Board", EditorSkinPainter.Board);
        board.EditorOnly = true;
        BundleSource arrows = set.AddTexture("MapEditor/BoardArrows").Texture("BoardArrows", EditorSkinPainter.BoardArrows);
        arrows.EditorOnly = true;
        BundleSource screen = set.AddTemplate(UIRoot.TemplatePath);
        screen.EditorOnly = true;
        // The asset is named by the last part of the template path. The callback makes a new
        // Screen for its bundle, so the component fields below are not shared between two builds.
        screen.Template(BundleNaming.LastSegment(UIRoot.TemplatePath), bundle => new Screen(bundle).Compose());
    }

    /// <summary>One build of the screen: its sprites, and the components the root wires together.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// The bundle being authored; references to sprites and textures that live in other bundles
        /// are made through it.
        /// </summary>
        private readonly BundleSource _bundle;
        /// <summary>
        /// These five sprites are looked up once in the constructor because several builders use
        /// them; the rest are looked up with War where they are needed.
        /// </summary>
        private readonly Sprite _round;
        private readonly Sprite _frame;
        private readonly Sprite _pill;
        private readonly Sprite _checkMark;
        private readonly Sprite _chevron;

        /// <summary>
        /// The fields from here to _operate are null until the matching builder has run. A builder
        /// that is no longer called leaves its field null, and UIRoot would then be given null
        /// without an error at this point.
        /// </summary>
        private MapUI _map;
        private MonsterGridUI _grid;
        private WaveEditUI _waves;
        private MonsterListUI _monsters;
        private MapSelectUI _select;
        private MonsterTipsUI _tips;
        private TipsUI _popup;
        private MapInitSettingUI _symbols;
        private ConfirmUI _confirm;
        private MapCheckUI _check;
        private OperateUI _operate;

        /// <summary>
        /// Only looks up the shared sprites; the screen's objects are created in Compose.
        /// </summary>
        public Screen(BundleSource bundle)
        {
            _bundle = bundle;
            _round = War(WarUIAtlas.Round);
            _frame = War(WarUIAtlas.Frame);
            _pill = War(WarUIAtlas.Pill);
            _checkMark = War(WarUIAtlas.Check);
            _chevron = War(WarUIAtlas.Chevron);
        }

        /// <summary>
        /// Use a Screen for one call only: a second call would overwrite the component fields with
        /// those of the second tree.
        /// </summary>
        public SceneObject Compose()
        {
            // Built ahead of the bar because it is needed twice: TopBar places it, and UIRoot
            // keeps a reference to it. Two tabs of 156 with a gap of 12 make the width of 324, and
            // 9 units above and below centre the 38-unit row in the 56-unit bar.
            ObjectBuilder tabs = Build.UI("EditTypeTab").TopLeft(188, 9, 324, 38).With(out ToggleGroup tabGroup);
            tabs.Children(
                EditorUi.Tab("TabMonster", "怪物波次", _pill, tabGroup, on: true).TopLeft(0, 0, 156, 38),
                EditorUi.Tab("TabSymbol", "棋盘元素", _pill, tabGroup, on: false).TopLeft(168, 0, 156, 38));
            // The two mode screens are kept in locals because they fill the same space: both are
            // children of the root, and UIRoot also needs the monster one by reference.
            // SymbolScreen is reached through its MapInitSettingUI instead.
            ObjectBuilder warPanel = WarPanel();
            ObjectBuilder symbolScreen = SymbolScreen();
            // The editor's canvas is landscape: the screen canvas with its own reference resolution.
            ObjectBuilder root = Build.ScreenCanvas("MapEditorUI", matchWidthOrHeight: 0.5f)
                .Set<CanvasScaler>(s => s.ReferenceResolution = ReferenceResolution)
                .Children(
                    Build.Panel("Backdrop", EditorUi.Backdrop, raycastTarget: false).Stretch(),
                    warPanel,
                    symbolScreen,
                    MapSelect(),
                    TopBar(tabs),
                    Popup(),
                    CheckPanel(),
                    Confirm());
            // The arguments of Children have been evaluated by now, so the builders have filled
            // their fields. Moving this block above the root's creation would hand over nulls.
            root.With<UIRoot>(r =>
            {
                r.WarPanel = warPanel;
                r.EditTypeTab = tabs;
                r.Map = _map;
                r.MonsterGrid = _grid;
                r.WaveEdit = _waves;
                r.MonsterList = _monsters;
                r.MapSelect = _select;
                r.MonsterTips = _tips;
                r.Tips = _popup;
                r.MapInitSetting = _symbols;
                r.Confirm = _confirm;
                r.CheckPanel = _check;
                r.Operate = _operate;
            });
            return root;
        }

        /// <summary>
        /// Looks up a sprite of the "WarUI" atlas bundle by name; pass the names that WarUIAtlas
        /// defines.
        /// </summary>
        private Sprite War(string name) => _bundle.SpriteRef(WarUIAtlas.Bundle, name);

        /// <summary>Makes a list's entry template a toggle of one group on the list's content: one entry is chosen at a time.</summary>
        private static Toggle Selectable(ObjectBuilder list, ObjectBuilder entry, Image face, Image mark)
        {
            // The list must already have been built, because its content object is found by name.
            // The group sits on the content and not on the entry, so entries made from the
            // template can refer to the same group. Call this once per list, since a further call
            // would add another group.
            ToggleGroup group = list.Object.Transform.Find(Build.ListContentName).SceneObject.AddComponent<ToggleGroup>();
            entry.With(out Toggle toggle, t =>
            {
                // The face is the graphic that reacts to the pointer, and the mark is the one
                // shown while the toggle is on.
                t.TargetGraphic = face;
                t.Graphic = mark;
                t.Group = group;
            });
            return toggle;
        }

        /// <summary>
        /// Takes the finished tabs as a parameter and lays out the file buttons itself, from right
        /// to left, so the row stays aligned to the right edge when a width changes.
        /// </summary>
        private ObjectBuilder TopBar(ObjectBuilder tabs)
        {
            // The three arrays run in parallel, and their order is fixed a second time by the
            // indexes in the OperateUI block below. Inserting a button means changing all of these
            // places.
            string[] names = { "btnUndo", "btnRedo", "btnCheck", "btnReLoad", "btnSave" };
            string[] labels = { "撤销", "重做", "检查", "重新加载", "保存" };
            float[] widths = { 84, 84, 84, 112, 96 };
            var buttons = new Button[names.Length];
            // Anchors and pivot are the top right corner, so the row keeps 12 units from the right
            // edge on wider canvases.
            ObjectBuilder operate = Build.UI("Operate").Rect(Vector2.One, Vector2.One, new Vector2(-12, -9), new Vector2(520, 38), Vector2.One);
            float x = 520;
            for (int i = names.Length - 1; i >= 0; i--)
            {
                // x is first the right edge of the button and, after this, its left edge. The save
                // button goes from 520 to 424, the next starts at 414 - 112 = 302, and undo ends
                // up at 20. The widths (460) and four gaps (40) use 500 of the 520 units; wider
                // buttons would push undo past the left end.
                x -= widths[i];
                // The last button, save, is the one that gets the accent colour.
                Color tint = i == names.Length - 1 ? EditorUi.Accent : EditorUi.Row;
                operate.Child(Build.SlicedButton(names[i], _pill, labels[i], 17, EditorUi.TextPrimary, tint).TopLeft(x, 0, widths[i], 38).Get(out buttons[i]));
                // The gap of 10 units before the next button to the left.
                x -= 10;
            }
            // The loop ran backwards but stored the buttons under their own index, so these
            // indexes follow the names array.
            operate.With<OperateUI>(o =>
            {
                o.btnUndo = buttons[0];
                o.btnRedo = buttons[1];
                o.btnCheck = buttons[2];
                o.btnReLoad = buttons[3];
                o.btnSave = buttons[4];
            }).Get(out _operate);
            // Anchored to both top corners with a width of zero added, so the bar is as wide as
            // the canvas and TopHeight high.
            return Build.Panel("TopBar", EditorUi.PanelFill).Rect(new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, TopHeight), new Vector2(0.5f, 1))
                .Children(
                    Build.Panel("Edge", EditorUi.PanelEdge, raycastTarget: false).Rect(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0)),
                    Build.Icon("Logo", War(WarUIAtlas.ElementIcon(2))).TopLeft(14, 10, 36, 36),
                    EditorUi.Label("Title", "地图编辑器", 22, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(60, 8, 124, 40),
                    tabs,
                    operate);
        }

        /// <summary>
        /// Stacks three titled drop-downs above the map list, at fixed heights. The list starts at
        /// 246, just under the divider at 238, so a further row above means moving both.
        /// </summary>
        private ObjectBuilder MapSelect()
        {
            // The card is 288 wide, the panel's 320 less margins of 16. The selection frame
            // reaches 2 units beyond the card. The name stops 86 units before the right edge and
            // the state text ends 12 before it, so a state wider than 74 units runs into the name.
            ObjectBuilder entry = Build.Panel("MapSelectItem", EditorUi.Card, _round).TopLeft(0, 0, 288, 52).Get(out Image card)
                .Child(Build.Panel("Selected", EditorUi.Accent, _frame, raycastTarget: false).Stretch(-2, -2, -2, -2).Get(out Image mark))
                .Child(EditorUi.Label("txtName", "", 17, EditorUi.CardText, style: FontStyle.Bold).Stretch(14, 0, 86, 0).Get(out Text name))
                .Child(EditorUi.Label("txtState", "", 16, Color.Red, TextAnchor.MiddleRight).Stretch(0, 0, 12, 0).Get(out Text state));
            ObjectBuilder list = Build.List("MapList", 8, new RectOffset(16, 16, 4, 12), entry).Stretch(0, 246, 0, 0);
            // Comes after the list, whose content object gets the group, and before the item is
            // wired, which needs the toggle.
            Toggle toggle = Selectable(list, entry, card, mark);
            entry.With<MapSelectItem>(i =>
            {
                i.toggSelect = toggle;
                i.txtName = name;
                i.txtState = state;
            });
            // The caption of this drop-down is a separate label further down; the chapter and
            // level drop-downs are children of their captions instead.
            ObjectBuilder type = Dropdown("ddlMapType").TopLeft(16, 44, 288, 40);
            // With the drop-down as a child of its caption, moving or hiding the caption takes the
            // drop-down along. It starts 28 units down, below the 26-unit caption: 94 + 28 = 122
            // to 162, which clears the level caption at 168.
            ObjectBuilder chapter = EditorUi.Label("txtChapterTitle", "副本章节:", 16, EditorUi.TextSecondary).TopLeft(16, 94, 288, 26)
                .Child(Dropdown("ddlChapter").TopLeft(0, 28, 288, 40));
            ObjectBuilder level = EditorUi.Label("txtLevelTitle", "副本关卡:", 16, EditorUi.TextSecondary).TopLeft(16, 168, 288, 26)
                .Child(Dropdown("ddlLevel").TopLeft(0, 28, 288, 40));
            // Anchored to the left edge from bottom to top with its pivot at the top left. The
            // negative height makes it TopHeight shorter than the canvas, and the position set
            // next moves it down by the same amount, so it ends exactly at the bottom. Change only
            // one of the two and it overlaps the bar or leaves a gap.
            return Build.Panel("MapSelect", EditorUi.PanelFill).Rect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(LeftWidth, -TopHeight), new Vector2(0, 1))
                .Set<RectTransform>(r => r.AnchoredPosition = new Vector2(0, -TopHeight))
                .Children(
                    EditorUi.Label("TypeTitle", "地图类型:", 16, EditorUi.TextSecondary).TopLeft(16, 14, 288, 26),
                    type, chapter, level,
                    Build.Panel("Divider", EditorUi.PanelEdge, raycastTarget: false).TopLeft(16, 238, 288, 1),
                    list,
                    Build.Panel("Edge", EditorUi.PanelEdge, raycastTarget: false).Rect(new Vector2(1, 0), Vector2.One, Vector2.Zero, new Vector2(1, 0), new Vector2(1, 0.5f)))
                .With<MapSelectUI>(s =>
                {
                    s.ddlMapType = type.Object.GetComponent<Dropdown>();
                    s.txtChapterTitle = chapter.Object.GetComponent<Text>();
                    // Found by the name given when the drop-down was created above; the two
                    // strings must stay equal, or Find has nothing to return and the build fails
                    // here. The level drop-down is found in the same way.
                    s.ddlChapter = chapter.Object.Transform.Find("ddlChapter").SceneObject.GetComponent<Dropdown>();
                    s.txtLevelTitle = level.Object.GetComponent<Text>();
                    s.ddlLevel = level.Object.Transform.Find("ddlLevel").SceneObject.GetComponent<Dropdown>();
                    // The component of the list's entry serves as the template for the entries.
                    s.MapSelectItemTemplate = entry.Object.GetComponent<MapSelectItem>();
                })
                .Get(out _select);
        }

        /// <summary>
        /// The drop-down gets its size here, and the callers repeat 288 by 40 in TopLeft; keep the
        /// two in step.
        /// </summary>
        private ObjectBuilder Dropdown(string name) => EditorUi.Dropdown(name, _round, _frame, _checkMark, _chevron, 288, 40);

        /// <summary>
        /// Lays the scene, the grid, the alignment hint and the details over one another in the
        /// middle, and the wave list above the monster list on the right.
        /// </summary>
        private ObjectBuilder WarPanel()
        {
            ObjectBuilder centre = Build.UI("Centre").Stretch(LeftWidth, TopHeight, RightWidth, 0);
            // The mask clips the scene to the middle area, so nothing of it is drawn over the side
            // panels.
            ObjectBuilder map = Build.Panel("Map", Color.FromHex("0B0E14"), raycastTarget: false).Stretch().With<RectMask2D>().With(out _map);
            // Later children are drawn over earlier ones: the grid lies on the scene, and the
            // details panel on both.
            centre.Children(
                map,
                Grid(),
                Build.Panel("GridAlignBack", new Color(0, 0, 0, 0.45f), _pill, raycastTarget: false).Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(340, 32))
                    .Child(EditorUi.Label("txtGridAlign", MonsterGridUI.AlignText, 16, EditorUi.TextPrimary, TextAnchor.MiddleCenter).Stretch().Get(out Text align)),
                Details());
            // The hint is a sibling of the grid, so Grid() cannot wire it itself. This has to
            // follow the Children call above, whose arguments set both _grid and align.
            _grid.txtGridAlign = align;
            // Mirrors MapSelect on the right edge: the pivot is the top right corner, and the
            // height and the position both take off TopHeight.
            ObjectBuilder side = Build.Panel("Side", EditorUi.PanelFill).Rect(new Vector2(1, 0), Vector2.One, Vector2.Zero, new Vector2(RightWidth, -TopHeight), new Vector2(1, 1))
                .Set<RectTransform>(r => r.AnchoredPosition = new Vector2(0, -TopHeight))
                .Children(
                    Build.Panel("Edge", EditorUi.PanelEdge, raycastTarget: false).Rect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0.5f)),
                    WaveList(),
                    MonsterList());
            return Build.UI("WarPanel").Stretch().Children(centre, side);
        }

        /// <summary>
        /// Builds the monster field of 7 columns and 3 rows, with a layer above it that holds the
        /// monster views.
        /// </summary>
        private ObjectBuilder Grid()
        {
            // 21 is 7 * 3; the loop and the 686 by 294 size of the grid (7 * 98 and 3 * 98) depend
            // on the same two numbers.
            var cells = new Image[21];
            ObjectBuilder cellLayer = Build.UI("Cells").Stretch();
            for (int c = 0; c < 21; c++)
            {
                // The remainder gives the column and the integer division the row, both counted
                // from the middle cell. Cell 0 lies at (-294, -98), cell 10 at (0, 0) and cell 20
                // at (294, 98). Cells are 94 wide at steps of 98, which leaves a gap of 4.
                float x = 98 * (c % 7 - 3);
                float y = 98 * (c / 7 - 1);
                // Cells start in the colour for a free cell and ignore the pointer, so they do not
                // get in the way of dragging.
                cellLayer.Child(Build.Panel("Cell_" + c.ToString(CultureInfo.InvariantCulture), GridColors[0], War(WarUIAtlas.Cell), raycastTarget: false)
                    .Centre(x, y, 94, 94).Get(out cells[c]));
            }
            // Added after the cells, so monsters are drawn in front of them. It holds the one
            // MonsterItem that serves as the template.
            ObjectBuilder dragArea = Build.UI("DragArea").Stretch().Child(MonsterItem());
            return Build.UI("MonsterGrid").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(686, 294))
                .Children(cellLayer, dragArea)
                .With<MonsterGridUI>(g =>
                {
                    // The position in this array is the cell number used in the loop above: row by
                    // row, seven to a row.
                    g.GridList = cells;
                    g.GridColor = GridColors;
                    g.DragArea = dragArea.Object.RectTransform;
                    // The argument true includes inactive objects in the search. Only one
                    // MonsterItem exists below the drag area at this point, so the result is
                    // unambiguous.
                    g.MonsterItemTemplate = dragArea.Object.GetComponentInChildren<MonsterItem>(true);
                })
                .Get(out _grid);
        }

        /// <summary>
        /// Separates what is seen (Body) from what is touched (the outer panel), and returns the
        /// template with both wired to MonsterItem.
        /// </summary>
        private ObjectBuilder MonsterItem()
        {
            // The shadow and the halo use one sprite at one place, the halo on top, stretched
            // freely because the aspect is not preserved. The model's pivot is its bottom centre
            // at -34, the shadow's centre, so it stands in the middle of the shadow. The bars hang
            // from a foot line at -50: the health bar is 10 high, its back is 12 high and starts 1
            // higher, giving a rim of 1 unit, and the second bar sits 8 above the line.
            ObjectBuilder body = Build.UI("Body").Centre(0, 0, 98, 98).Children(
                Build.Icon("Shadow", War(WarUIAtlas.Shadow)).Centre(0, -34, 196, 98).Set<Image>(i => i.PreserveAspect = false).Get(out Image shadow),
                Build.Icon("Halo", War(WarUIAtlas.Shadow)).Centre(0, -34, 196, 98).Set<Image>(i => i.PreserveAspect = false).Get(out Image halo),
                Build.UI("Model").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -34), new Vector2(100, 100), new Vector2(0.5f, 0))
                    // The view's own rectangle catches the pointer, not the model: a large monster in front must not hide the ones behind.
                    .With<SkeletonGraphic>(out SkeletonGraphic model, m => m.RaycastTarget = false),
                Build.UI("Foot").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(100, 0), new Vector2(0.5f, 1)).Children(
                        Build.Panel("HPBack", new Color(0, 0, 0, 0.6f), War(WarUIAtlas.Bar), raycastTarget: false).Rect(new Vector2(0, 1), Vector2.One, new Vector2(0, 1), new Vector2(2, 12), new Vector2(0.5f, 1)),
                        Build.Panel("HP", Color.FromHex("E5484D"), War(WarUIAtlas.Bar), raycastTarget: false).Rect(new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 1)).Get(out Image hp),
                        Build.Panel("MP", Color.FromHex("3D8BFF"), War(WarUIAtlas.Bar), raycastTarget: false).Rect(new Vector2(0, 1), Vector2.One, new Vector2(0, 8), new Vector2(0, 6), new Vector2(0.5f, 0)).Get(out Image mp))
                    .Get(out RectTransform foot),
                Build.Panel("RoundBack", new Color(0.08f, 0.1f, 0.16f, 0.85f), War(WarUIAtlas.Round), raycastTarget: false).Centre(-40, -60, 28, 24)
                    .Child(EditorUi.Label("txtRound", "", 15, EditorUi.Warm, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch().Get(out Text round)));
            // Nearly clear, yet still a graphic that the pointer can hit; unlike the images inside
            // Body it does not turn its raycast target off. Moving Body alone leaves this 98-unit
            // rectangle where it is.
            return Build.Panel("MonsterItem", new Color(1, 1, 1, 0.001f)).Centre(0, 0, 98, 98)
                .Child(body)
                .With<MonsterItem>(i =>
                {
                    i.goModel = model;
                    // The effect image is the "Halo" object, not the model or the shadow.
                    i.imgEffect = halo;
                    i.imgShadow = shadow;
                    i.FootParent = foot;
                    i.imgHP = hp;
                    i.imgMP = mp;
                    i.txtRound = round;
                    i.Body = body.Object.RectTransform;
                });
        }

        /// <summary>
        /// Builds the panel with the chosen monster's name, model, values, element and position. It
        /// ignores the pointer, so the scene under it can still be used.
        /// </summary>
        private ObjectBuilder Details()
        {
            var elements = new SceneObject[HaloPainter.ElementCount];
            ObjectBuilder elementRow = Build.UI("Elem").TopLeft(16, 214, 150, 30);
            // The icons lie on the same spot at the row's left end, so showing one means hiding
            // the others. The index in the array is the element number passed to ElementIcon.
            for (int e = 0; e < elements.Length; e++)
            {
                ObjectBuilder icon = Build.Icon("Elem_" + e.ToString(CultureInfo.InvariantCulture), War(WarUIAtlas.ElementIcon(e))).TopLeft(0, 0, 30, 30);
                elements[e] = icon;
                elementRow.Child(icon);
            }
            // Makes one row of caption and value and hands back the value's text. The callers
            // place the rows 28 units apart, from 76 to 160, beside the model window.
            ObjectBuilder Stat(string label, string name, float y, out Text value)
            {
                ObjectBuilder row = Build.UI(name + "Row").TopLeft(150, y, 132, 26).Children(
                    EditorUi.Label("Label", label, 15, EditorUi.TextSecondary).TopLeft(0, 0, 66, 26),
                    EditorUi.Label(name, "", 16, EditorUi.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold).TopLeft(62, 0, 70, 26));
                // The value label carries the plain name and the row the name with "Row" added, so
                // this finds the label among the row's children.
                value = row.Object.Transform.Find(name).SceneObject.GetComponent<Text>();
                return row;
            }
            // The out variables declared inside this expression (title, boss, holder, model and
            // the values) are what the wiring below uses. The model window has a mask, so a model
            // larger than the window is cut off there.
            ObjectBuilder panel = Build.Panel("MonsterTips", new Color(0.09f, 0.11f, 0.17f, 0.92f), _round, raycastTarget: false).TopLeft(14, 14, 296, 292)
                .Children(
                    Build.Panel("Edge", EditorUi.PanelEdge, _frame, raycastTarget: false).Stretch(),
                    EditorUi.Label("txtName", "", 17, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(16, 10, 264, 30).Get(out Text title),
                    EditorUi.Label("txtBose", "BOSS", 15, Color.FromHex("FF5A5F"), style: FontStyle.Bold).TopLeft(16, 42, 80, 24).Get(out Text boss),
                    Build.Panel("ModelBack", EditorUi.Inset, _round, raycastTarget: false).TopLeft(16, 72, 124, 136).With<RectMask2D>()
                        .Child(Build.UI("Holder").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), Vector2.Zero).Get(out RectTransform holder)
                            .Child(Build.UI("Model").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0))
                                .With<SkeletonGraphic>(out SkeletonGraphic model, m => m.RaycastTarget = false))),
                    Stat("攻击", "txtAttack", 76, out Text attack),
                    Stat("防御", "txtDefend", 104, out Text defend),
                    Stat("生命", "txtHP", 132, out Text hp),
                    Stat("攻击间隔", "txtRound", 160, out Text interval),
                    elementRow,
                    EditorUi.Label("txtPos", "", 15, EditorUi.Warm).TopLeft(16, 252, 264, 28).Get(out Text position));
            // Added after the tree is built, because it needs both the holder and the model inside
            // it. The next line fetches this same component again. A box of 116 by 120 leaves 4
            // units at either side of the 124-unit window and, from the holder's height of 8,
            // another 8 at the top of its 136.
            holder.SceneObject.AddComponent<ModelFitter>().Model = model;
            holder.SceneObject.GetComponent<ModelFitter>().Box = new Vector2(116, 120);
            return panel.With<MonsterTipsUI>(t =>
            {
                t.goModel = model;
                t.txtName = title;
                t.txtBose = boss;
                t.txtAttack = attack;
                t.txtDefend = defend;
                t.txtHP = hp;
                // In this panel txtRound is the value captioned as the attack interval;
                // MonsterItem has a field of the same name for the small badge on the monster.
                t.txtRound = interval;
                t.txtPos = position;
                t.Elem = elements;
            }).Get(out _tips);
        }

        /// <summary>
        /// Fills the top 270 units of the right panel; MonsterList starts at 272, so the two
        /// heights have to change together.
        /// </summary>
        private ObjectBuilder WaveList()
        {
            // The mark is a filled panel over the whole row, so it is added before the two texts,
            // which then stay readable on top of it.
            ObjectBuilder entry = Build.Panel("WaveItem", EditorUi.Row, _round).TopLeft(0, 0, 328, 40).Get(out Image face)
                .Child(Build.Panel("Selected", EditorUi.AccentSoft, _round, raycastTarget: false).Stretch().Get(out Image mark))
                .Child(EditorUi.Label("txtWaveNum", "", 17, EditorUi.TextPrimary, style: FontStyle.Bold).Stretch(16, 0, 120, 0).Get(out Text number))
                .Child(EditorUi.Label("txtNum", "", 17, Color.Green, TextAnchor.MiddleRight, FontStyle.Bold).Stretch(0, 0, 16, 0).Get(out Text count));
            // 212 units show four entries whole and part of a fifth: 2 + 4 * 40 + 3 * 6 = 180, and
            // the fifth runs from 186 to 226. The list ends at 266, just above the divider at 268.
            ObjectBuilder list = Build.List("WaveList", 6, new RectOffset(16, 16, 2, 8), entry).TopLeft(0, 54, RightWidth, 212);
            Toggle toggle = Selectable(list, entry, face, mark);
            entry.With<WaveItem>(w =>
            {
                w.toggSelect = toggle;
                w.txtWaveNum = number;
                w.txtNum = count;
            });
            // The buttons end at 254 + 90 = 344, which keeps the margin of 16 at the right edge of
            // the 360-unit panel.
            return Build.UI("WaveEdit").TopLeft(0, 0, RightWidth, 270)
                .Children(
                    EditorUi.Label("Title", "波次", 18, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(16, 12, 100, 30),
                    Build.SlicedButton("btnAdd", _pill, "+ 添加", 16, EditorUi.TextPrimary, EditorUi.Accent).TopLeft(156, 12, 88, 32).Get(out Button add),
                    Build.SlicedButton("btnDelete", _pill, "- 删除", 16, EditorUi.TextPrimary, EditorUi.Row).TopLeft(254, 12, 90, 32).Get(out Button remove),
                    list,
                    Build.Panel("Divider", EditorUi.PanelEdge, raycastTarget: false).TopLeft(16, 268, RightWidth - 32, 1))
                .With<WaveEditUI>(w =>
                {
                    w.btnAdd = add;
                    w.btnDelete = remove;
                    w.WaveItemTemplate = entry.Object.GetComponent<WaveItem>();
                })
                .Get(out _waves);
        }

        /// <summary>
        /// Builds the grid of monster cards with the size choice and the id field above it. The
        /// cards get no selection toggle, unlike the entries of the map and wave lists.
        /// </summary>
        private ObjectBuilder MonsterList()
        {
            // The models are 250 units high (the list's rule); the holder shows each whole inside its card.
            ObjectBuilder listModel = Build.UI("Model").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0))
                .With<SkeletonGraphic>(out SkeletonGraphic model, m => m.RaycastTarget = false);
            // At a scale of 0.36 a model 250 high is shown 90 high. Standing 30 above the card's
            // bottom it reaches 120 of 132 and leaves room below for the id, which ends at 26. The
            // mask cuts off whatever still sticks out.
            ObjectBuilder entry = Build.Panel("MonsterListItem", EditorUi.Row, _round).TopLeft(0, 0, 104, 132).With<RectMask2D>()
                .Child(Build.UI("Holder").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), Vector2.Zero).Scale(new Vector3(0.36f, 0.36f, 1f))
                    .With<ModelFitter>(f =>
                    {
                        // The model was built in its own statement above so that it exists when
                        // the fitter is set up here.
                        f.Model = model;
                        f.Box = new Vector2(94, 94);
                    })
                    .Child(listModel))
                .Child(EditorUi.Label("txtId", "", 15, EditorUi.TextSecondary, TextAnchor.MiddleCenter).Rect(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 4), new Vector2(0, 22), new Vector2(0.5f, 0)).Get(out Text id))
                .With<MonsterListItem>(i =>
                {
                    i.goModel = model;
                    i.txtId = id;
                });
            // Three cards fit the panel: 12 + 3 * 104 + 2 * 8 + 12 = 352 of 360 units. Wider cards
            // or a fourth column would need a wider RightWidth.
            ObjectBuilder list = EditorUi.GridList("MonsterGridList", new Vector2(104, 132), new Vector2(8, 8), 3, new RectOffset(12, 12, 4, 12), entry)
                .Rect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f))
                .Set<RectTransform>(r =>
                {
                    // These offsets replace the zero position and size given to Rect: the list
                    // fills its parent except for the top 132 units, which belong to the title,
                    // the size toggles and the input row ending at 124.
                    r.OffsetMin = new Vector2(0, 0);
                    r.OffsetMax = new Vector2(0, -132);
                });
            // The toggles share one group, so one size is chosen at a time.
            ObjectBuilder sizes = Build.UI("SizeGroup").TopLeft(124, 50, 220, 32).With(out ToggleGroup sizeGroup);
            for (int k = 0; k < 3; k++)
            {
                // Names and labels count from 1 while k counts from 0, so k == 1 makes "Size2" the
                // initial choice.
                sizes.Child(EditorUi.Tab("Size" + (k + 1).ToString(CultureInfo.InvariantCulture), (k + 1).ToString(CultureInfo.InvariantCulture) + "格", _pill, sizeGroup, on: k == 1, labelSize: 15)
                    .TopLeft(k * 74, 0, 68, 32));
            }
            // The placeholder and the typed text have equal insets, so the text appears exactly
            // where the hint was. Rich text is off for the typed text, so tags in it are shown as
            // typed.
            ObjectBuilder input = Build.Panel("inputMosId", EditorUi.Inset, _round).TopLeft(16, 90, 226, 34).Get(out Image field)
                .Child(Build.Panel("Edge", EditorUi.PanelEdge, _frame, raycastTarget: false).Stretch())
                .Child(EditorUi.Label("Placeholder", "输入怪物Id", 16, EditorUi.TextSecondary).Stretch(12, 0, 12, 0).Get(out Text placeholder))
                .Child(EditorUi.Label("Text", "", 16, EditorUi.TextPrimary).Stretch(12, 0, 12, 0).Set<Text>(t => t.SupportRichText = false).Get(out Text typed))
                .With<InputField>(f =>
                {
                    f.TargetGraphic = field;
                    f.TextComponent = typed;
                    f.Placeholder = placeholder;
                    f.CharacterLimit = 10;
                    f.CaretColor = EditorUi.Accent;
                    // The caret colour set above only takes effect with this switched on;
                    // otherwise the caret follows the text colour.
                    f.CustomCaretColor = true;
                });
            return Build.UI("MonsterList").Stretch(0, 272, 0, 0)
                .Children(
                    EditorUi.Label("Title", "怪物", 18, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(16, 10, 100, 30),
                    EditorUi.Label("SizeTitle", "新怪物占格:", 15, EditorUi.TextSecondary).TopLeft(16, 50, 104, 32),
                    sizes,
                    input,
                    Build.SlicedButton("btnAdd", _pill, "添加", 16, EditorUi.TextPrimary, EditorUi.Accent).TopLeft(252, 90, 92, 34).Get(out Button add),
                    list)
                .With<MonsterListUI>(m =>
                {
                    m.MonsterListItemTemplate = entry.Object.GetComponent<MonsterListItem>();
                    // Receives the object that carries the toggle group, whereas MapInitSettingUI
                    // below is given the group components themselves.
                    m.SizeGroup = sizes;
                    m.inputMosId = input.Object.GetComponent<InputField>();
                    m.btnAdd = add;
                })
                .Get(out _monsters);
        }

        /// <summary>
        /// Builds the board in the middle and the palette panel on the right, then wires both to
        /// MapInitSettingUI.
        /// </summary>
        private ObjectBuilder SymbolScreen()
        {
            // The template, the cells, the two board textures and the frame are sized from this
            // one value, so they stay aligned when the symbol size changes.
            const float cell = SymbolItem.SymbolSize;
            // The icon is made to catch the pointer explicitly. The state overlay is larger (92
            // against 84) and follows the icon, so it covers it, and the stack number is drawn
            // over both.
            ObjectBuilder item = Build.UI("SymbolItem").Centre(0, 0, cell, cell).Children(
                    // Until their sprites arrive from the atlas, the icon and the overlay show the nearly clear cell.
                    Build.Icon("imgIcon", War(WarUIAtlas.BoardCell)).Centre(0, 0, 84, 84).Set<Image>(i => i.RaycastTarget = true).Get(out Image icon),
                    Build.Icon("imgState", War(WarUIAtlas.BoardCell)).Centre(0, 0, 92, 92).Get(out Image state),
                    EditorUi.Label("txtStack", "", 24, Color.FromHex("FFF3B0"), TextAnchor.LowerRight, FontStyle.Bold).Stretch(0, 0, 8, 2).Get(out Text stack))
                .With<SymbolItem>(s =>
                {
                    s.imgIcon = icon;
                    s.imgState = state;
                    s.txtStack = stack;
                });
            const int columns = EditorSkinPainter.BoardColumns;
            const int rows = EditorSkinPainter.BoardRows;
            ObjectBuilder cells = Build.UI("SymbolList").Centre(0, 0, columns * cell, rows * cell);
            // The children are added in index order and named by index, so a cell's place among
            // its siblings is its board index.
            for (int i = 0; i < columns * rows; i++)
            {
                // Cells take their place from SymbolItem's own formula, so cells and symbols
                // cannot drift apart. Half a cell is then added to the right and downwards, (49,
                // -49) at 98 units, measured from the list's top left corner.
                Vector2 offset = SymbolItem.getAnchoredPosition(i);
                // The cell's image is also its button's target graphic, so it has to keep catching
                // the pointer.
                cells.Child(Build.Panel("Cell_" + i.ToString(CultureInfo.InvariantCulture), Color.White, War(WarUIAtlas.BoardCell))
                    .Rect(new Vector2(0, 1), new Vector2(0, 1), offset + new Vector2(cell / 2, -cell / 2), new Vector2(cell, cell))
                    .Get(out Image face).With<Button>(b => b.TargetGraphic = face));
            }
            // The board keeps its cells 98 units wide and is shown a little smaller, so its nine rows fit the screen.
            ObjectBuilder board = Build.UI("BoardArea").Stretch(LeftWidth, TopHeight, RightWidth, 0).Child(Build.UI("Board").Centre(0, 0, columns * cell + 28, rows * cell + 28)
                .Scale(new Vector3(BoardScale, BoardScale, 1f)).Children(
                Build.Panel("BoardFrame", EditorUi.PanelFill, _round, raycastTarget: false).Stretch(),
                Build.UI("GameZone").Centre(0, 0, columns * cell, rows * cell).With<RawImage>(out RawImage zone, r =>
                {
                    // The bundle and asset names must be the ones registered in Author. This image
                    // and the arrows lie under the cells and ignore the pointer.
                    r.Texture = _bundle.TextureRef(BoardTexture, "Board");
                    r.RaycastTarget = false;
                }),
                Build.UI("GameZoneArrow").Centre(0, 0, columns * cell, rows * cell).With<RawImage>(out RawImage arrow, r =>
                {
                    r.Texture = _bundle.TextureRef(ArrowTexture, "BoardArrows");
                    r.RaycastTarget = false;
                }),
                cells,
                item));

            ObjectBuilder paletteEntry = Build.UI("Slot").TopLeft(0, 0, 72, 72);
            // Built empty and sized for twelve symbols: 4 * 72 + 3 * 10 = 318 of 328 units across,
            // and 3 * 72 + 2 * 10 = 236 of 240 down.
            ObjectBuilder palette = Build.UI("AllSymbolList").TopLeft(16, 50, RightWidth - 32, 240)
                .With<GridLayoutGroup>(g =>
                {
                    g.CellSize = new Vector2(72, 72);
                    g.Spacing = new Vector2(10, 10);
                    g.Constraint = GridConstraint.FixedColumnCount;
                    // This count only applies because the constraint above fixes the number of
                    // columns.
                    g.ConstraintCount = 4;
                    g.ChildAlignment = TextAnchor.UpperLeft;
                });
            // Off the screen until a palette symbol is chosen and the marker is moved over it.
            // Its pivot is its centre: the palette handler puts it on the chosen symbol's centre.
            ObjectBuilder marker = Build.Icon("goSelectSymbol", War(WarUIAtlas.Marker))
                .Rect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(-4000, 0), new Vector2(84, 84), new Vector2(0.5f, 0.5f));
            // Unlike the size and stack toggles, the names here count from 0, and "State0" is on
            // at first.
            ObjectBuilder states = Build.UI("StateType").TopLeft(16, 336, RightWidth - 32, 34).With(out ToggleGroup stateGroup);
            for (int k = 0; k < StateLabels.Length; k++)
            {
                states.Child(EditorUi.Tab("State" + k.ToString(CultureInfo.InvariantCulture), StateLabels[k], _pill, stateGroup, on: k == 0, labelSize: 15).TopLeft(k * 82, 0, 76, 34));
            }
            // Five toggles take 4 * 65 + 58 = 318 units. The last one starts on, so the initial
            // choice is "Stack5", not "Stack1".
            ObjectBuilder stacks = Build.UI("StackNum").TopLeft(16, 410, RightWidth - 32, 34).With(out ToggleGroup stackGroup);
            for (int k = 0; k < 5; k++)
            {
                stacks.Child(EditorUi.Tab("Stack" + (k + 1).ToString(CultureInfo.InvariantCulture), (k + 1).ToString(CultureInfo.InvariantCulture), _pill, stackGroup, on: k == 4, labelSize: 15)
                    .TopLeft(k * 65, 0, 58, 34));
            }
            // The marker is the last child, so it is drawn over the palette. The rows are placed
            // by hand from top to bottom; making the palette taller means moving what follows it.
            ObjectBuilder side = Build.Panel("SymbolSide", EditorUi.PanelFill).Rect(new Vector2(1, 0), Vector2.One, Vector2.Zero, new Vector2(RightWidth, -TopHeight), new Vector2(1, 1))
                .Set<RectTransform>(r => r.AnchoredPosition = new Vector2(0, -TopHeight))
                .Children(
                    Build.Panel("Edge", EditorUi.PanelEdge, raycastTarget: false).Rect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0.5f)),
                    EditorUi.Label("Title", "元素", 18, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(16, 12, 200, 30),
                    palette,
                    EditorUi.Label("StateTitle", "状态:", 15, EditorUi.TextSecondary).TopLeft(16, 304, 200, 28),
                    states,
                    EditorUi.Label("StackTitle", "层数:", 15, EditorUi.TextSecondary).TopLeft(16, 378, 200, 28),
                    stacks,
                    Build.Panel("EditStateBack", EditorUi.Inset, _round, raycastTarget: false).TopLeft(16, 466, RightWidth - 32, 40)
                        .Child(EditorUi.Label("txtEditState", MapInitSettingUI.PlaceStateText, 16, EditorUi.Warm, TextAnchor.MiddleCenter).Stretch().Get(out Text editState)),
                    Build.SlicedButton("btnCleanAll", _pill, "清空全部", 16, EditorUi.TextPrimary, Color.FromHex("B5393E")).TopLeft(16, 520, RightWidth - 32, 38).Get(out Button clean),
                    marker);
            return Build.UI("MapInitSetting").Stretch().Children(board, side)
                .With<MapInitSettingUI>(m =>
                {
                    // Passes the parent object of the cells, whose child order is the board index.
                    m.SymbolList = cells;
                    m.btnCleanAll = clean;
                    m.txtEditState = editState;
                    // The group component itself, out of which the toggle that is on can be read.
                    m.StateType = stateGroup;
                    m.StackNum = stackGroup;
                    m.AllSymbolList = palette;
                    m.goSelectSymbol = marker;
                    m.SymbolItemTemplate = item.Object.GetComponent<SymbolItem>();
                    m.GameZone = zone;
                    m.GameZoneArrow = arrow;
                })
                .Get(out _symbols);
        }

        /// <summary>
        /// The message strip starts hidden, and its component is taken before the object is
        /// switched off, so UIRoot can still reach it. The panel and its edge let the pointer
        /// through, so a message does not block the editor.
        /// </summary>
        private ObjectBuilder Popup() =>
            Build.Panel("Tips", new Color(0.06f, 0.08f, 0.12f, 0.94f), _round, raycastTarget: false)
                .Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(720, 64))
                .Child(Build.Panel("Edge", EditorUi.PanelEdge, _frame, raycastTarget: false).Stretch())
                .Child(EditorUi.Label("labContent", "", 20, Color.Green, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch(16, 4, 16, 4).Get(out Text content))
                .With<TipsUI>(t => t.labContent = content)
                .Get(out _popup)
                .Active(false);

        /// <summary>
        /// The dim layer covers the screen and keeps the pointer from what lies behind while the
        /// panel is open. The text area ends 72 units above the dialog's bottom, and the close
        /// button reaches up to 18 + 38 = 56, so the two do not touch. Starts hidden.
        /// </summary>
        private ObjectBuilder CheckPanel() =>
            Build.UI("CheckPanel").Stretch()
                .Child(Build.Panel("Dim", new Color(0, 0, 0, 0.55f)).Stretch())
                .Child(Build.Panel("Dialog", EditorUi.PanelFill, _round).Centre(0, 0, 980, 640).Children(
                    Build.Panel("Edge", EditorUi.PanelEdge, _frame, raycastTarget: false).Stretch(),
                    EditorUi.Label("labTitle", "", 20, EditorUi.TextPrimary, style: FontStyle.Bold).TopLeft(24, 16, 800, 36).Get(out Text title),
                    Build.Panel("Inset", EditorUi.Inset, _round, raycastTarget: false).Stretch(20, 64, 20, 72)
                        .Child(EditorUi.Label("labContent", "", 15, EditorUi.TextPrimary, TextAnchor.UpperLeft).Stretch(14, 12, 14, 12).Get(out Text content)),
                    Build.SlicedButton("btnClose", _pill, "关闭", 17, EditorUi.TextPrimary, EditorUi.Accent)
                        .Rect(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 18), new Vector2(120, 38), new Vector2(1, 0)).Get(out Button close)))
                .With<MapCheckUI>(c =>
                {
                    c.labTitle = title;
                    c.labContent = content;
                    c.btnClose = close;
                })
                .Get(out _check)
                .Active(false);

        /// <summary>
        /// Builds a question box with three buttons whose captions are empty here and have to be
        /// set before it is shown. It starts hidden and, as the root's last child, is drawn over
        /// the check panel too.
        /// </summary>
        private ObjectBuilder Confirm()
        {
            var buttons = new Button[3];
            ObjectBuilder dialog = Build.Panel("Dialog", EditorUi.PanelFill, _round).Centre(0, 40, 620, 280).Children(
                Build.Panel("Edge", EditorUi.Accent, _frame, raycastTarget: false).Stretch(),
                EditorUi.Label("labContent", "", 18, EditorUi.TextPrimary, TextAnchor.MiddleCenter).Stretch(28, 22, 28, 84).Get(out Text content));
            for (int i = 0; i < buttons.Length; i++)
            {
                // The first choice, at the left, is the highlighted one.
                Color tint = i == 0 ? EditorUi.Accent : EditorUi.Row;
                // The offsets are -180, 0 and 180, which centres the row: 2 * 180 + 164 = 524 of
                // the dialog's 620 units. A fourth button would break the centring, because the
                // formula assumes three. The row reaches up to 26 + 40 = 66, below the text, which
                // ends at 84.
                dialog.Child(Build.SlicedButton("btnChoice" + i.ToString(CultureInfo.InvariantCulture), _pill, "", 17, EditorUi.TextPrimary, tint)
                    .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 1) * 180, 26), new Vector2(164, 40), new Vector2(0.5f, 0)).Get(out buttons[i]));
            }
            return Build.UI("Confirm").Stretch()
                .Child(Build.Panel("Dim", new Color(0, 0, 0, 0.6f)).Stretch())
                .Child(dialog)
                .With<ConfirmUI>(c =>
                {
                    c.labContent = content;
                    // The array runs from left to right, so index 0 is the highlighted button.
                    c.btnChoices = buttons;
                })
                .Get(out _confirm)
                .Active(false);
        }
    }
}
