using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Typography;
using Engine.UserInput;

namespace Engine.Immediate;

/// <summary>
/// Immediate-mode GUI for test panels and tools: call the controls from a behaviour's OnGui;
/// they draw on top of everything and report clicks at once.
/// </summary>
/// <remarks>
/// Rectangles are in screen pixels with the origin at the top-left, y down. A button reports a
/// click in the frame the left mouse button is released over it, when the press also began over it.
/// Main thread only.
/// </remarks>
public static class Gui
{
    private static readonly List<UIVertex> Vertices = new();
    private static readonly TextGenerationSettings TextSettings = new() { RichText = true, VerticalOverflow = VerticalWrapMode.Overflow };

    /// <summary>Tint of control backgrounds.</summary>
    public static Color BackgroundColor { get; set; } = new(0.22f, 0.24f, 0.28f, 0.92f);

    /// <summary>Colour of texts.</summary>
    public static Color ContentColor { get; set; } = Color.White;

    public static int FontSize { get; set; } = 16;

    /// <summary>A push button; true in the frame it was clicked.</summary>
    public static bool Button(Rect rect, string text)
    {
        bool hover = rect.Contains(MouseGui());
        bool held = hover && Input.GetMouseButton(0) && rect.Contains(State().PressPosition);
        bool clicked = Clicked(rect);
        Color fill = held ? Shade(BackgroundColor, 0.75f) : hover ? Shade(BackgroundColor, 1.35f) : BackgroundColor;
        DrawRect(rect, Shade(fill, 0.6f));
        DrawRect(new Rect(rect.X + 1, rect.Y + 1, rect.Width - 2, rect.Height - 2), fill);
        DrawText(rect, text, TextAnchor.MiddleCenter);
        return clicked;
    }

    /// <summary>A check box with a label; returns the new value.</summary>
    public static bool Toggle(Rect rect, bool value, string text)
    {
        float box = MathF.Min(rect.Height, 20f);
        var boxRect = new Rect(rect.X, rect.Y + (rect.Height - box) / 2f, box, box);
        DrawRect(boxRect, Shade(BackgroundColor, 0.6f));
        if (value)
        {
            DrawRect(new Rect(boxRect.X + 4, boxRect.Y + 4, box - 8, box - 8), ContentColor);
        }
        DrawText(new Rect(rect.X + box + 6, rect.Y, rect.Width - box - 6, rect.Height), text, TextAnchor.MiddleLeft);
        return Clicked(rect) ? !value : value;
    }

    /// <summary>A text, aligned to the top-left of the rectangle and wrapped in it.</summary>
    public static void Label(Rect rect, string text) => DrawText(rect, text, TextAnchor.UpperLeft);

    /// <summary>A panel with a title centred at its top.</summary>
    public static void Box(Rect rect, string text = null)
    {
        DrawRect(rect, BackgroundColor);
        if (!string.IsNullOrEmpty(text))
        {
            DrawText(new Rect(rect.X, rect.Y + 2, rect.Width, FontSize + 8), text, TextAnchor.UpperCenter);
        }
    }

    private static bool Clicked(Rect rect)
    {
        GuiState state = State();
        if (Input.GetMouseButtonDown(0) && state.PressFrame != Loop.Time.FrameCount)
        {
            state.PressFrame = Loop.Time.FrameCount;
            state.PressPosition = MouseGui();
        }
        return Input.GetMouseButtonUp(0) && rect.Contains(MouseGui()) && rect.Contains(state.PressPosition);
    }

    private static GuiState State() => (EngineHost.Current ?? throw new InvalidOperationException("the GUI needs an engine host")).Service<GuiState>();

    private static float ScreenHeight => RenderPipeline.Current.ScreenSize.Y;

    private static Vector2 MouseGui()
    {
        Vector2 m = Input.MousePosition;
        return new Vector2(m.X, ScreenHeight - m.Y);
    }

    private static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);

    private static DrawList List => RenderPipeline.Current.List;

    private static void DrawRect(Rect r, Color color)
    {
        Color32 c = color;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        quad[0] = new UIVertex(new Vector3(r.X, r.Y + r.Height, 0), c, new Vector2(0, 0));
        quad[1] = new UIVertex(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 1));
        quad[2] = new UIVertex(new Vector3(r.X + r.Width, r.Y, 0), c, new Vector2(1, 1));
        quad[3] = new UIVertex(new Vector3(r.X + r.Width, r.Y + r.Height, 0), c, new Vector2(1, 0));
        List.AddQuads(null, null, null, quad, "gui");
    }

    private static void DrawText(Rect r, string text, TextAnchor anchor)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        TextSettings.Extents = new Vector2(r.Width, r.Height);
        TextSettings.Pivot = Vector2.Zero;
        TextSettings.FontSize = FontSize;
        TextSettings.Alignment = anchor;
        TextSettings.Color = ContentColor;
        Vertices.Clear();
        GuiState state = State();
        TextLayout layout = state.Layout = state.Text.Generate(text, TextSettings, Vertices, state.Layout);
        Span<UIVertex> screen = Vertices.Count <= 1024 ? stackalloc UIVertex[Vertices.Count] : new UIVertex[Vertices.Count];
        for (int i = 0; i < Vertices.Count; i++)
        {
            UIVertex v = Vertices[i];
            v.Position = new Vector3(r.X + v.Position.X, r.Y + r.Height - v.Position.Y, 0);
            screen[i] = v;
        }
        foreach (TextBatch batch in layout.Batches)
        {
            List.AddQuads(batch.Texture, null, null, screen.Slice(batch.VertexStart, batch.VertexCount), "gui");
        }
    }
}
