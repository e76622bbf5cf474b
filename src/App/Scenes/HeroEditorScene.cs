/*
 * Builds the hero offset editor's object tree in code and wires it to its WarHeroEditScript. Build
 * makes an event system, has Layout assemble a template, sets the project on it, then keeps only
 * an instantiated copy. Layout stacks the battlefield, top bar, slider panel and confirm dialog
 * from their own helper methods, and afterwards finds the controls by object name to fill the
 * screen's fields. The names are therefore the link between the helpers and the wiring, and a
 * control must exist under the canvas before it is looked up.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Data;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using HeroModelEditor;
using static Brindlewick.App.Scenes.ToolSceneKit;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "heroeditor": the hero model offset editor (<see cref="WarHeroEditScript"/>) on the game's portrait
/// screen: the model drop-down and the save button at the top, the chosen hero at the five places of the battle layout,
/// and the X and Y sliders of the three slots below; the status line says what happened.
/// </summary>
/// <remarks>It runs in the designer project (--project DIR, or the development workspace) and loads the heroes from the project's exported bundles. Objects that tests look for have the names in the constants of this class.</remarks>
public static class HeroEditorScene
{
    public const string CanvasName = "HeroEditorCanvas";
    public const string DropdownName = "ddlModel";
    /// <summary>
    /// Layout looks the button up by this name, so it has to stay unique among the Button objects
    /// under the canvas; the same holds for the other control names and their types.
    /// </summary>
    public const string SaveName = "btnSave";
    public const string StatusName = "Status";
    public const string ConfirmName = "Confirm";
    /// <summary>
    /// Followed by the slider's number, giving Slider_0 to Slider_5.
    /// </summary>
    public const string SliderPrefix = "Slider_";

    /// <summary>
    /// Where the five places stand on the ground (from the canvas's top centre, y down), view by view: the back row
    /// (views 0, 1, 2) then the front pair (views 3, 4), so that in hierarchy order the front heroes draw last.
    /// </summary>
    public static readonly Vector2[] Places = { new(0, 880), new(-340, 820), new(340, 820), new(-210, 1190), new(210, 1190) };

    /// <summary>How far the slots' default offsets put a hero below its place's anchor.</summary>
    private const float AnchorHeight = 330f;

    private static readonly Color TextPrimary = Color.FromHex("E9EDF3");
    private static readonly Color TextSecondary = Color.FromHex("B8C0CC");
    private static readonly Color Inset = Color.FromHex("11141A");
    private static readonly Color PanelFill = Color.FromHex("1B2029");
    private static readonly Color Accent = Color.FromHex("4C8DFF");
    private static readonly Color Amber = Color.FromHex("FFB547");
    private static readonly Color Edge = Color.FromHex("2E3645");

    /// <summary>
    /// Uses neither argument: Build gets no project, so ProjectFolder is null on this path.
    /// </summary>
    public static void Create(Scene scene, AppOptions options) => Build();

    /// <summary>Builds the editor in the working directory's project; returns its screen component.</summary>
    public static WarHeroEditScript Build(string project = null)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject template = Layout();
        // The screen wakes in the copy, with its project set first.
        template.GetComponent<WarHeroEditScript>().ProjectFolder = project;
        // The copy has to be made before the template is destroyed, and the returned component
        // must come from the copy because the template's own is gone by then.
        SceneObject canvas = EngineObject.Instantiate(template);
        EngineObject.DestroyImmediate(template);
        return canvas.GetComponent<WarHeroEditScript>();
    }

    /// <summary>
    /// The folder and name are joined as they are, so any separator has to be part of the folder
    /// constant.
    /// </summary>
    private static Sprite Ui(string name) => Sprite(UiGalleryScene.SpriteFolder + name);

    private static SceneObject Layout()
    {
        ObjectBuilder root = Engine.Data.Build.ScreenCanvas(CanvasName, matchWidthOrHeight: 0.5f)
            .Child(Engine.Data.Build.UI("Battlefield").Stretch().With<RawImage>(r =>
            {
                r.Texture = Texture(HeroEditorPictures.Battlefield);
                r.RaycastTarget = false;
            }));
        ObjectBuilder battle = Engine.Data.Build.UI("Battle").Rect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 1920), new Vector2(0.5f, 1f));
        for (int i = 0; i < Places.Length; i++)
        {
            // Places count y downwards while the rect's y points up, hence the minus sign. The
            // place's anchor sits AnchorHeight above the ground and its children go the same
            // distance back down: for view 0 the anchor is at -880 + 330 = -550, and the ground
            // picture at -550 - 330 = -880. The place has zero size, so its children's centre
            // anchors all fall on that one point.
            Vector2 ground = Places[i];
            battle.Child(Engine.Data.Build.UI("Place_" + i.ToString(CultureInfo.InvariantCulture)).Rect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ground.X, -ground.Y + AnchorHeight), Vector2.Zero)
                .Child(Engine.Data.Build.Icon("Ground", Sprite(HeroEditorPictures.Place)).Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -AnchorHeight), new Vector2(160, 60)))
                .Child(Engine.Data.Build.UI("Model_" + i.ToString(CultureInfo.InvariantCulture)).Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -AnchorHeight), new Vector2(200, 300), new Vector2(0.5f, 0f))
                    .With<SkeletonGraphic>(g =>
                    {
                        // Only the animation's name is set here, no skeleton data. The rect's
                        // pivot is its bottom centre, which puts the model's origin on the ground
                        // point rather than half its height below it.
                        g.StartingAnimation = "idle";
                        g.RaycastTarget = false;
                    })));
        }
        // Later siblings draw over earlier ones: the bars cover the battlefield, and the confirm
        // panel, added last, covers everything else.
        root.Child(battle);
        root.Child(TopBar());
        root.Child(SliderPanel());
        root.Child(ConfirmPanel());
        SceneObject canvas = root;
        // Added once the tree is complete, since the lookups below search it.
        WarHeroEditScript screen = canvas.AddComponent<WarHeroEditScript>();
        screen.ddlModel = Find<Dropdown>(canvas, DropdownName);
        screen.btnSave = Find<Button>(canvas, SaveName);
        screen.txtStatus = Find<Text>(canvas, StatusName);
        // A slider's position in the array equals the number in its name, so the order must be
        // kept: slot 1, for example, owns entries 2 (X) and 3 (Y). The count of 6 has to match the
        // three slots built by SliderPanel.
        screen.sliderList = Enumerable.Range(0, 6).Select(i => Find<Slider>(canvas, SliderPrefix + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        screen.confirmPanel = canvas.Transform.Find(ConfirmName).SceneObject;
        screen.btnConfirm = Find<Button>(canvas, "Overwrite");
        screen.btnCancel = Find<Button>(canvas, "Cancel");
        return canvas;
    }

    /// <summary>
    /// Passes true to include inactive objects; otherwise the buttons inside the hidden confirm
    /// panel would not be found. The first match wins when names repeat, and a missing name throws,
    /// so a renamed control fails while the scene is being built.
    /// </summary>
    private static T Find<T>(SceneObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(true).First(c => c.Name == name);

    private static ObjectBuilder TopBar() =>
        Engine.Data.Build.Panel("TopBar", new Color(0.08f, 0.1f, 0.14f, 0.88f)).TopLeft(0, 0, 1080, 300).Children(
            Engine.Data.Build.Label("Title", "Hero model offsets", 50, TextPrimary, TextAnchor.UpperLeft, FontStyle.Bold, overflow: true).TopLeft(40, 34, 600, 64),
            Dropdown().TopLeft(40, 116, 560, 88),
            Engine.Data.Build.SlicedButton(SaveName, Ui("pill"), "Save", 34, Color.White, Accent).TopLeft(640, 116, 200, 88),
            Engine.Data.Build.Label(StatusName, "", 26, Amber, TextAnchor.UpperLeft).TopLeft(40, 214, 1000, 84));

    /// <summary>
    /// Shares its name with the control type: Dropdown() calls this method, while
    /// With&lt;Dropdown&gt; and Find&lt;Dropdown&gt; mean the component. The parts are captured
    /// with Get as the tree is built, so that the last step can hand them to the control.
    /// </summary>
    private static ObjectBuilder Dropdown()
    {
        var top = new Vector2(0, 1);
        ColorBlock itemColors = ColorBlock.Default;
        itemColors.NormalColor = new Color(1, 1, 1, 0f);
        itemColors.HighlightedColor = new Color(0.3f, 0.5f, 1f, 0.35f);
        itemColors.PressedColor = new Color(0.3f, 0.5f, 1f, 0.5f);
        // Anchored along the parent's top edge from left to right: a width of 0 means the full
        // parent width, and the row is 72 high, growing downwards from its top pivot.
        ObjectBuilder item = Engine.Data.Build.UI("Item").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, 72), top)
            .Child(Engine.Data.Build.Panel("Background", new Color(1, 1, 1, 0), Ui("round")).Stretch().Get(out Image back))
            .Child(Engine.Data.Build.Icon("Check", Ui("check"), Accent).TopLeft(16, 20, 32, 32).Get(out Image check))
            .Child(Engine.Data.Build.Label("Label", "", 30, TextPrimary, TextAnchor.MiddleLeft, overflow: true).TopLeft(64, 0, 460, 72).Get(out Text label))
            .With<Toggle>(t =>
            {
                t.TargetGraphic = back;
                t.Graphic = check;
                t.Colors = itemColors;
            });
        // Opens 8 below the 88 high face. It reaches 116 + 96 + 340 = 552 on the screen, well past
        // the bar's height of 300. The viewport clips the rows to 340 - 16 = 324, which is four
        // and a half rows of 72.
        ObjectBuilder popup = Engine.Data.Build.UI("Template").TopLeft(0, 96, 560, 340).Children(
            Engine.Data.Build.Panel("Background", PanelFill, Ui("round")).Stretch(),
            Engine.Data.Build.UI("Viewport").Stretch(8, 8, 8, 8).With<RectMask2D>()
                .Child(Engine.Data.Build.UI("Content").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, 72), top).Child(item)));
        // The popup stays inactive in the layout and is passed to the control as its template. The
        // arrow picture is given a half turn about Z.
        return Engine.Data.Build.Panel(DropdownName, Inset, Ui("round")).Get(out Image face)
            .Child(Engine.Data.Build.Label("Caption", "", 34, TextPrimary, TextAnchor.MiddleLeft, overflow: true).TopLeft(28, 0, 460, 88).Get(out Text caption))
            .Child(Engine.Data.Build.Icon("Arrow", Ui("chevron"), TextSecondary).TopLeft(500, 28, 32, 32).Rotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI)))
            .Child(popup.Active(false))
            .With<Dropdown>(d =>
            {
                d.TargetGraphic = face;
                d.Template = popup.Object.RectTransform;
                d.CaptionText = caption;
                d.ItemText = label;
            });
    }

    /// <summary>The three slots' slider pairs: slot r's X slider is number 2r, its Y slider 2r + 1, each with its value.</summary>
    private static ObjectBuilder SliderPanel()
    {
        // Starts at 1380 and is 540 high, so it ends exactly at the bottom of the 1920 high
        // reference screen.
        ObjectBuilder panel = Engine.Data.Build.Panel("Sliders", new Color(0.08f, 0.1f, 0.14f, 0.9f)).TopLeft(0, 1380, 1080, 540);
        string[] slotNames = { "Slot 0 · front", "Slot 1 · left", "Slot 2 · right" };
        for (int r = 0; r < 3; r++)
        {
            // Slots start at 24, 192 and 360. The last Y row begins at 460 and ends at 508, inside
            // the panel's 540; a fourth slot would not fit.
            float y = 24 + r * 168;
            panel.Child(Engine.Data.Build.Label("SlotName", slotNames[r], 30, TextPrimary, TextAnchor.UpperLeft, FontStyle.Bold, overflow: true).TopLeft(40, y, 600, 40));
            // The X range spans the 1080 wide reference screen, centred on the anchor. The Y range
            // is lopsided because heroes stand below their anchor: the default of 330 below is
            // -330, inside -900 to 300.
            panel.Child(SliderRow(2 * r, "X", -540, 540, y + 48));
            panel.Child(SliderRow(2 * r + 1, "Y", -900, 300, y + 100));
        }
        return panel;
    }

    private static ObjectBuilder SliderRow(int index, string axis, float min, float max, float y)
    {
        string number = index.ToString(CultureInfo.InvariantCulture);
        ObjectBuilder fill = Engine.Data.Build.Panel("Fill", Amber, Ui("pill"), raycastTarget: false).Rect(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 1))
            .Do(o =>
            {
                // Runs after Rect, whose position and size would otherwise replace these offsets.
                // The fill begins 12 left of its area, which itself starts at 12, so it meets the
                // track's left end.
                o.RectTransform.OffsetMin = new Vector2(-12, 0);
                o.RectTransform.OffsetMax = Vector2.Zero;
            });
        // The handle is 48 wide and its area runs from 24 to 736, so with its centre kept inside
        // that area it covers 0 to 760 at the extremes, exactly the track's width.
        ObjectBuilder handle = Engine.Data.Build.Icon("Handle", Ui("knob")).Rect(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(48, 0), new Vector2(0.5f, 0.5f))
            .Set<Image>(i => i.RaycastTarget = true);
        ObjectBuilder value = Engine.Data.Build.Label("Value", "0", 28, Amber, TextAnchor.MiddleRight, FontStyle.Bold, overflow: true).TopLeft(900, y, 140, 48);
        ObjectBuilder slider = Engine.Data.Build.UI(SliderPrefix + number).TopLeft(120, y, 760, 48).Children(
                Engine.Data.Build.Panel("Track", Inset, Ui("pill")).TopLeft(0, 14, 760, 20),
                Engine.Data.Build.UI("FillArea").TopLeft(12, 14, 736, 20).Child(fill),
                Engine.Data.Build.UI("HandleArea").TopLeft(24, 0, 712, 48).Child(handle))
            .With<Slider>(s =>
            {
                s.FillRect = fill.Object.RectTransform;
                s.HandleRect = handle.Object.RectTransform;
                s.TargetGraphic = handle.Object.GetComponent<Image>();
                s.MinValue = min;
                s.MaxValue = max;
            })
            .With<SliderValueLabel>(l => l.Label = value.Object.GetComponent<Text>());
        // Each row is as large as the whole panel and placed at its corner, so y is measured from
        // the panel's top and the rows differ only in where their children lie.
        return Engine.Data.Build.UI("Row_" + number).TopLeft(0, 0, 1080, 540).Children(
            Engine.Data.Build.Label("Axis", axis, 28, TextSecondary, TextAnchor.MiddleLeft, overflow: true).TopLeft(60, y, 50, 48),
            slider,
            value);
    }

    /// <summary>
    /// Stretched over the whole canvas, dimming it with 60 % black around the dialog. It starts
    /// inactive, and the screen receives the panel and both buttons from Layout. The two buttons
    /// span 48 to 408 and 472 to 832, leaving equal margins of 48 in the 880 wide dialog.
    /// </summary>
    private static ObjectBuilder ConfirmPanel() =>
        Engine.Data.Build.Panel(ConfirmName, new Color(0, 0, 0, 0.6f)).Stretch().Child(
            Engine.Data.Build.Panel("Dialog", PanelFill, Ui("round")).Centre(0, 0, 880, 460).Children(
                Engine.Data.Build.Label("Question", WarHeroEditScript.OverwriteQuestion, 34, TextPrimary, TextAnchor.UpperLeft).TopLeft(48, 48, 784, 220),
                Engine.Data.Build.SlicedButton("Overwrite", Ui("pill"), "Overwrite", 32, Color.White, Color.FromHex("FF6B81")).TopLeft(48, 320, 360, 88),
                Engine.Data.Build.SlicedButton("Cancel", Ui("pill"), "Cancel", 32, Color.White, Edge).TopLeft(472, 320, 360, 88)))
        .Active(false);
}
