/*
 * Builds a demonstration screen in two stages. Create first turns the Layout template, put
 * together from one method per card, into a live canvas. GalleryStatus then looks up the labels
 * that change, and the Wire methods attach callbacks that write to them. Layout and wiring are
 * tied together by object names alone, which Part resolves, so the canvas has to exist before
 * GalleryStatus is made, and GalleryStatus before the wiring. The callbacks and the immediate-mode
 * reset button share that one GalleryStatus, so a reset reaches the same counter and labels that
 * the callbacks use.
 */
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Data;
using Engine.Events;
using Engine.Immediate;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "uigallery": every UI control and pointer trigger at work on one portrait screen,
/// with texts in the five languages, so a person can try them and screenshot tests can look at them.
/// </summary>
/// <remarks>
/// The screen is a template made of the builder's presets (<see cref="Layout"/>), instantiated once and then
/// wired by the names of its parts, as the game script wires the game's screens. The canvas uses the game's
/// reference resolution (1080 x 1920, matching width and height half each), so the default 540 x 960 window
/// shows it at half scale. The art is drawn at build time (content/Art/GalleryArt) and packaged as built-in
/// sprites. Objects that tests look for have the names in the constants of this class.
/// </remarks>
public static class UiGalleryScene
{
    /// <summary>
    /// Many of these names serve twice: the layout gives them to objects and Part searches for
    /// them, so both sides must use the constant and each looked-up name must stay unique in the
    /// scene.
    /// </summary>
    public const string CanvasName = "GalleryCanvas";
    public const string ListenerButtonName = "ListenerButton";
    public const string GreyButtonName = "GreyButton";
    public const string PlainButtonName = "PlainButton";
    public const string ButtonStatusName = "ButtonStatus";
    /// <summary>
    /// Followed by the option's text, which gives ToggleLow, ToggleMedium and ToggleHigh.
    /// </summary>
    public const string ToggleNamePrefix = "Toggle";
    /// <summary>
    /// Each of the three toggles has a child of this name, so look it up below its toggle and not
    /// across the scene.
    /// </summary>
    public const string ToggleGraphicName = "On";
    public const string DropdownName = "Dropdown";
    public const string SliderName = "Slider";
    public const string SliderValueName = "SliderValue";
    public const string InputFieldName = "InputField";
    public const string ScrollViewName = "ScrollView";
    /// <summary>
    /// Aliases the builder's constant because Build.List makes the content object, not this class.
    /// </summary>
    public const string ScrollContentName = Build.ListContentName;
    public const string SimpleImageName = "SimpleGem";
    public const string SlicedImageName = "SlicedFrame";
    public const string RadialImageName = "RadialFill";
    public const string LongPressPadName = "LongPressPad";
    public const string SwipePadName = "SwipePad";
    public const string TriggerStatusName = "TriggerStatus";
    /// <summary>
    /// Followed by the language code, for example Language_zh-cn.
    /// </summary>
    public const string LanguageLinePrefix = "Language_";

    /// <summary>Where the gallery's sprites are among the built-in resources (written by the content build).</summary>
    public const string SpriteFolder = "Gallery/Sprites/";
    /// <summary>
    /// A texture for a RawImage, not a sprite, and so outside SpriteFolder.
    /// </summary>
    public const string BackdropPath = "Gallery/Backdrop";

    /// <summary>The five sample lines: label, language code for regional glyph forms, text.</summary>
    public static readonly (string Label, string Language, string Text)[] LanguageLines =
    {
        ("简体中文", "zh-cn", "资源更新中，请稍候"),
        ("繁體中文", "zh-tw", "資源更新中，請稍候"),
        ("English", "en", "Updating resources, please wait"),
        ("日本語", "ja", "リソースを更新しています"),
        ("한국어", "ko", "리소스를 업데이트하는 중입니다"),
    };

    /// <summary>
    /// Eight names shared out over 24 list rows by remainder, so each comes up three times.
    /// </summary>
    private static readonly string[] Places = { "Marrowfen", "Ashbarrow", "Gloamwood", "Cinderholt", "Brackmere", "Thornvale", "Saltreach", "Mirewatch" };

    private static readonly Color CardFill = Color.FromHex("1B2029");
    private static readonly Color CardEdge = Color.FromHex("2E3645");
    private static readonly Color Inset = Color.FromHex("11141A");
    private static readonly Color TextPrimary = Color.FromHex("E9EDF3");
    private static readonly Color TextSecondary = Color.FromHex("98A2B3");
    private static readonly Color Accent = Color.FromHex("4C8DFF");
    private static readonly Color AccentSoft = Color.FromHex("24385C");
    private static readonly Color Mint = Color.FromHex("35C99F");
    private static readonly Color Amber = Color.FromHex("FFB547");
    private static readonly Color Rose = Color.FromHex("FF6B81");

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Create(Scene scene, AppOptions options)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Constructing Art already loads the backdrop, so a missing picture throws here before any
        // canvas is created.
        SceneObject canvas = EngineObject.Instantiate((SceneObject)Layout(new Art()));
        // The constructor searches the live scene by name, so it has to follow Instantiate.
        var status = new GalleryStatus(canvas);
        WireButtons(canvas, status);
        WireSliderAndList(canvas, status);
        WireTriggers(canvas, status);
        // Status is assigned after AddComponent has returned, so the overlay exists for a moment
        // without one; OnGui allows for that.
        new SceneObject("ImguiOverlay").AddComponent<ImguiOverlay>().Status = status;
    }

    /// <summary>The gallery screen as a template: only its layout, in UI units from each card's top-left corner.</summary>
    private static ObjectBuilder Layout(Art art)
    {
        // The page: a column 1000 units wide, centred, from the top.
        ObjectBuilder page = Build.UI("Page").Rect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000, 1920), new Vector2(0.5f, 1f))
            .Children(
                Build.Icon("Logo", art["gem"]).TopLeft(0, 44, 84, 84),
                Build.Label("Title", "UI Gallery", 56, TextPrimary, TextAnchor.UpperLeft, FontStyle.Bold, overflow: true).TopLeft(104, 36, 600, 70),
                Build.Label("Subtitle", "Brindlewick · every control and trigger", 28, TextSecondary, TextAnchor.UpperLeft, overflow: true).TopLeft(106, 106, 700, 40),
                Card(art, "Buttons", 168, 212).Children(Buttons(art)),
                Card(art, "Toggle group & dropdown", 398, 214).Children(Toggles(art), Dropdown(art)),
                Card(art, "Slider & input field", 630, 272).Children(SliderAndInput(art)),
                Card(art, "Scroll view & images", 920, 420).Children(ScrollAndImages(art)),
                Card(art, "Pointer triggers", 1358, 244).Children(Triggers(art)),
                Card(art, "Texts in five languages", 1620, 284).Children(Languages()));
        // The cards on the page are stacked by hand with 18 units between them: Buttons ends at
        // 168 + 212 = 380 and the next starts at 398. The last ends at 1620 + 284 = 1904 of 1920,
        // so making one card taller means moving all those below it.
        return Build.ScreenCanvas(CanvasName, matchWidthOrHeight: 0.5f)
            .Child(Build.UI("Backdrop").Stretch().With<RawImage>(r =>
            {
                r.Texture = art.Backdrop;
                // The backdrop fills the whole canvas and has nothing to click, so it must not
                // take the pointer.
                r.RaycastTarget = false;
            }))
            .Child(page);
    }

    /// <summary>A card: a soft shadow, a rounded fill, a nine-slice frame and a title; its parts follow as children.</summary>
    private static ObjectBuilder Card(Art art, string title, float y, float height) =>
        Build.UI("Card " + title).TopLeft(0, y, 1000, height).Children(
            Decoration("Shadow", art["shadow"], new Color(0, 0, 0, 0.55f)).TopLeft(-18, -10, 1036, height + 36),
            Decoration("Fill", art["round"], CardFill).TopLeft(0, 0, 1000, height),
            Decoration("Frame", art["frame"], CardEdge).TopLeft(0, 0, 1000, height),
            Decoration("TitleMark", art["pill"], Accent).TopLeft(32, 30, 8, 30),
            Label("Title", title, 30, TextPrimary, style: FontStyle.Bold).TopLeft(54, 24, 600, 44));

    /// <summary>
    /// Positions count from the card's corner. Three buttons of 300 units with gaps of 18 run from
    /// 32 to 968, which leaves the same margin of 32 on both sides of the 1000-unit card.
    /// </summary>
    private static ObjectBuilder[] Buttons(Art art)
    {
        // One material is shared by the button's face, its gloss and its icon; an image left out
        // of this would keep its colours.
        var grey = new Material("UI/Grey material", Material.GreyUiShader);
        return new[]
        {
            Label(ButtonStatusName, "Try the buttons", 24, TextSecondary, TextAnchor.MiddleRight).TopLeft(420, 30, 548, 36),
            PillButton(art, ListenerButtonName, "EventListener", Accent).TopLeft(32, 92, 300, 92),
            // Greyed: every image of the button in the grey material, the icon beside the label, not interactable.
            Build.SlicedButton(GreyButtonName, art["pill"], Mint).TopLeft(350, 92, 300, 92)
                .Set<Image>(i => i.Material = grey)
                .Set<Button>(b =>
                {
                    b.Colors = PillColors;
                    // A button that is not interactable takes the DisabledColor of PillColors, on
                    // top of the grey material.
                    b.Interactable = false;
                })
                .Children(
                    Decoration("Gloss", art["gloss"], new Color(1, 1, 1, 0.18f)).Stretch().Set<Image>(i => i.Material = grey),
                    Label("Label", "Greyed", 30, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch(70, 0, 0, 0),
                    Build.Icon("Icon", art["gem"]).TopLeft(28, 16, 60, 60).Set<Image>(i => i.Material = grey)),
            PillButton(art, PlainButtonName, "Clicks: 0", AccentSoft).TopLeft(668, 92, 300, 92),
        };
    }

    /// <summary>A segmented control: three toggles in a group over one inset track.</summary>
    private static ObjectBuilder Toggles(Art art)
    {
        // The group sits on the track and is handed out here so that each toggle below can join
        // it. The width is 6 + 3 × 176 + 6 = 540, so another option needs a wider track or
        // narrower toggles.
        ObjectBuilder track = Build.Panel("ToggleTrack", Inset, art["pill"]).TopLeft(32, 96, 540, 88).With(out ToggleGroup group);
        // These texts are both the visible labels and the ends of the object names, so changing
        // one also renames its toggle.
        string[] names = { "Low", "Medium", "High" };
        for (int i = 0; i < names.Length; i++)
        {
            // Medium starts on. The variable belongs to the loop body, so each toggle's callback
            // holds its own value whenever it runs.
            bool on = i == 1;
            // The segments start at x 6, 182 and 358. Their faces are almost transparent, yet
            // still images that can receive the pointer, while the child graphic supplies the
            // visible fill.
            track.Child(Build.Panel(ToggleNamePrefix + names[i], new Color(1, 1, 1, 0.001f)).TopLeft(6 + i * 176, 6, 176, 76).Get(out Image hit)
                .Child(Decoration(ToggleGraphicName, art["pill"], Accent).TopLeft(0, 0, 176, 76).Get(out Image mark))
                .Child(Label("Label", names[i], 28, TextPrimary, TextAnchor.MiddleCenter).TopLeft(0, 0, 176, 76))
                .With<Toggle>(t =>
                {
                    t.TargetGraphic = hit;
                    t.Graphic = mark;
                    // The group is set before IsOn, so the toggle already belongs to it when its
                    // state is assigned.
                    t.Group = group;
                    t.IsOn = on;
                }));
        }
        return track;
    }

    private static ObjectBuilder Dropdown(Art art)
    {
        ColorBlock itemColors = ColorBlock.Default;
        itemColors.NormalColor = new Color(1, 1, 1, 0f);
        itemColors.HighlightedColor = new Color(0.3f, 0.5f, 1f, 0.35f);
        itemColors.PressedColor = new Color(0.3f, 0.5f, 1f, 0.5f);
        itemColors.SelectedColor = new Color(0.3f, 0.5f, 1f, 0.2f);
        // Serves as lower anchor and as pivot. With Vector2.One as the upper anchor, a part spans
        // its parent's width and hangs from the top edge, so a width of 0 in its size means no
        // extra width.
        var top = new Vector2(0, 1);
        // The popup template: a framed list with one item (background, check mark, label).
        ObjectBuilder item = Build.UI("Item").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, 64), top)
            .Child(Build.Panel("Background", new Color(1, 1, 1, 0), art["round"]).Rect(top, Vector2.One, new Vector2(0, -2), new Vector2(0, 60), top).Get(out Image itemBack))
            .Child(Build.Icon("Check", art["check"], Mint).TopLeft(14, 16, 32, 32).Get(out Image check))
            .Child(Label("Label", "Option", 26, TextPrimary, TextAnchor.MiddleLeft).TopLeft(60, 0, 280, 64).Get(out Text itemLabel))
            .With<Toggle>(t =>
            {
                t.TargetGraphic = itemBack;
                t.Graphic = check;
                t.Colors = itemColors;
            });
        // The popup starts at 96, which is 8 units below the 88-unit face. Its viewport clips the
        // content, whose single item is the pattern for the options.
        ObjectBuilder template = Build.UI("Template").TopLeft(0, 96, 368, 340).Children(
            Decoration("Shadow", art["shadow"], new Color(0, 0, 0, 0.6f)).TopLeft(-16, -8, 400, 372),
            Build.Panel("Background", Color.FromHex("232A36"), art["round"]).Stretch(),
            Build.UI("Viewport").Stretch(8, 8, 8, 8).With<RectMask2D>()
                .Child(Build.UI("Content").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, 64), top).Child(item)),
            Decoration("Edge", art["frame"], CardEdge).Stretch());
        // The caption is left empty in the layout because the refresh at the end of this chain
        // fills it from the chosen option.
        return Build.Panel(DropdownName, Inset, art["round"]).TopLeft(600, 96, 368, 88).Get(out Image face)
            .Child(Decoration("Edge", art["frame"], CardEdge).TopLeft(0, 0, 368, 88))
            .Child(Label("Caption", "", 28, TextPrimary, TextAnchor.MiddleLeft).TopLeft(28, 0, 280, 88).Get(out Text caption))
            .Child(Build.Icon("Arrow", art["chevron"], TextSecondary).TopLeft(312, 28, 32, 32))
            .Child(template.Active(false))
            .With<Dropdown>(d =>
            {
                d.TargetGraphic = face;
                // The popup is a child of the dropdown and inactive, so it stays hidden until the
                // control opens it.
                d.Template = template.Object.RectTransform;
                d.CaptionText = caption;
                d.ItemText = itemLabel;
                // The options go in before the value, so that index 2 has an entry to point at:
                // the third language line, English. RefreshShownValue then puts that entry into
                // the caption.
                d.AddOptions(LanguageLines.Select(l => l.Label));
                d.Value = 2;
                d.RefreshShownValue();
            });
    }

    private static ObjectBuilder[] SliderAndInput(Art art)
    {
        // The handle slides between half a handle in from each end.
        ObjectBuilder fill = Decoration("Fill", art["pill"], Amber).Rect(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 1))
            .Do(o =>
            {
                // The fill area begins 12 units inside the slider, so the offset of -12 moves the
                // fill's left edge back to 0, flush with the track. At the top value its right
                // edge is at 12 + 636 = 648, hidden under the handle, which then covers 604 to
                // 660.
                o.RectTransform.OffsetMin = new Vector2(-12, 0);
                o.RectTransform.OffsetMax = Vector2.Zero;
            });
        // The handle is 56 wide and its area runs from 28 to 632. Its centre stays within that
        // area, so its edges stay within the track's 0 to 660. A different handle width needs a
        // different inset.
        ObjectBuilder handle = Build.Icon("Handle", art["knob"]).Rect(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(56, 0), new Vector2(0.5f, 0.5f))
            .Set<Image>(i => i.RaycastTarget = true);
        ObjectBuilder slider = Build.UI(SliderName).TopLeft(180, 96, 660, 56).Children(
                Build.Panel("Track", Inset, art["pill"]).TopLeft(0, 16, 660, 24),
                Build.UI("FillArea").TopLeft(12, 16, 636, 24).Child(fill),
                Build.UI("HandleArea").TopLeft(28, 0, 604, 56).Child(handle))
            .With<Slider>(s =>
            {
                s.FillRect = fill.Object.RectTransform;
                s.HandleRect = handle.Object.RectTransform;
                s.TargetGraphic = handle.Object.GetComponent<Image>();
                // The range and whole-number mode are set before the value, so that 70 is judged
                // against 0 to 100 and not against whatever range the control starts with.
                s.MinValue = 0;
                s.MaxValue = 100;
                s.WholeNumbers = true;
                // No listener is attached yet at this point, so the starting value is repeated by
                // hand in the SliderValue text, the ring's fill amount and the RadialValue text.
                // Change all four together.
                s.Value = 70;
            });
        ObjectBuilder input = Build.Panel(InputFieldName, Inset, art["round"]).TopLeft(32, 178, 936, 72).Get(out Image field)
            .Child(Decoration("Edge", art["frame"], CardEdge).TopLeft(0, 0, 936, 72))
            .Child(Label("Placeholder", "Type a hero name…", 28, Color.FromHex("5F6878"), TextAnchor.MiddleLeft).TopLeft(24, 0, 888, 72).Get(out Text placeholder))
            .Child(Label("Text", "", 28, TextPrimary, TextAnchor.MiddleLeft).TopLeft(24, 0, 888, 72).Set<Text>(t => t.SupportRichText = false).Get(out Text typed))
            .With<InputField>(f =>
            {
                f.TargetGraphic = field;
                // The typed text and the placeholder occupy the same rectangle, since they are
                // shown in turn. Rich text is off for the typed one, so tags a person enters
                // appear as plain characters.
                f.TextComponent = typed;
                f.Placeholder = placeholder;
                f.CharacterLimit = 32;
                f.CaretColor = Accent;
                // CaretColor takes effect with this switch on; without it the caret would follow
                // the text's colour.
                f.CustomCaretColor = true;
                f.SelectionColor = new Color(0.3f, 0.55f, 1f, 0.45f);
                // Assigned last, when the text component and the limit are in place. The
                // placeholder appears once this sample is deleted.
                f.Text = "Marrowfen";
            });
        return new[]
        {
            Label(SliderValueName, "70", 30, Amber, TextAnchor.MiddleRight, FontStyle.Bold).TopLeft(860, 96, 108, 56),
            Label("SliderCaption", "Volume", 26, TextSecondary, TextAnchor.MiddleLeft).TopLeft(32, 100, 140, 48),
            slider,
            input,
        };
    }

    /// <summary>
    /// The row's width of 416 is what remains of the 440-unit scroll view after 6 units of viewport
    /// inset and 6 of list padding on each side. Keep the three in step.
    /// </summary>
    private static ObjectBuilder[] ScrollAndImages(Art art)
    {
        // A vertical list clipped by its viewport; its rows are made of the row template when the scene starts.
        ObjectBuilder row = Build.Panel("Row", Color.White, art["round"]).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(416, 60), new Vector2(0, 1))
            .Child(Build.Icon("Dot", art["disk"]).TopLeft(16, 18, 24, 24))
            .Child(Label("Label", "", 26, TextPrimary, TextAnchor.MiddleLeft).TopLeft(56, 0, 340, 60));
        // The edge is added after the list, so the frame lies over the rows, and as a decoration
        // it leaves dragging to the list beneath.
        ObjectBuilder scroll = Build.Panel(ScrollViewName, Inset, art["round"]).TopLeft(32, 88, 440, 308)
            .Child(Build.List("Viewport", 4, new RectOffset(6, 6, 6, 6), row).Stretch(6, 6, 6, 6))
            .Child(Decoration("Edge", art["frame"], CardEdge).TopLeft(0, 0, 440, 308));

        // Images: simple (three icons), sliced (a frame stretched wide), filled radial (a ring).
        return new[]
        {
            scroll,
            Label("SimpleCaption", "Simple", 22, TextSecondary).TopLeft(500, 88, 200, 30),
            Build.Icon(SimpleImageName, art["gem"]).TopLeft(500, 124, 96, 96),
            Build.Icon("SimpleStar", art["star"]).TopLeft(618, 124, 96, 96),
            Build.Icon("SimpleHeart", art["heart"]).TopLeft(736, 124, 96, 96),
            Build.Icon("SimpleCoin", art["coin"]).TopLeft(854, 124, 96, 96),
            Label("SlicedCaption", "Sliced", 22, TextSecondary).TopLeft(500, 232, 200, 30),
            Build.Panel(SlicedImageName, Amber, art["ornate"]).TopLeft(500, 266, 250, 130)
                .Child(Label("Text", "9-slice", 26, TextPrimary, TextAnchor.MiddleCenter).TopLeft(0, 0, 250, 130)),
            Label("RadialCaption", "Filled", 22, TextSecondary, TextAnchor.UpperCenter).TopLeft(790, 232, 160, 30),
            Build.Icon("RadialTrack", art["ring"], Inset).TopLeft(806, 262, 136, 136),
            Build.Icon(RadialImageName, art["ring"], Mint).TopLeft(806, 262, 136, 136).Set<Image>(i =>
            {
                // FillAmount has an effect on a filled image alone, so the type is part of the
                // setup. RadialTrack has the same sprite and rectangle, and shows through where
                // this ring is not filled.
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Radial360;
                i.FillOrigin = 2;
                i.FillClockwise = true;
                // Matches the slider's starting 70; from then on the slider's callback drives it.
                i.FillAmount = 0.7f;
            }),
            Label("RadialValue", "70%", 28, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).TopLeft(806, 262, 136, 136),
        };
    }

    /// <summary>
    /// The status text here is the one GalleryStatus.Reset puts back, so edit both together.
    /// </summary>
    private static ObjectBuilder[] Triggers(Art art) => new[]
    {
        Label(TriggerStatusName, "Tap, hold or swipe a pad", 24, TextSecondary, TextAnchor.MiddleRight).TopLeft(420, 30, 548, 36),
        Pad(art, LongPressPadName, AccentSoft, Accent, "Tap or hold", "long press after 0.7 s").TopLeft(32, 92, 452, 126),
        Pad(art, SwipePadName, Color.FromHex("1E3A34"), Mint, "Swipe me", "up · down · left · right").TopLeft(516, 92, 452, 126),
    };

    /// <summary>
    /// Each line yields two labels, its tag and its sample, and SelectMany flattens the five pairs
    /// into one array of ten.
    /// </summary>
    private static ObjectBuilder[] Languages() => LanguageLines.SelectMany((line, i) =>
    {
        // Rows are 38 units apart below the card's title. The fifth starts at 78 + 4 × 38 = 230
        // and ends at 268, inside the card's 284; a sixth would not fit.
        float y = 78 + i * 38;
        return new[]
        {
            Label("Tag_" + line.Language, line.Label, 22, TextSecondary, TextAnchor.MiddleLeft).TopLeft(32, y, 150, 38).Set<Text>(t => t.Language = line.Language),
            Label(LanguageLinePrefix + line.Language, line.Text, 30, TextPrimary, TextAnchor.MiddleLeft).TopLeft(190, y, 780, 38).Set<Text>(t => t.Language = line.Language),
        };
    }).ToArray();

    /// <summary>
    /// The edge and the texts are laid out for a pad of 452 by 126, so the caller has to place the
    /// pad at exactly that size.
    /// </summary>
    private static ObjectBuilder Pad(Art art, string name, Color fill, Color edge, string title, string hint) =>
        Build.Panel(name, fill, art["round"]).Children(
            Decoration("Edge", art["frame"], edge).TopLeft(0, 0, 452, 126),
            Label("Title", title, 30, TextPrimary, TextAnchor.MiddleCenter).TopLeft(0, 22, 452, 44),
            Label("Hint", hint, 22, TextSecondary, TextAnchor.MiddleCenter).TopLeft(0, 68, 452, 36));

    /// <summary>
    /// The child name "Label" matters beyond the layout: GalleryStatus finds the click counter's
    /// text by it.
    /// </summary>
    private static ObjectBuilder PillButton(Art art, string name, string text, Color fill) =>
        Build.SlicedButton(name, art["pill"], fill).Set<Button>(b => b.Colors = PillColors).Children(
            Decoration("Gloss", art["gloss"], new Color(1, 1, 1, 0.18f)).Stretch(),
            Label("Label", text, 30, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch());

    /// <summary>
    /// The states are tints over a pill's own fill, not colours in their own right, so one block
    /// serves the blue, dark blue and green buttons alike.
    /// </summary>
    private static ColorBlock PillColors
    {
        get
        {
            ColorBlock colors = ColorBlock.Default;
            colors.NormalColor = Color.White;
            // Values above 1 brighten: a channel of 0.5 becomes 0.56.
            colors.HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
            colors.PressedColor = new Color(0.78f, 0.8f, 0.86f, 1f);
            colors.SelectedColor = Color.White;
            colors.DisabledColor = new Color(0.75f, 0.75f, 0.75f, 0.8f);
            return colors;
        }
    }

    /// <summary>A nine-sliced image that lets the pointer through.</summary>
    private static ObjectBuilder Decoration(string name, Sprite sprite, Color color) => Build.Panel(name, color, sprite, raycastTarget: false);

    /// <summary>The gallery's labels: their one line is never cut, whatever the language's glyph heights.</summary>
    private static ObjectBuilder Label(string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, FontStyle style = FontStyle.Normal) =>
        Build.Label(name, text, size, color, alignment, style, overflow: true);

    private static void WireButtons(SceneObject canvas, GalleryStatus status)
    {
        // The listener works on the button's object and reports raw pointer events, whereas the
        // plain button below uses the control's own OnClick.
        EventListener events = EventListener.Get(Part<Button>(ListenerButtonName).SceneObject);
        events.onEnter = _ => status.SetButton("EventListener: enter");
        events.onExit = _ => status.SetButton("EventListener: exit");
        events.onDown = _ => status.SetButton("EventListener: down");
        events.onClick = e => status.SetButton($"EventListener: click ({e.ClickCount})");
        Part<Button>(PlainButtonName).OnClick.AddListener(() =>
        {
            // The count is kept in the status object and not in a local, because Reset has to set
            // it back to zero. It rises before the text is written, so the first click shows 1.
            status.PlainClicks++;
            status.PlainLabel.Value = $"Clicks: {status.PlainClicks}";
        });
    }

    private static void WireSliderAndList(SceneObject canvas, GalleryStatus status)
    {
        Text value = Part<Text>(SliderValueName);
        // One callback keeps the number, the ring and the percentage together. It runs on changes,
        // not at the start.
        Part<Slider>(SliderName).OnValueChanged.AddListener(v =>
        {
            value.Value = v.ToString("0", CultureInfo.InvariantCulture);
            // Relies on the slider's maximum of 100: a value of 35 fills 0.35 of the ring.
            status.Radial.FillAmount = v / 100f;
            status.RadialLabel.Value = $"{v:0}%";
        });

        // The scroll component is on the Viewport child, so the part is addressed by a path below
        // the scroll view.
        SceneObject list = Part<ScrollRect>(ScrollViewName, "Viewport").SceneObject;
        Color[] dots = { Accent, Mint, Amber, Rose };
        for (int i = 0; i < 24; i++)
        {
            // "Row" names the template that the layout gave to the list, and the new entry is
            // numbered from 1: index 0 becomes "Row 01". The Dot and Label lookups below depend on
            // the child names in that template.
            SceneObject row = ListEntries.Add(list, "Row", $"Row {i + 1:00}");
            row.GetComponent<Image>().Color = Color.FromHex(i % 2 == 0 ? "1D232D" : "181D25");
            // There are four colours and eight places, so a place keeps its colour: Marrowfen, at
            // rows 1, 9 and 17, has the Accent dot each time.
            row.Transform.Find("Dot").SceneObject.GetComponent<Image>().Color = dots[i % dots.Length];
            row.Transform.Find("Label").SceneObject.GetComponent<Text>().Value = $"Level {i + 1:00} · {Places[i % Places.Length]}";
        }
    }

    private static void WireTriggers(SceneObject canvas, GalleryStatus status)
    {
        LongPressOrClickEventTrigger press = Part<Image>(LongPressPadName).SceneObject.AddComponent<LongPressOrClickEventTrigger>();
        // The 0.15 s here and the 0.7 s in the pad's hint are plain text; neither sets the
        // trigger's timing.
        press.onDown.AddListener(() => status.SetTrigger("Pad: down (held 0.15 s)"));
        press.onLongPress.AddListener(() => status.SetTrigger("Pad: long press"));
        press.onClick.AddListener(() => status.SetTrigger("Pad: click"));
        press.onUp.AddListener(() => status.SetTrigger("Pad: up"));

        DragDirEventTrigger swipe = Part<Image>(SwipePadName).SceneObject.AddComponent<DragDirEventTrigger>();
        // The switch binds tighter than the plus, so it picks the word from d and the prefix is
        // added afterwards. A Y of -1 means up. The last arm takes whatever the others leave, so
        // it counts on the trigger sending one of four unit directions.
        swipe.onDrag = d => status.SetTrigger("Swipe: " + d switch
        {
            { X: 0, Y: -1 } => "up (0, -1)",
            { X: 0, Y: 1 } => "down (0, 1)",
            { X: -1 } => "left (-1, 0)",
            _ => "right (1, 0)",
        });
        swipe.onClick = () => status.SetTrigger("Swipe pad: click");
    }

    /// <summary>The component of the gallery's part <paramref name="name"/>, or of the child at <paramref name="path"/> below it.</summary>
    private static T Part<T>(string name, string path = null) where T : Component
    {
        // Names such as "Label" and "Edge" occur in many cards, so pass the uniquely named part
        // first and the repeated child as the path.
        Transform part = SceneObject.Find(name)?.Transform;
        if (part != null && path != null)
        {
            part = part.Find(path);
        }
        // A missing object, a missing child and a missing component all end in this exception. As
        // the lookups run while the scene is built, a renamed part fails at once and not at the
        // first click.
        return part?.SceneObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"the gallery has no active \"{name}{(path == null ? "" : "/" + path)}\" with a {typeof(T).Name}");
    }

    /// <summary>The gallery's sprites and backdrop, from the built-in resources (the host keeps what it loaded, so a sprite used twice is one object).</summary>
    private sealed class Art
    {
        public Texture Backdrop { get; } = ToolSceneKit.Texture(BackdropPath);

        /// <summary>
        /// Each access asks the loader again: "pill" becomes "Gallery/Sprites/pill". An unknown
        /// name throws instead of giving null.
        /// </summary>
        public Sprite this[string name] => ToolSceneKit.Sprite(SpriteFolder + name);
    }

    /// <summary>The gallery's status labels and counters, shared by the callbacks and the IMGUI overlay.</summary>
    private sealed class GalleryStatus
    {
        /// <summary>
        /// Resolves the labels once, so the callbacks need no search of their own.
        /// </summary>
        public GalleryStatus(SceneObject canvas)
        {
            ButtonLabel = Part<Text>(ButtonStatusName);
            PlainLabel = Part<Text>(PlainButtonName, "Label");
            TriggerLabel = Part<Text>(TriggerStatusName);
            Radial = Part<Image>(RadialImageName);
            RadialLabel = Part<Text>("RadialValue");
        }

        public Text ButtonLabel { get; }

        public Text PlainLabel { get; }

        public Text TriggerLabel { get; }

        public Image Radial { get; }

        public Text RadialLabel { get; }

        public int PlainClicks { get; set; }

        public void SetButton(string text) => ButtonLabel.Value = text;

        public void SetTrigger(string text) => TriggerLabel.Value = text;

        /// <summary>
        /// Restores the counter and the three texts. The ring and its percentage are left alone,
        /// since they mirror the slider, which does not move.
        /// </summary>
        public void Reset()
        {
            PlainClicks = 0;
            PlainLabel.Value = "Clicks: 0";
            ButtonLabel.Value = "Reset from IMGUI";
            TriggerLabel.Value = "Tap, hold or swipe a pad";
        }
    }

    /// <summary>An immediate-mode button drawn over the canvas, in screen pixels at the top-right.</summary>
    private sealed class ImguiOverlay : Behaviour
    {
        public const float Width = 132, Height = 36, Margin = 14;

        public GalleryStatus Status;

        protected override void OnGui()
        {
            // Themed for this overlay only: the IMGUI colours are shared by every OnGui.
            Color previous = Gui.BackgroundColor;
            // The old colour is saved first and put back in the finally block, so later OnGui
            // calls keep theirs even if the button or the reset throws.
            Gui.BackgroundColor = new Color(0.15f, 0.22f, 0.36f, 0.95f);
            try
            {
                // One call both draws the button and tells whether it was clicked. The position is
                // worked out on each call and so follows the window: at a width of 540 the left
                // edge is 540 - 132 - 14 = 394.
                if (Gui.Button(new Rect(Screen.Width - Width - Margin, Margin, Width, Height), "IMGUI reset"))
                {
                    Status?.Reset();
                }
            }
            finally
            {
                Gui.BackgroundColor = previous;
            }
        }
    }
}
