using System.Numerics;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.Content;

/// <summary>
/// The pieces the map editor's screens are made of: labels, panels, icons, pill buttons, lists with an entry
/// template, placement from a parent's top-left corner, and the look of the editor (a dark tool theme).
/// </summary>
internal static class EditorUi
{
    public const int UiLayer = 5;

    /// <summary>The name of a list's content node, which holds its entries and entry templates.</summary>
    public const string ListContentName = "Content";

    public static readonly Color Backdrop = Hex("12161F");
    public static readonly Color PanelFill = Hex("1A2030");
    public static readonly Color PanelEdge = Hex("2B3448");
    public static readonly Color Inset = Hex("0F131B");
    public static readonly Color Row = Hex("232B3D");
    public static readonly Color Accent = Hex("4C8DFF");
    public static readonly Color AccentSoft = Hex("2A4474");
    public static readonly Color TextPrimary = Hex("E6EBF2");
    public static readonly Color TextSecondary = Hex("9AA6B8");
    public static readonly Color Card = Hex("EEF2F8");
    public static readonly Color CardText = Hex("1E2533");
    public static readonly Color Warm = Hex("FFB547");

    public static Color Hex(string hex) => Color.TryParseHtml(hex, out Color color) ? color : throw new FormatException($"\"{hex}\" is not a colour");

    /// <summary>Starts a detached object with a rect transform on the UI layer.</summary>
    public static ObjectBuilder UI(string name) => Build.UI(name).Layer(UiLayer);

    /// <summary>A label that lets the pointer through.</summary>
    public static ObjectBuilder Label(string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal) =>
        UI(name).With<Text>(t =>
        {
            t.Value = text ?? "";
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.FontStyle = style;
            t.RaycastTarget = false;
        });

    /// <summary>An image in <paramref name="color"/>, nine-sliced when it has a sprite; it catches the pointer unless told not to.</summary>
    public static ObjectBuilder Panel(string name, Color color, Sprite sprite = null, bool raycastTarget = true) =>
        UI(name).With<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = sprite != null ? ImageType.Sliced : ImageType.Simple;
            i.Color = color;
            i.RaycastTarget = raycastTarget;
        });

    /// <summary>A whole sprite, its aspect kept, letting the pointer through.</summary>
    public static ObjectBuilder Icon(string name, Sprite sprite, Color? color = null) =>
        UI(name).With<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    /// <summary>A pill button with a label filling it.</summary>
    public static ObjectBuilder SlicedButton(string name, Sprite sprite, string label, int labelSize, Color labelColor, Color? tint = null)
    {
        ObjectBuilder button = Panel(name, tint ?? Color.White, sprite);
        Image face = button.Object.GetComponent<Image>();
        return button.With<Button>(b => b.TargetGraphic = face)
            .Child(Label("Label", label, labelSize, labelColor, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch());
    }

    /// <summary>
    /// A vertical list: the object is the scroll view's viewport, its child <see cref="ListContentName"/> stacks the
    /// entries from the top and grows to fit them; the entry templates are kept inside the content, inactive.
    /// </summary>
    public static ObjectBuilder List(string name, float spacing, RectOffset padding, params ObjectBuilder[] entryTemplates)
    {
        ObjectBuilder content = UI(ListContentName)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1))
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = spacing;
                g.Padding = padding ?? new RectOffset(0, 0, 0, 0);
                g.ChildControlHeight = true;
                g.ChildControlWidth = true;
                g.ChildForceExpandHeight = false;
                g.ChildForceExpandWidth = true;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        foreach (ObjectBuilder template in entryTemplates)
        {
            if (template.Object.GetComponent<LayoutElement>() == null)
            {
                float height = template.Object.RectTransform.SizeDelta.Y;
                template.With<LayoutElement>(e => e.PreferredHeight = height);
            }
            content.Child(template.Active(false));
        }
        return ScrollView(name, content);
    }

    /// <summary>A list whose entries stand in a grid of <paramref name="cell"/>-sized cells, <paramref name="columns"/> a row.</summary>
    public static ObjectBuilder GridList(string name, Vector2 cell, Vector2 spacing, int columns, RectOffset padding, ObjectBuilder entryTemplate)
    {
        ObjectBuilder content = UI(ListContentName)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1))
            .With<GridLayoutGroup>(g =>
            {
                g.CellSize = cell;
                g.Spacing = spacing;
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = columns;
                g.Padding = padding ?? new RectOffset(0, 0, 0, 0);
                g.ChildAlignment = TextAnchor.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize)
            .Child(entryTemplate.Active(false));
        return ScrollView(name, content);
    }

    /// <summary>A drop-down list in the editor's look; its popup list shows <paramref name="rows"/> options at a time.</summary>
    public static ObjectBuilder Dropdown(string name, Sprite round, Sprite frame, Sprite check, Sprite chevron, float width, float height, int rows = 8)
    {
        ColorBlock itemColors = ColorBlock.Default;
        itemColors.NormalColor = new Color(1, 1, 1, 0f);
        itemColors.HighlightedColor = new Color(0.3f, 0.5f, 1f, 0.35f);
        itemColors.PressedColor = new Color(0.3f, 0.5f, 1f, 0.5f);
        itemColors.SelectedColor = new Color(0.3f, 0.5f, 1f, 0.2f);
        var top = new Vector2(0, 1);
        float rowHeight = 36;
        ObjectBuilder item = UI("Item").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, rowHeight), top)
            .Child(Panel("Background", new Color(1, 1, 1, 0), round).Stretch().Get(out Image itemBack))
            .Child(Icon("Check", check, Accent).TopLeft(8, 8, 20, 20).Get(out Image mark))
            .Child(Label("Label", "Option", 17, TextPrimary).TopLeft(34, 0, width - 50, rowHeight).Get(out Text itemLabel))
            .With<Toggle>(t =>
            {
                t.TargetGraphic = itemBack;
                t.Graphic = mark;
                t.Colors = itemColors;
            });
        ObjectBuilder content = UI("Content").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, rowHeight), top).Child(item);
        ObjectBuilder viewport = UI("Viewport").Stretch(6, 6, 6, 6).With<RectMask2D>().Child(content);
        ObjectBuilder template = UI("Template").TopLeft(0, height + 2, width, rows * rowHeight + 12).Children(
                Panel("Background", Hex("222A3B"), round).Stretch(),
                viewport,
                Panel("Edge", PanelEdge, frame, raycastTarget: false).Stretch())
            .With<ScrollRect>(s =>
            {
                s.Content = content.Object.RectTransform;
                s.Viewport = viewport.Object.RectTransform;
                s.Horizontal = false;
                s.Vertical = true;
                s.MovementType = MovementType.Clamped;
            });
        return Panel(name, Inset, round).Get(out Image face)
            .Child(Panel("Edge", PanelEdge, frame, raycastTarget: false).Stretch())
            .Child(Label("Caption", "", 17, TextPrimary).Stretch(12, 0, 34, 0).Get(out Text caption))
            .Child(Icon("Arrow", chevron, TextSecondary).Rect(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(20, 20)))
            .Child(template.Active(false))
            .With<Dropdown>(d =>
            {
                d.TargetGraphic = face;
                d.Template = template.Object.RectTransform;
                d.CaptionText = caption;
                d.ItemText = itemLabel;
            });
    }

    /// <summary>A pill toggle of a group: its face in <paramref name="off"/>, and an accent fill shown while it is on.</summary>
    public static ObjectBuilder Tab(string name, string label, Sprite pill, ToggleGroup group, bool on, int labelSize = 17) =>
        Panel(name, Row, pill).Get(out Image face)
            .Child(Panel("On", Accent, pill, raycastTarget: false).Stretch().Get(out Image mark))
            .Child(Label("Label", label, labelSize, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch())
            .With<Toggle>(t =>
            {
                t.TargetGraphic = face;
                t.Graphic = mark;
                t.Group = group;
                t.IsOn = on;
            });

    private static ObjectBuilder ScrollView(string name, ObjectBuilder content)
    {
        ObjectBuilder list = UI(name)
            // Nearly clear: the list can be dragged anywhere, between entries too.
            .With<Image>(i => i.Color = new Color(1, 1, 1, 0.001f))
            .With<RectMask2D>()
            .Child(content);
        return list.With<ScrollRect>(s =>
        {
            s.Viewport = list.Object.RectTransform;
            s.Content = content.Object.RectTransform;
            s.Horizontal = false;
            s.Vertical = true;
            s.MovementType = MovementType.Elastic;
        });
    }
}
