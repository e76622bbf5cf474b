using System.Numerics;

namespace Engine.Typography;

/// <summary>
/// The result of laying out a text: lines, per-character caret positions, vertex batches per atlas
/// page, and the preferred size for layout (content size fitters).
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(string text, List<TextLineInfo> lines, TextCharacterInfo[] characters, List<TextBatch> batches)
    {
        Text = text;
        Lines = lines;
        Characters = characters;
        Batches = batches;
    }

    /// <summary>The source string, tags included.</summary>
    public string Text { get; }

    /// <summary>The drawn lines (after truncation); an empty text has one empty line.</summary>
    public IReadOnlyList<TextLineInfo> Lines { get; }

    public int LineCount => Lines.Count;

    /// <summary>One entry per UTF-16 unit of the source string plus one for the end of the text.</summary>
    public IReadOnlyList<TextCharacterInfo> Characters { get; }

    /// <summary>Vertex runs grouped by atlas page, in page order; empty when no vertices were asked for.</summary>
    public IReadOnlyList<TextBatch> Batches { get; }

    /// <summary>Width of the longest line without wrapping, at the nominal font size.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height of all lines, wrapped to the rectangle's width when wrapping is on, at the nominal font size.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>The font size used: the nominal size, or the one best fit chose.</summary>
    public int FontSizeUsed { get; internal set; }

    /// <summary>Number of character quads generated.</summary>
    public int QuadCount { get; internal set; }

    /// <summary>Whether lines were dropped because they did not fit the rectangle's height.</summary>
    public bool IsTruncated { get; internal set; }

    /// <summary>Caret position (left edge on the baseline) before the UTF-16 unit at <paramref name="index"/>; the text length gives the end.</summary>
    public Vector2 GetCaretPosition(int index) => Characters[Math.Clamp(index, 0, Characters.Count - 1)].Position;

    /// <summary>The caret index (0..text length) nearest to a point in local space, for clicks in an input field.</summary>
    public int GetCaretIndexAt(Vector2 point)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }
        int line = Lines.Count - 1;
        for (int i = 0; i < Lines.Count; i++)
        {
            float bottom = i + 1 < Lines.Count ? Lines[i + 1].Top : Lines[i].Top - Lines[i].Height;
            if (point.Y >= bottom)
            {
                line = i;
                break;
            }
        }
        for (int i = 0; i < Characters.Count - 1; i++)
        {
            TextCharacterInfo c = Characters[i];
            if (c.Line > line)
            {
                break;
            }
            if (c.Line == line && c.Advance > 0 && point.X < c.Position.X + c.Advance / 2)
            {
                return i;
            }
        }
        if (line == Lines.Count - 1)
        {
            return Characters.Count - 1;
        }
        // Past the end of a line: before the newline or the space it ended with, else at the next line's start.
        int next = Lines[line + 1].StartCharIndex;
        int previous = next - 1;
        return previous >= 0 && char.IsWhiteSpace(Text[previous]) ? previous : next;
    }
}
