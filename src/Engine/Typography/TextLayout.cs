using System.Numerics;

namespace Engine.Typography;

/// <summary>
/// The result of laying out a text: lines, per-character caret positions, vertex batches per atlas
/// page, and the preferred size for layout (content size fitters).
/// </summary>
/// <remarks>
/// A layout handed back to the generator that made it (<see cref="TextGenerator.Generate(string, TextGenerationSettings, List{Rendering.UIVertex}, TextLayout)"/>)
/// is filled again in place, keeping its storage, so a label that is laid out every frame allocates
/// nothing. The caret table (<see cref="Characters"/>) is built on first use after each layout, from
/// the placements the layout keeps; labels that nobody edits never build it.
/// </remarks>
public sealed class TextLayout
{
    private readonly List<TextLineInfo> _lines = new();
    private readonly List<TextBatch> _batches = new();
    private Placement[] _placements = Array.Empty<Placement>();
    private int _placementCount;
    private TextCharacterInfo[] _characters = Array.Empty<TextCharacterInfo>();
    private int _characterCount = -1;
    private IReadOnlyList<TextCharacterInfo> _characterView = Array.Empty<TextCharacterInfo>();
    private Vector2 _end;
    private int _endLine;
    private bool[] _filled = Array.Empty<bool>();

    /// <summary>An empty layout, to be filled by a generator.</summary>
    public TextLayout()
    {
        Text = "";
    }

    /// <summary>The source string, tags included.</summary>
    public string Text { get; private set; }

    /// <summary>The drawn lines (after truncation); an empty text has one empty line.</summary>
    public IReadOnlyList<TextLineInfo> Lines => _lines;

    public int LineCount => _lines.Count;

    /// <summary>One entry per UTF-16 unit of the source string plus one for the end of the text.</summary>
    public IReadOnlyList<TextCharacterInfo> Characters
    {
        get
        {
            BuildCharacters();
            return _characterView;
        }
    }

    /// <summary>Vertex runs grouped by atlas page, in page order; empty when no vertices were asked for.</summary>
    public IReadOnlyList<TextBatch> Batches => _batches;

    /// <summary>Width of the longest line without wrapping, at the nominal font size.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height of all lines, wrapped to the rectangle's width when wrapping is on, at the nominal font size.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>The font size used: the nominal size, or the one best fit chose.</summary>
    public int FontSizeUsed { get; internal set; }

    /// <summary>Number of character quads generated (the ellipsis of a truncated text included).</summary>
    public int QuadCount { get; internal set; }

    /// <summary>Whether lines were dropped because they did not fit the rectangle's height.</summary>
    public bool IsTruncated { get; internal set; }

    /// <summary>Whether the last drawn line ends with an ellipsis standing for the text that did not fit.</summary>
    public bool HasEllipsis { get; internal set; }

    /// <summary>Lines the text had before truncation.</summary>
    public int TotalLineCount { get; internal set; }

    /// <summary>Caret position (left edge on the baseline) before the UTF-16 unit at <paramref name="index"/>; the text length gives the end.</summary>
    public Vector2 GetCaretPosition(int index)
    {
        BuildCharacters();
        return _characters[Math.Clamp(index, 0, _characterCount - 1)].Position;
    }

    /// <summary>The caret index (0..text length) nearest to a point in local space, for clicks in an input field.</summary>
    public int GetCaretIndexAt(Vector2 point)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }
        BuildCharacters();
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
        for (int i = 0; i < _characterCount - 1; i++)
        {
            TextCharacterInfo c = _characters[i];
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
            return _characterCount - 1;
        }
        // Past the end of a line: before the newline or the space it ended with, else at the next line's start.
        int next = Lines[line + 1].StartCharIndex;
        int previous = next - 1;
        return previous >= 0 && char.IsWhiteSpace(Text[previous]) ? previous : next;
    }

    internal List<TextLineInfo> LineList => _lines;

    internal List<TextBatch> BatchList => _batches;

    /// <summary>Empties the layout for a new text; storage is kept.</summary>
    internal void Reset(string text)
    {
        Text = text;
        _lines.Clear();
        _batches.Clear();
        _placementCount = 0;
        _characterCount = -1;
        PreferredWidth = 0;
        PreferredHeight = 0;
        FontSizeUsed = 0;
        QuadCount = 0;
        IsTruncated = false;
        HasEllipsis = false;
        TotalLineCount = 0;
    }

    /// <summary>Records where a styled character went (line -1: truncated away), for the caret table.</summary>
    internal void AddPlacement(int sourceIndex, int sourceLength, Vector2 position, float advance, int line, bool visible)
    {
        if (_placementCount == _placements.Length)
        {
            Array.Resize(ref _placements, Math.Max(16, _placements.Length * 2));
        }
        _placements[_placementCount++] = new Placement(sourceIndex, sourceLength, position, advance, line, visible);
    }

    /// <summary>Where the caret goes after the last character, and on which line (-1 when the text was truncated).</summary>
    internal void SetEnd(Vector2 end, int line)
    {
        _end = end;
        _endLine = line;
    }

    private void BuildCharacters()
    {
        if (_characterCount >= 0)
        {
            return;
        }
        int count = Text.Length + 1;
        if (_characters.Length < count)
        {
            _characters = new TextCharacterInfo[Math.Max(count, _characters.Length * 2)];
            _filled = new bool[_characters.Length];
        }
        Array.Clear(_filled, 0, count);
        for (int p = 0; p < _placementCount; p++)
        {
            Placement placement = _placements[p];
            var info = new TextCharacterInfo(placement.Position, placement.Advance, placement.Line, placement.Visible);
            for (int k = 0; k < placement.SourceLength; k++)
            {
                _characters[placement.SourceIndex + k] = info;
                _filled[placement.SourceIndex + k] = true;
            }
        }
        _characters[Text.Length] = new TextCharacterInfo(_end, 0, _endLine, false);
        // Tag units take the place of the character that follows them.
        for (int i = Text.Length - 1; i >= 0; i--)
        {
            if (!_filled[i])
            {
                TextCharacterInfo next = _characters[i + 1];
                _characters[i] = new TextCharacterInfo(next.Position, 0, next.Line, false);
            }
        }
        _characterCount = count;
        _characterView = new ArraySegment<TextCharacterInfo>(_characters, 0, count);
    }

    private readonly record struct Placement(int SourceIndex, int SourceLength, Vector2 Position, float Advance, int Line, bool Visible);
}
