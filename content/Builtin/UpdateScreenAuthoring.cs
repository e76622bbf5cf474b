/*
 * Builds the object tree of the update screen and lists the painters of its pictures. Template
 * puts together the background with its two logos, the bottom band and the dialog, then hands the
 * controls it made to the VersionCheckUI component on the root. BuiltinAuthoring registers the
 * tree and each picture as separate entries, so the two meet only through path strings: a path
 * given to Ref needs its painter in TexturePaths. Rectangles take their sizes from the
 * UpdateScreenPainter constants, which keeps picture and layout in proportion.
 */
using System.Numerics;
using CSF;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.Content;

/// <summary>
/// Authors the update screen "VersionCheck/VersionCheckUI" for the 1080 x 1920 portrait reference: the
/// landscape "BG" with the logos "Logo" and "Logo_CN", the information line, the progress bar, the
/// version line and the modal dialog, wired to <see cref="VersionCheckUI"/>.
/// </summary>
/// <remarks>The art is referenced by built-in path (<see cref="TexturePaths"/>), so the template holds no pixels.</remarks>
public static class UpdateScreenAuthoring
{
    /// <summary>
    /// Carries no extension, because BuiltinAuthoring passes ".template" separately when it
    /// registers the entry; the texture paths below work the same way with ".png".
    /// </summary>
    public const string TemplatePath = "VersionCheck/VersionCheckUI";
    public const string TextureFolder = "VersionCheck/Textures/";
    public const string Background = TextureFolder + "bg";
    public const string Logo = TextureFolder + "logo";
    public const string LogoCn = TextureFolder + "logo_cn";
    public const string Panel = TextureFolder + "panel";
    public const string TitleBar = TextureFolder + "title_bar";
    public const string ConfirmButton = TextureFolder + "btn_confirm";
    public const string CancelButton = TextureFolder + "btn_cancel";
    public const string BarTrack = TextureFolder + "bar_track";
    public const string BarFill = TextureFolder + "bar_fill";
    public const string BarHandle = TextureFolder + "bar_handle";

    /// <summary>Where the screen's parts sit, in reference units from the screen's bottom edge.</summary>
    public const float InfoY = 262;
    public const float BarY = 176;
    /// <summary>
    /// The version line is 44 high and centred on this height, so it covers 34 to 78 units above
    /// the bottom edge.
    /// </summary>
    public const float VersionY = 56;

    /// <summary>Every texture of the screen with its painter.</summary>
    public static readonly IReadOnlyList<(string Path, Func<ArtImage> Paint)> TexturePaths = new (string, Func<ArtImage>)[]
    {
        (Background, UpdateScreenPainter.Background),
        (Logo, () => UpdateScreenPainter.Logo(chinese: false)),
        (LogoCn, () => UpdateScreenPainter.Logo(chinese: true)),
        (Panel, () => UpdateScreenPainter.Panel()),
        (TitleBar, () => UpdateScreenPainter.TitleBar()),
        (LeaderboardScreen.PanelArt, () => UpdateScreenPainter.Panel(LeaderboardScreen.PanelPixelsWide, LeaderboardScreen.PanelPixelsHigh)),
        (LeaderboardScreen.TitleBarArt, () => UpdateScreenPainter.TitleBar(LeaderboardScreen.PanelPixelsWide)),
        (ConfirmButton, () => UpdateScreenPainter.Button(confirm: true)),
        (CancelButton, () => UpdateScreenPainter.Button(confirm: false)),
        (BarTrack, UpdateScreenPainter.BarTrack),
        (BarFill, UpdateScreenPainter.BarFill),
        (BarHandle, UpdateScreenPainter.Handle),
    };

    private static readonly Color TextLight = Color.FromHex("F4F1FF");
    private static readonly Color TextSoft = Color.FromHex("B9B4D8");
    private static readonly Color Gold = Color.FromHex("FFD66B");
    private static readonly Color TitleGold = Color.FromHex("FFE9A8");
    /// <summary>
    /// Colour of the four outline copies behind the word-mark; they are slightly see-through, so
    /// the ribbon still tints them.
    /// </summary>
    private static readonly Color Ink = new(0.05f, 0.02f, 0.12f, 0.85f);

    /// <summary>Builds the screen as a detached tree, ready for <see cref="TemplateWriter"/>.</summary>
    public static SceneObject Template()
    {
        // The component is added first, but its fields are filled at the end of the method, once
        // the controls they point to exist.
        ObjectBuilder root = Build.UI("VersionCheckUI").Stretch().With(out VersionCheckUI screen);

        ObjectBuilder bg = Build.UI(VersionCheckUI.BackgroundName).Stretch()
            .With<RawImage>(r =>
            {
                r.Texture = Ref<Texture>(Background);
                r.RaycastTarget = false;
            })
            .Children(LogoNode(VersionCheckUI.LogoName, Logo, "Brindlewick", 116, null, "LEGENDS OF THE MARROWFEN", "en"),
                LogoNode(VersionCheckUI.ChineseLogoName, LogoCn, "布林德威克", 112, "zh-cn", "BRINDLEWICK", "zh-cn"));
        root.Child(bg);

        // The bottom band: information line, progress bar, version line.
        ObjectBuilder bottom = Build.UI("Bottom").Rect(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 420), new Vector2(0.5f, 0));
        // The band is anchored along the screen's bottom edge, so positions inside it count from
        // that edge. This label is 64 high and centred on InfoY, covering 230 to 294.
        Text info = Label(bottom, "Info", "", 38, TextLight, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, InfoY), new Vector2(1000, 64));
        // A long message shrinks from size 38 down to 24 to fit the 1000 x 64 box.
        info.ResizeTextForBestFit = true;
        info.ResizeTextMinSize = 24;
        info.ResizeTextMaxSize = 38;
        Slider slider = ProgressBar(bottom);
        // Anchor and pivot both sit on the right, so the text ends 48 units from the screen's
        // right edge and a longer version string grows to the left.
        Text version = Label(bottom, "Version", "", 28, TextSoft, TextAnchor.MiddleRight, new Vector2(1, 0), new Vector2(-48, VersionY), new Vector2(600, 44), pivot: new Vector2(1, 0.5f));
        root.Child(bottom);

        ObjectBuilder dialog = Dialog(out Text title, out SceneObject titleBar, out Text content, out Button confirm, out Button cancel, out Text confirmLabel, out Text cancelLabel);
        root.Child(dialog);

        screen.sliderProg = slider;
        screen.txtInfo = info;
        // This is the whole dialog with its backdrop, so switching it off hides both;
        // goConfirmTitleBar below covers just the band and the title.
        screen.goConfirm = dialog.Object;
        screen.txtConfirmTitle = title;
        screen.goConfirmTitleBar = titleBar;
        screen.txtConfirmContent = content;
        screen.btnConfirm = confirm;
        screen.btnCancel = cancel;
        screen.btnConfirmText = confirmLabel;
        screen.btnCancelText = cancelLabel;
        screen.txtVersion = version;
        return root;
    }

    /// <summary>
    /// Builds one logo: the crest picture, six stacked copies of the word-mark and the subtitle.
    /// Both logos get the same rectangle, 150 units below the top edge, so they lie on top of each
    /// other when both are active. A null language leaves the word-mark without a language tag.
    /// </summary>
    private static ObjectBuilder LogoNode(string name, string art, string wordMark, int size, string language, string subtitle, string subtitleLanguage)
    {
        ObjectBuilder logo = Build.UI(name)
            .Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(UpdateScreenPainter.LogoWidth, UpdateScreenPainter.LogoHeight), new Vector2(0.5f, 1))
            .With<Image>(i =>
            {
                i.Sprite = Ref<Sprite>(art);
                i.RaycastTarget = false;
            });
        // The word-mark sits on the ribbon (y 356..500 of the art): a dark outline, a drop shadow, then the gold face.
        var center = new Vector2(0, -428 + UpdateScreenPainter.LogoHeight / 2f);
        // The ribbon's middle is (356 + 500) / 2 = 428 pixels below the art's top; adding half the
        // height of 560 turns that into -148 from the centre, where up is positive. The shadow's
        // offset of -10 therefore puts it lower, at -158. The array order matters: the gold face
        // comes last so that it lies over the dark copies.
        foreach ((string part, Vector2 offset, Color color) in new[]
        {
            ("Outline_L", new Vector2(-4, 0), Ink), ("Outline_R", new Vector2(4, 0), Ink), ("Outline_U", new Vector2(0, 4), Ink),
            ("Outline_D", new Vector2(0, -4), Ink), ("Shadow", new Vector2(0, -10), new Color(0, 0, 0, 0.55f)), ("WordMark", Vector2.Zero, TitleGold),
        })
        {
            Text text = Label(logo, part, wordMark, size, color, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), center + offset, new Vector2(860, 170));
            text.FontStyle = FontStyle.Bold;
            text.Language = language;
            // A word-mark wider than the 860 unit box runs past it on one line instead of
            // wrapping.
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        // Centred 22 units below the art's bottom edge with a height of 48, so the box reaches
        // from 2 above that edge to 46 below it.
        Text sub = Label(logo, "Subtitle", subtitle, 30, Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(860, 48));
        sub.FontStyle = FontStyle.Bold;
        sub.Language = subtitleLanguage;
        return logo;
    }

    /// <summary>
    /// Builds the bar as track, fill area and handle area, in that order, and adds the Slider last
    /// because it needs the rectangles of the finished fill and handle.
    /// </summary>
    private static Slider ProgressBar(ObjectBuilder bottom)
    {
        ObjectBuilder bar = Build.UI("Progress")
            .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, BarY), new Vector2(UpdateScreenPainter.BarWidth, UpdateScreenPainter.BarHeight));
        bottom.Child(bar);
        // Stretched anchors plus a size of 16 make the track 8 units larger than the bar on each
        // side, 896 x 60, which is the pixel size BarTrack paints.
        ObjectBuilder track = Build.UI("Track").Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(16, 16))
            .With<Image>(i =>
            {
                i.Sprite = Ref<Sprite>(BarTrack);
                i.RaycastTarget = false;
            });
        ObjectBuilder fillArea = Build.UI("Fill Area").Stretch();
        ObjectBuilder fill = Build.UI("Fill").Stretch()
            .With<Image>(i =>
            {
                i.Sprite = Ref<Sprite>(BarFill);
                // A filled image is cropped rather than resized, so the gradient and stripes keep
                // their shape while the bar grows.
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillOrigin = 0;
                i.FillAmount = 0;
                i.RaycastTarget = false;
            });
        fillArea.Child(fill);
        ObjectBuilder handleArea = Build.UI("Handle Slide Area").Stretch();
        // The anchors stretch over the bar's height of 44 and the size adds 96 - 44 = 52, so the
        // handle comes out 96 high; across, the anchors coincide and the size is the plain width
        // of 96.
        ObjectBuilder handle = Build.UI("Handle")
            .Rect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(UpdateScreenPainter.HandleSize, UpdateScreenPainter.HandleSize - UpdateScreenPainter.BarHeight))
            .With<Image>(i =>
            {
                i.Sprite = Ref<Sprite>(BarHandle);
                i.RaycastTarget = false;
            });
        handleArea.Child(handle);
        bar.Children(track, fillArea, handleArea);
        bar.With(out Slider slider, s =>
        {
            s.Transition = SelectableTransition.None;
            // The bar shows progress and takes no input; with the transition set to None it has no
            // separate look for being disabled.
            s.Interactable = false;
            s.FillRect = fill.Object.RectTransform;
            s.HandleRect = handle.Object.RectTransform;
            s.MinValue = 0;
            s.MaxValue = 1;
            // Values are a fraction from 0 to 1, and the start value agrees with the fill amount
            // of 0 set above.
            s.Value = 0;
        });
        return slider;
    }

    /// <summary>
    /// Builds the modal dialog and passes out each part that Template wires to the screen. Texts
    /// and labels start empty, to be filled at run time.
    /// </summary>
    private static ObjectBuilder Dialog(out Text title, out SceneObject titleBar, out Text content, out Button confirm, out Button cancel, out Text confirmLabel, out Text cancelLabel)
    {
        ObjectBuilder dialog = Build.UI("Confirm").Stretch();
        // The extra 400 units let the dimming reach 200 beyond each screen edge.
        ObjectBuilder backdrop = Build.Panel("Backdrop", new Color(0.01f, 0.0f, 0.05f, 0.72f)).Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(400, 400));
        ObjectBuilder panel = Build.UI("Panel")
            .Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(UpdateScreenPainter.PanelWidth, UpdateScreenPainter.PanelHeight))
            .With<Image>(i => i.Sprite = Ref<Sprite>(Panel));
        dialog.Children(backdrop, panel);

        // The title bar (its band and the title) goes away for a dialog without a title.
        ObjectBuilder bar = Build.UI("TitleBar")
            .Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(UpdateScreenPainter.PanelWidth, UpdateScreenPainter.TitleBarHeight), new Vector2(0.5f, 1))
            .With<Image>(i =>
            {
                i.Sprite = Ref<Sprite>(TitleBar);
                i.RaycastTarget = false;
            });
        panel.Child(bar);
        titleBar = bar.Object;
        // Centred 72 units below the panel's top, the middle of the band that
        // UpdateScreenPainter.TitleBar paints. As a child of the bar it disappears together with
        // it.
        title = Label(bar, "Title", "", 46, TitleGold, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(780, 84));
        title.FontStyle = FontStyle.Bold;
        // The box ends 164 above the panel's centre, 156 below its top edge, which leaves 16 units
        // under the title bar's 140.
        content = Label(panel, "Content", "", 36, TextLight, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(760, 280));
        content.LineSpacing = 1.25f;

        ObjectBuilder buttons = Build.UI("Buttons")
            .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 108), new Vector2(800, UpdateScreenPainter.ButtonHeight))
            .With<HorizontalLayoutGroup>(g =>
            {
                g.ChildAlignment = TextAnchor.MiddleCenter;
                g.Spacing = 56;
                // With size control and expansion off, the group only places the buttons. Two of
                // 340 and the gap of 56 take 736 of the row's 800 units.
                g.ChildControlWidth = false;
                g.ChildControlHeight = false;
                g.ChildForceExpandWidth = false;
                g.ChildForceExpandHeight = false;
            });
        panel.Child(buttons);
        // The group lays out children in the order they are added, so cancel stands left of
        // confirm.
        cancel = PillButton(buttons, "Cancel", CancelButton, TextLight, out cancelLabel);
        confirm = PillButton(buttons, "Confirm", ConfirmButton, Color.FromHex("4A2304"), out confirmLabel);
        return dialog;
    }

    private static Button PillButton(ObjectBuilder row, string name, string art, Color labelColor, out Text label)
    {
        ObjectBuilder node = Build.UI(name)
            .Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UpdateScreenPainter.ButtonWidth, UpdateScreenPainter.ButtonHeight))
            .With(out Image face, i => i.Sprite = Ref<Sprite>(art));
        row.Child(node);
        // Raised by 4 because the painted button body also sits 4 pixels above the middle of its
        // picture, leaving room for the edge and shadow below.
        label = Label(node, "Label", "", 40, labelColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(300, 90));
        label.FontStyle = FontStyle.Bold;
        // Pointer hits pass the label and land on the button's face.
        label.RaycastTarget = false;
        node.With(out Button button, b =>
        {
            // The tint of the button's states applies to the face image, not to the label.
            b.TargetGraphic = face;
            b.Transition = SelectableTransition.ColorTint;
        });
        return button;
    }

    /// <summary>
    /// Both anchors are the same point, so sizeDelta is the label's actual size and position is the
    /// pivot's offset from that point. Adds the label to the parent and returns its Text for
    /// further settings.
    /// </summary>
    private static Text Label(ObjectBuilder parent, string name, string value, int size, Color color, TextAnchor alignment,
        Vector2 anchor, Vector2 position, Vector2 sizeDelta, Vector2? pivot = null)
    {
        parent.Child(Build.Label(name, value, size, color, alignment).Rect(anchor, anchor, position, sizeDelta, pivot ?? new Vector2(0.5f, 0.5f)).Get(out Text text));
        return text;
    }

    /// <summary>A stand-in asset that only carries the built-in reference the template stores.</summary>
    private static T Ref<T>(string path) where T : EngineObject
    {
        // The name is what follows the last slash, "bg" for "VersionCheck/Textures/bg"; a path
        // without a slash is kept whole, since -1 + 1 starts at 0.
        var texture = new Texture(path[(path.LastIndexOf('/') + 1)..], 1, 1);
        // T should be Sprite or Texture: whatever is not a Sprite gets the texture, and the cast
        // below throws if T does not fit it.
        EngineObject asset = typeof(T) == typeof(Sprite) ? new Sprite(texture.Name, texture, new Rect(0, 0, 1, 1)) : texture;
        return (T)AssetReference.Attach(asset, AssetReference.Builtin(path));
    }
}
