/*
 * Builds the mesh for an input field's text cursor or selection highlight from the field's current
 * text layout. Each rebuild orders the two selection ends: equal ends give one thin caret quad,
 * different ends give a quad per line covered. Helpers turn character indices into lines and line
 * edges, and the quads are appended to the shared vertex helper.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;

namespace Engine.UI.Controls;

/// <summary>
/// Draws an input field's caret, or its selection, as flat quads; it lies just below the field's
/// text (same rectangle, drawn before it) and is never hit by the pointer.
/// </summary>
internal sealed class InputFieldCaret : MaskableGraphic
{
    /// <summary>The field this caret belongs to.</summary>
    [Serialized]
    public InputField Owner;

    public InputFieldCaret()
    {
        RaycastTarget = false;
    }

    public override bool RaycastTarget
    {
        get => false;
        // Drops the given value, so neither the constructor nor later callers can make the caret
        // catch pointer events.
        set => base.RaycastTarget = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Clearing comes before the early returns, so an unfocused field or hidden caret leaves an
        // empty mesh.
        vh.Clear();
        InputField owner = Owner;
        if (!owner.IsAlive() || !owner.IsFocused)
        {
            return;
        }
        TextLayout layout = owner.DisplayLayout();
        if (layout == null || layout.Lines.Count == 0)
        {
            return;
        }
        // The anchor may lie after the focus: anchor 7 and focus 3 give the range 3 to 7.
        int start = Math.Min(owner.SelectionAnchorPosition, owner.SelectionFocusPosition);
        int end = Math.Max(owner.SelectionAnchorPosition, owner.SelectionFocusPosition);
        if (start == end)
        {
            if (!owner.IsCaretVisible)
            {
                return;
            }
            (float top, float height) = LineOf(layout, start);
            float x = layout.GetCaretPosition(start).X;
            float w = Math.Max(1, owner.CaretWidth);
            AddQuad(vh, new Rect(x, top - height, w, height), owner.EffectiveCaretColor);
            return;
        }
        int firstLine = LineIndex(layout, start);
        int lastLine = LineIndex(layout, end);
        for (int line = firstLine; line <= lastLine; line++)
        {
            TextLineInfo info = layout.Lines[line];
            float x0 = line == firstLine ? layout.GetCaretPosition(start).X : info.Left;
            float x1 = line == lastLine ? layout.GetCaretPosition(end).X : LineRight(layout, line);
            // Skips empty spans, such as a selection ending right at the start of its last line.
            if (x1 > x0)
            {
                AddQuad(vh, new Rect(x0, info.Top - info.Height, x1 - x0, info.Height), owner.SelectionColor);
            }
        }
    }

    private static int LineIndex(TextLayout layout, int index)
    {
        int line = layout.Characters[Math.Clamp(index, 0, layout.Characters.Count - 1)].Line;
        // A character with a negative line counts as being on the last line.
        return line < 0 ? layout.Lines.Count - 1 : Math.Min(line, layout.Lines.Count - 1);
    }

    private static (float Top, float Height) LineOf(TextLayout layout, int index)
    {
        TextLineInfo info = layout.Lines[LineIndex(layout, index)];
        return (info.Top, info.Height);
    }

    private static float LineRight(TextLayout layout, int line)
    {
        // Takes the furthest character edge if it passes the line's width: left 10, width 50 and a
        // character at 58 advancing 6 give 64, not 60.
        float right = layout.Lines[line].Left + layout.Lines[line].Width;
        foreach (TextCharacterInfo c in layout.Characters)
        {
            if (c.Line == line)
            {
                right = MathF.Max(right, c.Position.X + c.Advance);
            }
        }
        return right;
    }

    private static void AddQuad(VertexHelper vh, Rect r, Color color)
    {
        // Indices start after the vertices already present, so a second quad uses 4 to 7.
        int first = vh.CurrentVertCount;
        Color32 c = color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, Vector2.Zero);
        vh.AddTriangle(first, first + 1, first + 2);
        vh.AddTriangle(first + 2, first + 3, first);
    }
}
