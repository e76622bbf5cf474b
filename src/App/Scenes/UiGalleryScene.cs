using System.Numerics;
using Engine.Assets;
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
/// The canvas uses the game's reference resolution (1080 x 1920, matching width and height half
/// each), so the default 540 x 960 window shows it at half scale. All art is drawn in code into one
/// sprite atlas. Objects that tests look for have the names in the constants of this class.
/// </remarks>
public static class UiGalleryScene
{
    public const string CanvasName = "GalleryCanvas";
    public const string ListenerButtonName = "ListenerButton";
    public const string GreyButtonName = "GreyButton";
    public const string PlainButtonName = "PlainButton";
    public const string ButtonStatusName = "ButtonStatus";
    public const string ToggleNamePrefix = "Toggle";
    public const string ToggleGraphicName = "On";
    public const string DropdownName = "Dropdown";
    public const string SliderName = "Slider";
    public const string SliderValueName = "SliderValue";
    public const string InputFieldName = "InputField";
    public const string ScrollViewName = "ScrollView";
    public const string ScrollContentName = "Content";
    public const string SimpleImageName = "SimpleGem";
    public const string SlicedImageName = "SlicedFrame";
    public const string RadialImageName = "RadialFill";
    public const string LongPressPadName = "LongPressPad";
    public const string SwipePadName = "SwipePad";
    public const string TriggerStatusName = "TriggerStatus";
    public const string LanguageLinePrefix = "Language_";

    /// <summary>The five sample lines: label, language code for regional glyph forms, text.</summary>
    public static readonly (string Label, string Language, string Text)[] LanguageLines =
    {
        ("简体中文", "zh-cn", "资源更新中，请稍候"),
        ("繁體中文", "zh-tw", "資源更新中，請稍候"),
        ("English", "en", "Updating resources, please wait"),
        ("日本語", "ja", "リソースを更新しています"),
        ("한국어", "ko", "리소스를 업데이트하는 중입니다"),
    };

    private static readonly Color Background = Hex(0x12151B);
    private static readonly Color CardFill = Hex(0x1B2029);
    private static readonly Color CardEdge = Hex(0x2E3645);
    private static readonly Color Inset = Hex(0x11141A);
    private static readonly Color TextPrimary = Hex(0xE9EDF3);
    private static readonly Color TextSecondary = Hex(0x98A2B3);
    private static readonly Color Accent = Hex(0x4C8DFF);
    private static readonly Color AccentSoft = Hex(0x24385C);
    private static readonly Color Mint = Hex(0x35C99F);
    private static readonly Color Amber = Hex(0xFFB547);
    private static readonly Color Rose = Hex(0xFF6B81);

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        GalleryArt art = GalleryArt.Create();

        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new SceneObject(CanvasName, isRect: true);
        canvasObject.Layer = 5;
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();
        Transform root = canvasObject.Transform;

        RawImage backdrop = Stretch(root, "Backdrop", 0, 0, 0, 0).SceneObject.AddComponent<RawImage>();
        backdrop.Texture = art.Backdrop;
        backdrop.RaycastTarget = false;

        // The page: a column 1000 units wide, centred, from the top.
        RectTransform page = Node(root, "Page", 0, 0, 1000, 1920);
        page.AnchorMin = new Vector2(0.5f, 1f);
        page.AnchorMax = new Vector2(0.5f, 1f);
        page.Pivot = new Vector2(0.5f, 1f);
        page.AnchoredPosition = new Vector2(0, 0);

        var status = new GalleryStatus();
        BuildHeader(page, art);
        BuildButtons(Card(page, art, "Buttons", 168, 212, out _), art, status);
        BuildToggles(Card(page, art, "Toggle group & dropdown", 398, 214, out _), art);
        BuildSliderAndInput(Card(page, art, "Slider & input field", 630, 272, out _), art, status);
        BuildScrollAndImages(Card(page, art, "Scroll view & images", 920, 420, out _), art, status);
        BuildTriggers(Card(page, art, "Pointer triggers", 1358, 244, out _), art, status);
        BuildLanguages(Card(page, art, "Texts in five languages", 1620, 284, out _), art);

        var overlay = new SceneObject("ImguiOverlay");
        overlay.AddComponent<ImguiOverlay>().Status = status;
    }

    private static void BuildHeader(RectTransform page, GalleryArt art)
    {
        Img(page, "Logo", art.Get("gem"), Color.White, 0, 44, 84, 84, preserveAspect: true).RaycastTarget = false;
        Text title = Label(page, "Title", "UI Gallery", 56, TextPrimary, 104, 36, 600, 70);
        title.FontStyle = FontStyle.Bold;
        Label(page, "Subtitle", "Brindlewick · every control and trigger", 28, TextSecondary, 106, 106, 700, 40);
    }

    /// <summary>A card: a soft shadow, a rounded fill, a nine-slice frame and a title; returns the card's content node.</summary>
    private static RectTransform Card(RectTransform page, GalleryArt art, string title, float y, float height, out RectTransform card)
    {
        card = Node(page, "Card " + title, 0, y, 1000, height);
        Image shadow = Img(card, "Shadow", art.Get("shadow"), new Color(0, 0, 0, 0.55f), -18, -10, 1036, height + 36, ImageType.Sliced);
        shadow.RaycastTarget = false;
        Img(card, "Fill", art.Get("round"), CardFill, 0, 0, 1000, height, ImageType.Sliced).RaycastTarget = false;
        Img(card, "Frame", art.Get("frame"), CardEdge, 0, 0, 1000, height, ImageType.Sliced).RaycastTarget = false;
        Img(card, "TitleMark", art.Get("pill"), Accent, 32, 30, 8, 30, ImageType.Sliced).RaycastTarget = false;
        Label(card, "Title", title, 30, TextPrimary, 54, 24, 600, 44).FontStyle = FontStyle.Bold;
        return card;
    }

    private static void BuildButtons(RectTransform card, GalleryArt art, GalleryStatus status)
    {
        Text statusLabel = Label(card, ButtonStatusName, "Try the buttons", 24, TextSecondary, 420, 30, 548, 36, TextAnchor.MiddleRight);
        status.ButtonLabel = statusLabel;

        Button listener = PillButton(card, art, ListenerButtonName, "EventListener", Accent, TextPrimary, 32, 92, 300, 92);
        EventListener events = EventListener.Get(listener.SceneObject);
        events.onEnter = _ => status.SetButton("EventListener: enter");
        events.onExit = _ => status.SetButton("EventListener: exit");
        events.onDown = _ => status.SetButton("EventListener: down");
        events.onClick = e => status.SetButton($"EventListener: click ({e.ClickCount})");

        Button grey = PillButton(card, art, GreyButtonName, "Greyed", Mint, TextPrimary, 350, 92, 300, 92);
        var greyMaterial = new Material("UI/Grey material", Material.GreyUiShader);
        foreach (Image image in grey.SceneObject.GetComponentsInChildren<Image>(true))
        {
            image.Material = greyMaterial;
        }
        Image gem = Img(grey.Transform, "Icon", art.Get("gem"), Color.White, 28, 16, 60, 60, preserveAspect: true);
        gem.Material = greyMaterial;
        gem.RaycastTarget = false;
        grey.SceneObject.GetComponentInChildren<Text>().RectTransform.OffsetMin = new Vector2(70, 0);
        grey.Interactable = false;

        Button plain = PillButton(card, art, PlainButtonName, "Clicks: 0", AccentSoft, TextPrimary, 668, 92, 300, 92);
        Text plainLabel = plain.SceneObject.GetComponentInChildren<Text>();
        plain.OnClick.AddListener(() =>
        {
            status.PlainClicks++;
            plainLabel.Value = $"Clicks: {status.PlainClicks}";
        });
        status.PlainLabel = plainLabel;
    }

    private static void BuildToggles(RectTransform card, GalleryArt art)
    {
        // A segmented control: three toggles in a group over one inset track.
        RectTransform track = Img(card, "ToggleTrack", art.Get("pill"), Inset, 32, 96, 540, 88, ImageType.Sliced).RectTransform;
        ToggleGroup group = track.SceneObject.AddComponent<ToggleGroup>();
        string[] names = { "Low", "Medium", "High" };
        for (int i = 0; i < names.Length; i++)
        {
            RectTransform node = Node(track, ToggleNamePrefix + names[i], 6 + i * 176, 6, 176, 76);
            Image hit = node.SceneObject.AddComponent<Image>();
            hit.Color = new Color(1, 1, 1, 0.001f);
            Image on = Img(node, ToggleGraphicName, art.Get("pill"), Accent, 0, 0, 176, 76, ImageType.Sliced);
            on.RaycastTarget = false;
            Text label = Label(node, "Label", names[i], 28, TextPrimary, 0, 0, 176, 76, TextAnchor.MiddleCenter);
            label.RaycastTarget = false;
            Toggle toggle = node.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = hit;
            toggle.Graphic = on;
            toggle.Group = group;
            toggle.IsOn = i == 1;
        }

        BuildDropdown(card, art);
    }

    private static void BuildDropdown(RectTransform card, GalleryArt art)
    {
        Image face = Img(card, DropdownName, art.Get("round"), Inset, 600, 96, 368, 88, ImageType.Sliced);
        Img(face.RectTransform, "Edge", art.Get("frame"), CardEdge, 0, 0, 368, 88, ImageType.Sliced).RaycastTarget = false;
        Text caption = Label(face.RectTransform, "Caption", "", 28, TextPrimary, 28, 0, 280, 88, TextAnchor.MiddleLeft);
        caption.RaycastTarget = false;
        Img(face.RectTransform, "Arrow", art.Get("chevron"), TextSecondary, 312, 28, 32, 32).RaycastTarget = false;

        // The popup template: a framed list with one item (background, check mark, label).
        RectTransform template = Node(face.RectTransform, "Template", 0, 96, 368, 340);
        Img(template, "Shadow", art.Get("shadow"), new Color(0, 0, 0, 0.6f), -16, -8, 400, 372, ImageType.Sliced).RaycastTarget = false;
        Image templateFill = Stretch(template, "Background", 0, 0, 0, 0).SceneObject.AddComponent<Image>();
        templateFill.Sprite = art.Get("round");
        templateFill.Type = ImageType.Sliced;
        templateFill.Color = Hex(0x232A36);
        RectTransform viewport = Stretch(template, "Viewport", 8, 8, 8, 8);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node(viewport, "Content", 0, 0, 352, 64);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, 64);
        RectTransform item = Node(content, "Item", 0, 0, 352, 64);
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = new Vector2(1, 1);
        item.SizeDelta = new Vector2(0, 64);
        Image itemBack = Img(item, "Background", art.Get("round"), new Color(1, 1, 1, 0.0f), 0, 2, 352, 60, ImageType.Sliced);
        itemBack.RectTransform.AnchorMax = new Vector2(1, 1);
        itemBack.RectTransform.SizeDelta = new Vector2(0, 60);
        Image check = Img(item, "Check", art.Get("check"), Mint, 14, 16, 32, 32);
        check.RaycastTarget = false;
        Text itemLabel = Label(item, "Label", "Option", 26, TextPrimary, 60, 0, 280, 64, TextAnchor.MiddleLeft);
        itemLabel.RaycastTarget = false;
        Toggle itemToggle = item.SceneObject.AddComponent<Toggle>();
        itemToggle.TargetGraphic = itemBack;
        itemToggle.Graphic = check;
        ColorBlock itemColors = ColorBlock.Default;
        itemColors.NormalColor = new Color(1, 1, 1, 0f);
        itemColors.HighlightedColor = new Color(0.3f, 0.5f, 1f, 0.35f);
        itemColors.PressedColor = new Color(0.3f, 0.5f, 1f, 0.5f);
        itemColors.SelectedColor = new Color(0.3f, 0.5f, 1f, 0.2f);
        itemToggle.Colors = itemColors;
        Image templateEdge = Stretch(template, "Edge", 0, 0, 0, 0).SceneObject.AddComponent<Image>();
        templateEdge.Sprite = art.Get("frame");
        templateEdge.Type = ImageType.Sliced;
        templateEdge.Color = CardEdge;
        templateEdge.RaycastTarget = false;
        template.SceneObject.SetActive(false);

        Dropdown dropdown = face.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(LanguageLines.Select(l => l.Label));
        dropdown.Value = 2;
        dropdown.RefreshShownValue();
    }

    private static void BuildSliderAndInput(RectTransform card, GalleryArt art, GalleryStatus status)
    {
        Text value = Label(card, SliderValueName, "70", 30, Amber, 860, 96, 108, 56, TextAnchor.MiddleRight);
        value.FontStyle = FontStyle.Bold;
        Label(card, "SliderCaption", "Volume", 26, TextSecondary, 32, 100, 140, 48, TextAnchor.MiddleLeft);

        RectTransform sliderNode = Node(card, SliderName, 180, 96, 660, 56);
        Img(sliderNode, "Track", art.Get("pill"), Inset, 0, 16, 660, 24, ImageType.Sliced).RaycastTarget = true;
        RectTransform fillArea = Node(sliderNode, "FillArea", 12, 16, 636, 24);
        Image fill = Img(fillArea, "Fill", art.Get("pill"), Amber, 0, 0, 0, 0, ImageType.Sliced);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        fill.RectTransform.OffsetMin = new Vector2(-12, 0);
        fill.RectTransform.OffsetMax = Vector2.Zero;
        // The handle slides between half a handle in from each end.
        RectTransform handleArea = Node(sliderNode, "HandleArea", 28, 0, 604, 56);
        Image handle = Img(handleArea, "Handle", art.Get("knob"), Color.White, 0, 0, 56, 0);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.AnchoredPosition = Vector2.Zero;
        handle.RectTransform.SizeDelta = new Vector2(56, 0);
        Slider slider = sliderNode.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 70;
        slider.OnValueChanged.AddListener(v =>
        {
            value.Value = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            if (status.Radial != null)
            {
                status.Radial.FillAmount = v / 100f;
                status.RadialLabel.Value = $"{v:0}%";
            }
        });

        Image field = Img(card, InputFieldName, art.Get("round"), Inset, 32, 178, 936, 72, ImageType.Sliced);
        Img(field.RectTransform, "Edge", art.Get("frame"), CardEdge, 0, 0, 936, 72, ImageType.Sliced).RaycastTarget = false;
        Text placeholder = Label(field.RectTransform, "Placeholder", "Type a hero name…", 28, Hex(0x5F6878), 24, 0, 888, 72, TextAnchor.MiddleLeft);
        placeholder.RaycastTarget = false;
        Text typed = Label(field.RectTransform, "Text", "", 28, TextPrimary, 24, 0, 888, 72, TextAnchor.MiddleLeft);
        typed.RaycastTarget = false;
        typed.SupportRichText = false;
        InputField input = field.SceneObject.AddComponent<InputField>();
        input.TargetGraphic = field;
        input.TextComponent = typed;
        input.Placeholder = placeholder;
        input.CharacterLimit = 32;
        input.CaretColor = Accent;
        input.CustomCaretColor = true;
        input.SelectionColor = new Color(0.3f, 0.55f, 1f, 0.45f);
        input.Text = "Marrowfen";
    }

    private static void BuildScrollAndImages(RectTransform card, GalleryArt art, GalleryStatus status)
    {
        // A vertical list clipped by its viewport.
        Image view = Img(card, ScrollViewName, art.Get("round"), Inset, 32, 88, 440, 308, ImageType.Sliced);
        RectTransform viewport = Stretch(view.RectTransform, "Viewport", 6, 6, 6, 6);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Node(viewport, ScrollContentName, 0, 0, 428, 10);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, 10);
        VerticalLayoutGroup column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.Padding = new RectOffset(6, 6, 6, 6);
        column.ChildControlHeight = false;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        ContentSizeFitter fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        string[] places = { "Marrowfen", "Ashbarrow", "Gloamwood", "Cinderholt", "Brackmere", "Thornvale", "Saltreach", "Mirewatch" };
        Color[] dots = { Accent, Mint, Amber, Rose };
        for (int i = 0; i < 24; i++)
        {
            RectTransform row = Node(content, $"Row {i + 1:00}", 0, 0, 416, 60);
            Image back = row.SceneObject.AddComponent<Image>();
            back.Sprite = art.Get("round");
            back.Type = ImageType.Sliced;
            back.Color = i % 2 == 0 ? Hex(0x1D232D) : Hex(0x181D25);
            Img(row, "Dot", art.Get("disk"), dots[i % dots.Length], 16, 18, 24, 24).RaycastTarget = false;
            Label(row, "Label", $"Level {i + 1:00} · {places[i % places.Length]}", 26, TextPrimary, 56, 0, 340, 60, TextAnchor.MiddleLeft).RaycastTarget = false;
        }
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Elastic;
        Img(view.RectTransform, "Edge", art.Get("frame"), CardEdge, 0, 0, 440, 308, ImageType.Sliced).RaycastTarget = false;

        // Images: simple (three icons), sliced (a frame stretched wide), filled radial (a ring).
        Label(card, "SimpleCaption", "Simple", 22, TextSecondary, 500, 88, 200, 30);
        Img(card, SimpleImageName, art.Get("gem"), Color.White, 500, 124, 96, 96, preserveAspect: true);
        Img(card, "SimpleStar", art.Get("star"), Color.White, 618, 124, 96, 96, preserveAspect: true);
        Img(card, "SimpleHeart", art.Get("heart"), Color.White, 736, 124, 96, 96, preserveAspect: true);
        Img(card, "SimpleCoin", art.Get("coin"), Color.White, 854, 124, 96, 96, preserveAspect: true);

        Label(card, "SlicedCaption", "Sliced", 22, TextSecondary, 500, 232, 200, 30);
        Image sliced = Img(card, SlicedImageName, art.Get("ornate"), Amber, 500, 266, 250, 130, ImageType.Sliced);
        Label(sliced.RectTransform, "Text", "9-slice", 26, TextPrimary, 0, 0, 250, 130, TextAnchor.MiddleCenter).RaycastTarget = false;

        Label(card, "RadialCaption", "Filled", 22, TextSecondary, 790, 232, 160, 30, TextAnchor.UpperCenter);
        Image track = Img(card, "RadialTrack", art.Get("ring"), Inset, 806, 262, 136, 136);
        track.RaycastTarget = false;
        Image radial = Img(card, RadialImageName, art.Get("ring"), Mint, 806, 262, 136, 136, ImageType.Filled);
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillClockwise = true;
        radial.FillAmount = 0.7f;
        radial.RaycastTarget = false;
        Text percent = Label(card, "RadialValue", "70%", 28, TextPrimary, 806, 262, 136, 136, TextAnchor.MiddleCenter);
        percent.FontStyle = FontStyle.Bold;
        status.Radial = radial;
        status.RadialLabel = percent;
    }

    private static void BuildTriggers(RectTransform card, GalleryArt art, GalleryStatus status)
    {
        Text statusLabel = Label(card, TriggerStatusName, "Tap, hold or swipe a pad", 24, TextSecondary, 420, 30, 548, 36, TextAnchor.MiddleRight);
        status.TriggerLabel = statusLabel;

        Image press = Img(card, LongPressPadName, art.Get("round"), AccentSoft, 32, 92, 452, 126, ImageType.Sliced);
        Img(press.RectTransform, "Edge", art.Get("frame"), Accent, 0, 0, 452, 126, ImageType.Sliced).RaycastTarget = false;
        Label(press.RectTransform, "Title", "Tap or hold", 30, TextPrimary, 0, 22, 452, 44, TextAnchor.MiddleCenter).RaycastTarget = false;
        Label(press.RectTransform, "Hint", "long press after 0.7 s", 22, TextSecondary, 0, 68, 452, 36, TextAnchor.MiddleCenter).RaycastTarget = false;
        LongPressOrClickEventTrigger longPress = press.SceneObject.AddComponent<LongPressOrClickEventTrigger>();
        longPress.onDown.AddListener(() => status.SetTrigger("Pad: down (held 0.15 s)"));
        longPress.onLongPress.AddListener(() => status.SetTrigger("Pad: long press"));
        longPress.onClick.AddListener(() => status.SetTrigger("Pad: click"));
        longPress.onUp.AddListener(() => status.SetTrigger("Pad: up"));

        Image swipe = Img(card, SwipePadName, art.Get("round"), Hex(0x1E3A34), 516, 92, 452, 126, ImageType.Sliced);
        Img(swipe.RectTransform, "Edge", art.Get("frame"), Mint, 0, 0, 452, 126, ImageType.Sliced).RaycastTarget = false;
        Label(swipe.RectTransform, "Title", "Swipe me", 30, TextPrimary, 0, 22, 452, 44, TextAnchor.MiddleCenter).RaycastTarget = false;
        Label(swipe.RectTransform, "Hint", "up · down · left · right", 22, TextSecondary, 0, 68, 452, 36, TextAnchor.MiddleCenter).RaycastTarget = false;
        DragDirEventTrigger swipeTrigger = swipe.SceneObject.AddComponent<DragDirEventTrigger>();
        swipeTrigger.onDrag = d => status.SetTrigger("Swipe: " + d switch
        {
            { X: 0, Y: -1 } => "up (0, -1)",
            { X: 0, Y: 1 } => "down (0, 1)",
            { X: -1 } => "left (-1, 0)",
            _ => "right (1, 0)",
        });
        swipeTrigger.onClick = () => status.SetTrigger("Swipe pad: click");
    }

    private static void BuildLanguages(RectTransform card, GalleryArt art)
    {
        for (int i = 0; i < LanguageLines.Length; i++)
        {
            (string label, string language, string text) = LanguageLines[i];
            float y = 78 + i * 38;
            Text tag = Label(card, "Tag_" + language, label, 22, TextSecondary, 32, y, 150, 38, TextAnchor.MiddleLeft);
            tag.Language = language;
            Text line = Label(card, LanguageLinePrefix + language, text, 30, TextPrimary, 190, y, 780, 38, TextAnchor.MiddleLeft);
            line.Language = language;
        }
    }

    private static Button PillButton(RectTransform parent, GalleryArt art, string name, string text, Color fill, Color textColor, float x, float y, float w, float h)
    {
        Image face = Img(parent, name, art.Get("pill"), fill, x, y, w, h, ImageType.Sliced);
        Img(face.RectTransform, "Gloss", art.Get("gloss"), new Color(1, 1, 1, 0.18f), 0, 0, w, h, ImageType.Sliced).RaycastTarget = false;
        Text label = Label(face.RectTransform, "Label", text, 30, textColor, 0, 0, w, h, TextAnchor.MiddleCenter);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.OffsetMin = Vector2.Zero;
        label.RectTransform.OffsetMax = Vector2.Zero;
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        ColorBlock colors = ColorBlock.Default;
        colors.NormalColor = Color.White;
        colors.HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        colors.PressedColor = new Color(0.78f, 0.8f, 0.86f, 1f);
        colors.SelectedColor = Color.White;
        colors.DisabledColor = new Color(0.75f, 0.75f, 0.75f, 0.8f);
        button.Colors = colors;
        return button;
    }

    /// <summary>A rect node with its top-left corner at (x, y) below its parent's top-left corner, in UI units.</summary>
    private static RectTransform Node(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new SceneObject(name, isRect: true);
        go.Layer = 5;
        go.Transform.SetParent(parent, false);
        RectTransform rt = go.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A rect node filling its parent less the given insets.</summary>
    private static RectTransform Stretch(Transform parent, string name, float left, float top, float right, float bottom)
    {
        var go = new SceneObject(name, isRect: true);
        go.Layer = 5;
        go.Transform.SetParent(parent, false);
        RectTransform rt = go.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    private static Image Img(Transform parent, string name, Sprite sprite, Color color, float x, float y, float w, float h,
        ImageType type = ImageType.Simple, bool preserveAspect = false)
    {
        Image image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color, float x, float y, float w, float h,
        TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Text label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>The gallery's status labels and counters, shared by the callbacks and the IMGUI overlay.</summary>
    private sealed class GalleryStatus
    {
        public Text ButtonLabel;
        public Text PlainLabel;
        public Text TriggerLabel;
        public Image Radial;
        public Text RadialLabel;
        public int PlainClicks;

        public void SetButton(string text) => ButtonLabel.Value = text;

        public void SetTrigger(string text) => TriggerLabel.Value = text;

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
            Engine.Maths.Color previous = Gui.BackgroundColor;
            Gui.BackgroundColor = new Color(0.15f, 0.22f, 0.36f, 0.95f);
            try
            {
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

    /// <summary>
    /// The gallery's art, drawn in code with anti-aliased distance functions into one 512 x 512 atlas:
    /// rounded panels, a pill, a nine-slice frame and an ornate frame, a soft shadow, a ring, a knob,
    /// a check mark, a chevron and four coloured icons; plus the backdrop gradient.
    /// </summary>
    private sealed class GalleryArt
    {
        private const int AtlasSize = 512;
        private readonly Dictionary<string, Sprite> _sprites = new();
        private readonly Texture _atlas = new("GalleryAtlas", AtlasSize, AtlasSize);
        private int _penX = 2, _penY = 2, _rowHeight;

        public Texture Backdrop { get; private set; }

        public Sprite Get(string name) => _sprites[name];

        public static GalleryArt Create()
        {
            var art = new GalleryArt();
            art.Draw("round", 64, 64, new Vector4(22), (x, y) => White(Cover(RoundRect(x, y, 32, 32, 32, 32, 20))));
            art.Draw("pill", 64, 64, new Vector4(31), (x, y) => White(Cover(RoundRect(x, y, 32, 32, 32, 32, 32))));
            art.Draw("gloss", 64, 64, new Vector4(31), (x, y) =>
            {
                // A highlight over the upper half of a pill.
                float inside = Cover(RoundRect(x, y, 32, 32, 30, 30, 30));
                float fade = Math.Clamp((y - 30f) / 30f, 0f, 1f);
                return White(inside * fade * fade);
            });
            art.Draw("frame", 96, 96, new Vector4(30), (x, y) =>
            {
                float d = RoundRect(x, y, 48, 48, 48, 48, 22);
                return White(Cover(MathF.Abs(d + 1.25f) - 1.25f));
            });
            art.Draw("ornate", 96, 96, new Vector4(34), (x, y) =>
            {
                // Two strokes with diamond studs in the corners: corners stay crisp when stretched.
                float d = RoundRect(x, y, 48, 48, 48, 48, 20);
                float outer = Cover(MathF.Abs(d + 1.5f) - 1.5f);
                float inner = Cover(MathF.Abs(d + 8f) - 0.9f) * 0.7f;
                float cx = x < 48 ? 15f : 81f, cy = y < 48 ? 15f : 81f;
                float stud = Cover(MathF.Abs(x - cx) + MathF.Abs(y - cy) - 6f);
                float glow = Cover(d + 2.5f) * 0.10f;
                return White(MathF.Max(MathF.Max(outer, inner), MathF.Max(stud, glow)));
            });
            art.Draw("shadow", 96, 96, new Vector4(44), (x, y) =>
            {
                float d = RoundRect(x, y, 48, 48, 30, 30, 18);
                float a = 1f - SmoothStep(-10f, 16f, d);
                return new Color(0, 0, 0, a * a);
            });
            art.Draw("disk", 64, 64, Vector4.Zero, (x, y) => White(Cover(Circle(x, y, 32, 32, 31))));
            art.Draw("knob", 64, 64, Vector4.Zero, (x, y) =>
            {
                float shadow = (1f - SmoothStep(-2f, 5f, Circle(x, y, 32, 30, 27))) * 0.5f;
                float body = Cover(Circle(x, y, 32, 33, 26));
                float shade = 0.86f + 0.14f * Math.Clamp((y - 10f) / 46f, 0f, 1f);
                var c = new Color(shade, shade, shade * 1.02f, body);
                return Over(c, new Color(0, 0, 0, shadow));
            });
            art.Draw("ring", 128, 128, Vector4.Zero, (x, y) => White(Cover(MathF.Abs(Circle(x, y, 64, 64, 55)) - 9f)));
            art.Draw("check", 48, 48, Vector4.Zero, (x, y) =>
                White(Cover(Polyline(x, y, 4.2f, (10, 25), (20, 14), (38, 34)))));
            art.Draw("chevron", 32, 32, Vector4.Zero, (x, y) =>
                White(Cover(Polyline(x, y, 2.6f, (8, 20), (16, 11), (24, 20)))));
            art.Draw("gem", 96, 96, Vector4.Zero, Gem);
            art.Draw("star", 96, 96, Vector4.Zero, Star);
            art.Draw("heart", 96, 96, Vector4.Zero, Heart);
            art.Draw("coin", 96, 96, Vector4.Zero, Coin);
            art._atlas.Apply();

            art.Backdrop = new Texture("GalleryBackdrop", 4, 256) { FilterMode = FilterMode.Bilinear };
            for (int y = 0; y < 256; y++)
            {
                float t = y / 255f;
                Color c = Color.Lerp(Hex(0x0E1116), Hex(0x1A2030), t * t);
                for (int x = 0; x < 4; x++)
                {
                    art.Backdrop.SetPixel(x, y, (Color32)c);
                }
            }
            art.Backdrop.Apply();
            return art;
        }

        /// <summary>Draws a sprite of w x h texels, sampled at texel centres (x, y from the bottom-left), and packs it.</summary>
        private void Draw(string name, int w, int h, Vector4 border, Func<float, float, Color> shade)
        {
            if (_penX + w + 2 > AtlasSize)
            {
                _penX = 2;
                _penY += _rowHeight + 4;
                _rowHeight = 0;
            }
            int left = _penX, bottom = AtlasSize - _penY - h;
            if (bottom < 2)
            {
                throw new InvalidOperationException($"the gallery atlas is full at \"{name}\"");
            }
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    _atlas.SetPixel(left + x, bottom + y, (Color32)shade(x + 0.5f, y + 0.5f));
                }
            }
            // Repeat the edge texels one texel outwards so bilinear sampling at the edges stays clean.
            for (int x = -1; x <= w; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                _atlas.SetPixel(left + x, bottom - 1, _atlas.GetPixel(left + sx, bottom));
                _atlas.SetPixel(left + x, bottom + h, _atlas.GetPixel(left + sx, bottom + h - 1));
            }
            for (int y = 0; y < h; y++)
            {
                _atlas.SetPixel(left - 1, bottom + y, _atlas.GetPixel(left, bottom + y));
                _atlas.SetPixel(left + w, bottom + y, _atlas.GetPixel(left + w - 1, bottom + y));
            }
            _sprites[name] = new Sprite(name, _atlas, new Rect(left, bottom, w, h), border: border);
            _penX += w + 4;
            _rowHeight = Math.Max(_rowHeight, h);
        }

        private static Color Gem(float x, float y)
        {
            // A cut gem: a crown of three facets over a pavilion of two, each facet its own shade.
            (float, float)[] outline = { (10, 62), (28, 82), (68, 82), (86, 62), (48, 12) };
            float d = Polygon(x, y, outline);
            float a = Cover(d);
            if (a <= 0)
            {
                return Color.Clear;
            }
            Color c;
            if (y > 62)
            {
                c = x < 36 ? Hex(0x8FB4FF) : x > 60 ? Hex(0x5B7FE8) : Hex(0xB9D0FF);
            }
            else
            {
                c = x < 48 - (62 - y) * 0.2f ? Hex(0x6A8CFF) : Hex(0x3E5FD6);
            }
            float edge = 1f - Cover(d + 2.2f);
            c = Color.Lerp(c, Hex(0x24366E), edge * 0.8f);
            float spark = Cover(Circle(x, y, 32, 72, 3.2f));
            c = Color.Lerp(c, Color.White, spark);
            return c with { A = a };
        }

        private static Color Star(float x, float y)
        {
            var points = new (float, float)[10];
            for (int i = 0; i < 10; i++)
            {
                double angle = Math.PI / 2 + i * Math.PI / 5;
                float r = i % 2 == 0 ? 44f : 19f;
                points[i] = (48 + r * (float)Math.Cos(angle), 46 + r * (float)Math.Sin(angle));
            }
            float d = Polygon(x, y, points);
            float a = Cover(d);
            if (a <= 0)
            {
                return Color.Clear;
            }
            float t = Math.Clamp((y - 4f) / 88f, 0f, 1f);
            Color c = Color.Lerp(Hex(0xF08A1C), Hex(0xFFE066), t);
            float edge = 1f - Cover(d + 2.5f);
            c = Color.Lerp(c, Hex(0xA4520A), edge * 0.75f);
            return c with { A = a };
        }

        private static Color Heart(float x, float y)
        {
            // The heart curve in units where it spans about -0.6..0.6 across and -0.1..1.05 up.
            float px = MathF.Abs(x - 48f) / 74f, py = (y - 14f) / 74f;
            float d;
            if (py + px > 1f)
            {
                d = MathF.Sqrt((px - 0.25f) * (px - 0.25f) + (py - 0.75f) * (py - 0.75f)) - MathF.Sqrt(2f) / 4f;
            }
            else
            {
                float m = 0.5f * MathF.Max(px + py, 0f);
                float d1 = (px * px) + (py - 1f) * (py - 1f);
                float d2 = (px - m) * (px - m) + (py - m) * (py - m);
                d = MathF.Sqrt(MathF.Min(d1, d2)) * MathF.Sign(px - py);
            }
            d *= 74f;
            float a = Cover(d);
            if (a <= 0)
            {
                return Color.Clear;
            }
            float t = Math.Clamp((y - 10f) / 76f, 0f, 1f);
            Color c = Color.Lerp(Hex(0xD2334F), Hex(0xFF7A8E), t);
            float edge = 1f - Cover(d + 2.5f);
            c = Color.Lerp(c, Hex(0x7A1428), edge * 0.7f);
            float shine = Cover(Circle(x, y, 30, 66, 7f)) * 0.55f;
            c = Color.Lerp(c, Color.White, shine);
            return c with { A = a };
        }

        private static Color Coin(float x, float y)
        {
            float d = Circle(x, y, 48, 48, 42);
            float a = Cover(d);
            if (a <= 0)
            {
                return Color.Clear;
            }
            float t = Math.Clamp((y - 6f) / 84f, 0f, 1f);
            Color c = Color.Lerp(Hex(0xC98A12), Hex(0xFFD75E), t);
            float rim = Cover(MathF.Abs(Circle(x, y, 48, 48, 33)) - 1.6f);
            c = Color.Lerp(c, Hex(0x9A6408), rim * 0.8f);
            float bar = Cover(RoundRect(x, y, 48, 48, 6, 18, 3));
            c = Color.Lerp(c, Hex(0xFFF2B8), bar * 0.9f);
            float edge = 1f - Cover(d + 2.2f);
            c = Color.Lerp(c, Hex(0x7C4E05), edge * 0.8f);
            return c with { A = a };
        }

        private static Color White(float alpha) => new(1, 1, 1, alpha);

        /// <summary>Straight-alpha "over": <paramref name="top"/> drawn over <paramref name="below"/>.</summary>
        private static Color Over(Color top, Color below)
        {
            float a = top.A + below.A * (1 - top.A);
            if (a <= 0)
            {
                return Color.Clear;
            }
            float Mix(float t, float b) => (t * top.A + b * below.A * (1 - top.A)) / a;
            return new Color(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), a);
        }

        /// <summary>Coverage of a texel by a shape at signed distance <paramref name="d"/> (texels, negative inside).</summary>
        private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

        private static float SmoothStep(float a, float b, float x)
        {
            float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
            return t * t * (3 - 2 * t);
        }

        private static float Circle(float x, float y, float cx, float cy, float r) =>
            MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

        private static float RoundRect(float x, float y, float cx, float cy, float hw, float hh, float r)
        {
            r = MathF.Min(r, MathF.Min(hw, hh));
            float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }

        /// <summary>Distance to a stroke of half-width <paramref name="halfWidth"/> through the points.</summary>
        private static float Polyline(float x, float y, float halfWidth, params (float X, float Y)[] points)
        {
            float best = float.MaxValue;
            for (int i = 0; i + 1 < points.Length; i++)
            {
                best = MathF.Min(best, Segment(x, y, points[i], points[i + 1]));
            }
            return best - halfWidth;
        }

        private static float Segment(float x, float y, (float X, float Y) a, (float X, float Y) b)
        {
            float abx = b.X - a.X, aby = b.Y - a.Y, apx = x - a.X, apy = y - a.Y;
            float t = Math.Clamp((apx * abx + apy * aby) / (abx * abx + aby * aby), 0f, 1f);
            float dx = apx - abx * t, dy = apy - aby * t;
            return MathF.Sqrt(dx * dx + dy * dy);
        }

        /// <summary>Signed distance to a simple polygon (negative inside).</summary>
        private static float Polygon(float x, float y, (float X, float Y)[] v)
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                best = MathF.Min(best, Segment(x, y, v[j], v[i]));
                if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                {
                    inside = !inside;
                }
            }
            return inside ? -best : best;
        }
    }
}
