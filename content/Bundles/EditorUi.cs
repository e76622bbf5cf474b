/*
 * Composes the compound controls of the editor's templates by nesting builder presets and then
 * wiring their components to each other. Each method returns an unparented builder, so the caller
 * still places the result and supplies the sprites. References between parts are captured with Get
 * while the children are being built, and the final With call hands them to the Toggle, ScrollRect
 * or Dropdown. The only shared state is the read-only palette.
 */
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
/// What the map editor's screens add to the builder's presets: the editor's colours (a dark tool theme),
/// left-aligned labels, a list laid out as a grid, drop-down lists and pill tabs in the editor's look.
/// </summary>
internal static class EditorUi
{
    public static readonly Color Backdrop = Color.FromHex("12161F");
    public static readonly Color PanelFill = Color.FromHex("1A2030");
    public static readonly Color PanelEdge = Color.FromHex("2B3448");
    /// <summary>
    /// Also the face of a closed drop-down.
    /// </summary>
    public static readonly Color Inset = Color.FromHex("0F131B");
    /// <summary>
    /// Also the face of a tab while it is off.
    /// </summary>
    public static readonly Color Row = Color.FromHex("232B3D");
    /// <summary>
    /// Also tints the drop-down's check mark and the fill of a tab that is on.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("4C8DFF");
    public static readonly Color AccentSoft = Color.FromHex("2A4474");
    public static readonly Color TextPrimary = Color.FromHex("E6EBF2");
    public static readonly Color TextSecondary = Color.FromHex("9AA6B8");
    public static readonly Color Card = Color.FromHex("EEF2F8");
    public static readonly Color CardText = Color.FromHex("1E2533");
    public static readonly Color Warm = Color.FromHex("FFB547");

    /// <summary>A label in the editor's way: left-aligned unless told otherwise; it lets the pointer through.</summary>
    public static ObjectBuilder Label(string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal) =>
        Build.Label(name, text, size, color, alignment, style);

    /// <summary>A list whose entries stand in a grid of <paramref name="cell"/>-sized cells, <paramref name="columns"/> a row (a <see cref="Build.List"/> laid out as a grid).</summary>
    public static ObjectBuilder GridList(string name, Vector2 cell, Vector2 spacing, int columns, RectOffset padding, ObjectBuilder entryTemplate)
    {
        ObjectBuilder list = Build.List(name, 0, padding);
        SceneObject content = list.Object.Transform.Find(Build.ListContentName).SceneObject;
        // Removed at once, not deferred, so the vertical layout is gone before the grid takes over
        // the same children and before the finished object is written out as a template.
        EngineObject.DestroyImmediate(content.GetComponent<VerticalLayoutGroup>());
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // A null padding means no insets here; the same value, null included, has already gone to
        // Build.List.
        grid.Padding = padding ?? new RectOffset(0, 0, 0, 0);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Changes the caller's builder: the entry becomes an inactive child of the list's content,
        // a pattern to copy rather than a visible row. Passing false to SetParent keeps its local
        // placement.
        entryTemplate.Active(false);
        entryTemplate.Object.Transform.SetParent(content.Transform, false);
        return list;
    }

    /// <summary>A drop-down list in the editor's look; its popup list shows <paramref name="rows"/> options at a time.</summary>
    public static ObjectBuilder Dropdown(string name, Sprite round, Sprite frame, Sprite check, Sprite chevron, float width, float height, int rows = 8)
    {
        ColorBlock itemColors = ColorBlock.Default;
        itemColors.NormalColor = new Color(1, 1, 1, 0f);
        itemColors.HighlightedColor = new Color(0.3f, 0.5f, 1f, 0.35f);
        itemColors.PressedColor = new Color(0.3f, 0.5f, 1f, 0.5f);
        itemColors.SelectedColor = new Color(0.3f, 0.5f, 1f, 0.2f);
        // Used as both the minimum anchor and the pivot. With the maximum anchor at (1, 1), a rect
        // spans its parent's width and hangs from the top edge, so a size of (0, 36) means full
        // width and 36 high.
        var top = new Vector2(0, 1);
        float rowHeight = 36;
        // The label starts at 34, clear of the check mark that ends at 28. For a width of 200 it
        // is 150 wide and ends at 184, inside the 188 left between the viewport's insets.
        ObjectBuilder item = Build.UI("Item").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, rowHeight), top)
            .Child(Build.Panel("Background", new Color(1, 1, 1, 0), round).Stretch().Get(out Image itemBack))
            .Child(Build.Icon("Check", check, Accent).TopLeft(8, 8, 20, 20).Get(out Image mark))
            .Child(Label("Label", "Option", 17, TextPrimary).TopLeft(34, 0, width - 50, rowHeight).Get(out Text itemLabel))
            .With<Toggle>(t =>
            {
                t.TargetGraphic = itemBack;
                t.Graphic = mark;
                t.Colors = itemColors;
            });
        ObjectBuilder content = Build.UI("Content").Rect(top, Vector2.One, Vector2.Zero, new Vector2(0, rowHeight), top).Child(item);
        ObjectBuilder viewport = Build.UI("Viewport").Stretch(6, 6, 6, 6).With<RectMask2D>().Child(content);
        // Opens 2 below the face. The extra 12 pays for the viewport's insets of 6 at top and
        // bottom: 8 rows give 8 * 36 + 12 = 300, leaving 288 for exactly 8 rows. Change the insets
        // and this sum together.
        ObjectBuilder template = Build.UI("Template").TopLeft(0, height + 2, width, rows * rowHeight + 12).Children(
                Build.Panel("Background", Color.FromHex("222A3B"), round).Stretch(),
                viewport,
                Build.Panel("Edge", PanelEdge, frame, raycastTarget: false).Stretch())
            .With<ScrollRect>(s =>
            {
                s.Content = content.Object.RectTransform;
                s.Viewport = viewport.Object.RectTransform;
                s.Horizontal = false;
                s.Vertical = true;
                s.MovementType = MovementType.Clamped;
            });
        // The caption stops 34 short of the right edge to leave room for the arrow. The popup is
        // the last child, and is left inactive so that it stays hidden until opened.
        return Build.Panel(name, Inset, round).Get(out Image face)
            .Child(Build.Panel("Edge", PanelEdge, frame, raycastTarget: false).Stretch())
            .Child(Label("Caption", "", 17, TextPrimary).Stretch(12, 0, 34, 0).Get(out Text caption))
            .Child(Build.Icon("Arrow", chevron, TextSecondary).Rect(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(20, 20)))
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
        Build.Panel(name, Row, pill).Get(out Image face)
            .Child(Build.Panel("On", Accent, pill, raycastTarget: false).Stretch().Get(out Image mark))
            .Child(Label("Label", label, labelSize, TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).Stretch())
            .With<Toggle>(t =>
            {
                // The fill and its label sit over the face; the fill ignores the pointer so that
                // it does not block the face beneath.
                t.TargetGraphic = face;
                t.Graphic = mark;
                // Set before IsOn, so the toggle already belongs to its group when it receives its
                // starting state.
                t.Group = group;
                t.IsOn = on;
            });
}
