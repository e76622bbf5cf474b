using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using Engine.Typography;

namespace Engine.Data;

/// <summary>
/// Entry to the builder for authoring templates in code: <c>Build.UI("LoginUI").Rect(...).With&lt;Image&gt;(...)</c>,
/// and the presets every screen is made of: a screen canvas, a label, a panel, a sliced button and a list with
/// entry templates. A screen written with them holds only its own layout.
/// </summary>
/// <remarks>
/// Every preset starts a detached object with a rect transform (no scene, nothing wakes) and sets only what
/// its kind needs; the result is an <see cref="ObjectBuilder"/>, so placement (<see cref="ObjectBuilder.Rect"/>,
/// <see cref="ObjectBuilder.TopLeft"/>, <see cref="ObjectBuilder.Stretch()"/>) and further fields
/// (<see cref="ObjectBuilder.Set{T}"/>) follow as calls. Labels and decorations do not catch the pointer;
/// panels, buttons and lists do.
/// </remarks>
public static class Build
{
    /// <summary>The layer of UI objects.</summary>
    public const int UiLayer = 5;

    /// <summary>The name of a list's content node, which holds its entries and entry templates.</summary>
    public const string ListContentName = "Content";

    /// <summary>The game's UI reference resolution, portrait.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Starts a detached object (no scene, nothing wakes) with a plain transform.</summary>
    public static ObjectBuilder Object(string name) => new(Objects.SceneObject.CreateDetached(name));

    /// <summary>Starts a detached object with a rect transform, on the UI layer.</summary>
    public static ObjectBuilder UI(string name) => new ObjectBuilder(Objects.SceneObject.CreateDetached(name, isRect: true)).Layer(UiLayer);

    /// <summary>
    /// A root canvas on the UI layer that scales from <see cref="ReferenceResolution"/> (matching width and height
    /// by <paramref name="matchWidthOrHeight"/>, 0 = width), with a graphic raycaster; drawn over the screen, or
    /// through <paramref name="camera"/> when one is given.
    /// </summary>
    public static ObjectBuilder ScreenCanvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0f, Rendering.Camera camera = null) =>
        UI(name)
            .With<Canvas>(c =>
            {
                c.RenderMode = camera == null ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
                c.WorldCamera = camera;
                c.SortingOrder = sortingOrder;
            })
            .With<CanvasScaler>(s =>
            {
                s.UiScaleMode = ScaleMode.ScaleWithScreenSize;
                s.ReferenceResolution = ReferenceResolution;
                s.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
                s.MatchWidthOrHeight = matchWidthOrHeight;
            })
            .With<GraphicRaycaster>();

    /// <summary>
    /// A text label of the given size, colour, alignment and style; it lets the pointer through. With
    /// <paramref name="overflow"/> its text may run past its box (lines are never cut), as for one-line labels
    /// whose glyphs are taller than their box in some languages.
    /// </summary>
    public static ObjectBuilder Label(string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, bool overflow = false) =>
        UI(name).With<Text>(t =>
        {
            t.Value = text ?? "";
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.FontStyle = style;
            t.RaycastTarget = false;
            if (overflow)
            {
                t.HorizontalOverflow = HorizontalWrapMode.Overflow;
                t.VerticalOverflow = VerticalWrapMode.Overflow;
            }
        });

    /// <summary>An icon: the whole <paramref name="sprite"/>, its aspect kept, tinted <paramref name="color"/> (white when null); it lets the pointer through.</summary>
    public static ObjectBuilder Icon(string name, Sprite sprite, Color? color = null) =>
        UI(name).With<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

    /// <summary>
    /// A panel: an image in <paramref name="color"/>, nine-sliced when it has a <paramref name="sprite"/>.
    /// It catches the pointer unless <paramref name="raycastTarget"/> is false (a decoration).
    /// </summary>
    public static ObjectBuilder Panel(string name, Color color, Sprite sprite = null, bool raycastTarget = true) =>
        UI(name).With<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = sprite != null ? ImageType.Sliced : ImageType.Simple;
            i.Color = color;
            i.RaycastTarget = raycastTarget;
        });

    /// <summary>A button whose face is the nine-sliced <paramref name="sprite"/> tinted <paramref name="tint"/> (white when null); add its label as a child.</summary>
    public static ObjectBuilder SlicedButton(string name, Sprite sprite, Color? tint = null) =>
        Panel(name, tint ?? Color.White, sprite)
            .Get(out Image face)
            .With<Button>(b => b.TargetGraphic = face);

    /// <summary>A <see cref="SlicedButton(string, Sprite, Color?)"/> with a label "Label" filling it.</summary>
    public static ObjectBuilder SlicedButton(string name, Sprite sprite, string label, int labelSize, Color labelColor,
        Color? tint = null, FontStyle style = FontStyle.Bold) =>
        SlicedButton(name, sprite, tint).Child(Label("Label", label, labelSize, labelColor, TextAnchor.MiddleCenter, style).Stretch());

    /// <summary>
    /// A vertical list: the object itself is the scroll view's viewport (it clips its content and catches drags),
    /// its child <see cref="ListContentName"/> stacks the entries from the top, <paramref name="spacing"/> apart,
    /// and grows to fit them. The <paramref name="entryTemplates"/> (a row, a heading...) are kept inside the
    /// content, inactive; <see cref="ListEntries.Add"/> makes entries of them at run time.
    /// </summary>
    /// <remarks>
    /// Entries take the content's width, less <paramref name="padding"/>, and their preferred height: the height a
    /// template was given (a <see cref="LayoutElement"/> keeps it), or, for a template that lays out children of its
    /// own (a section with its rows), what its layout group needs.
    /// </remarks>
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
            SceneObject entry = template.Object;
            if (entry.GetComponent<LayoutGroup>() == null && entry.GetComponent<LayoutElement>() == null)
            {
                float height = entry.RectTransform?.SizeDelta.Y ?? 0f;
                template.With<LayoutElement>(e => e.PreferredHeight = height);
            }
            content.Child(template.Active(false));
        }
        ObjectBuilder list = UI(name)
            // Nearly transparent: the list can be dragged anywhere, between entries too.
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
