namespace Engine.Typography;

/// <summary>Character properties used by line breaking and font fallback.</summary>
internal static class CharClass
{
    // Closing punctuation and small kana that should not begin a line.
    private const string NoLineStartChars = "，。、）」』】》〉〕〗〙〛｝］！？：；．・…‥ー〜～ゝゞ々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ’”%‰℃,.!?:;)]}";

    // Closing punctuation proper: a Japanese phrase ends after it.
    private const string ClosingPunctuationChars = "，。、）」』】》〉〕〗〙〛｝］！？：；．・…‥’”%‰℃,.!?:;)]}";

    // Opening punctuation that should not end a line.
    private const string NoLineEndChars = "（「『【《〈〔〖〘〚｛［‘“([{";

    /// <summary>Chinese, Japanese and Korean characters and their punctuation: lines may break before or after any of them.</summary>
    public static bool IsCjk(int c) =>
        (c >= 0x1100 && c <= 0x11FF) ||   // Hangul Jamo
        (c >= 0x2E80 && c <= 0x2FDF) ||   // CJK radicals, Kangxi radicals
        (c >= 0x3000 && c <= 0x30FF) ||   // CJK symbols and punctuation, Hiragana, Katakana
        (c >= 0x3100 && c <= 0x31FF) ||   // Bopomofo, Hangul compatibility Jamo, Katakana extensions
        (c >= 0x3200 && c <= 0x4DBF) ||   // enclosed CJK, compatibility, extension A
        (c >= 0x4E00 && c <= 0x9FFF) ||   // unified ideographs
        (c >= 0xA960 && c <= 0xA97F) ||   // Hangul Jamo extended A
        (c >= 0xAC00 && c <= 0xD7FF) ||   // Hangul syllables, Jamo extended B
        (c >= 0xF900 && c <= 0xFAFF) ||   // compatibility ideographs
        (c >= 0xFE30 && c <= 0xFE4F) ||   // compatibility forms
        (c >= 0xFF00 && c <= 0xFFEF) ||   // half-width and full-width forms
        (c >= 0x20000 && c <= 0x3FFFF);   // supplementary ideographic planes

    /// <summary>Korean letters: Korean separates words with spaces, so lines break at spaces, not between letters.</summary>
    public static bool IsHangul(int c) =>
        (c >= 0x1100 && c <= 0x11FF) || (c >= 0x3130 && c <= 0x318F) || (c >= 0xA960 && c <= 0xA97F) || (c >= 0xAC00 && c <= 0xD7FF);

    /// <summary>Breaking white space: a line may break after it, and it hangs at the end of a wrapped line.</summary>
    /// <remarks>The no-break space (U+00A0) and U+2007 are not in this set: they join words.</remarks>
    public static bool IsWhitespace(int c) => c == ' ' || c == '\t' || c == 0x3000 || (c >= 0x2000 && c <= 0x200A && c != 0x2007);

    public static bool IsNewline(int c) => c == '\n';

    /// <summary>Characters that take no room and draw nothing (carriage return, other controls, zero-width marks).</summary>
    public static bool IsInvisibleControl(int c) => (c < 0x20 && c != '\t' && c != '\n') || c == 0x7F || c == 0x200B || c == 0x200C || c == 0x200D || c == 0xFEFF;

    public static bool IsNoLineStart(int c) => c <= 0xFFFF && NoLineStartChars.Contains((char)c);

    public static bool IsClosingPunctuation(int c) => c <= 0xFFFF && ClosingPunctuationChars.Contains((char)c);

    public static bool IsNoLineEnd(int c) => c <= 0xFFFF && NoLineEndChars.Contains((char)c);

    /// <summary>Hiragana: in Japanese a phrase (a word and its particles) ends in it, so a break goes before what follows it.</summary>
    public static bool IsHiragana(int c) => c >= 0x3041 && c <= 0x309F;

    /// <summary>Hiragana and katakana: their presence marks a text as Japanese for line breaking.</summary>
    public static bool IsKana(int c) => c >= 0x3041 && c <= 0x30FF;

    /// <summary>Path separators: a file path breaks after them rather than inside a name.</summary>
    public static bool IsPathSeparator(int c) => c == '/' || c == '\\';

    /// <summary>Whether a line may break between <paramref name="previous"/> and <paramref name="current"/>, at any strength.</summary>
    public static bool CanBreakBetween(int previous, int current) => BreakBetween(previous, current, false) != LineBreak.None;

    /// <summary>
    /// The break opportunity between two characters: none before white space, closing punctuation and small
    /// kana or after opening punctuation; a break after white space and after a path separator; inside
    /// Chinese text between any two characters; inside Japanese text (<paramref name="japanese"/>) only a
    /// fallback between characters of one phrase, and a preferred break where a phrase ends (after
    /// hiragana, before other script) or the script changes; Korean at spaces; Latin words are never split.
    /// </summary>
    public static LineBreak BreakBetween(int previous, int current, bool japanese)
    {
        if ((previous | current) < 0x80)
        {
            return AsciiBreakBetween(previous, current);
        }
        if (IsWhitespace(current))
        {
            return LineBreak.None;
        }
        if (IsWhitespace(previous))
        {
            return LineBreak.Preferred;
        }
        if (IsNoLineStart(current) || IsNoLineEnd(previous))
        {
            return LineBreak.None;
        }
        if (IsPathSeparator(previous) && !IsPathSeparator(current))
        {
            return LineBreak.Preferred;
        }
        bool hangulPrevious = IsHangul(previous);
        bool hangulCurrent = IsHangul(current);
        if (hangulPrevious || hangulCurrent)
        {
            // Inside a Korean word, or Korean next to Latin text: no break. Next to Chinese or Japanese: a break.
            return (hangulPrevious ? IsCjk(current) && !hangulCurrent : IsCjk(previous)) ? LineBreak.Preferred : LineBreak.None;
        }
        bool cjkPrevious = IsCjk(previous);
        bool cjkCurrent = IsCjk(current);
        if (!cjkPrevious && !cjkCurrent)
        {
            return LineBreak.None;
        }
        if (!japanese || !cjkPrevious || !cjkCurrent)
        {
            return LineBreak.Preferred;
        }
        if (IsClosingPunctuation(previous) || (IsHiragana(previous) && !IsHiragana(current)))
        {
            return LineBreak.Preferred;
        }
        return LineBreak.Fallback;
    }

    /// <summary><see cref="BreakBetween"/> for two ASCII characters, without the table searches (most text is Latin).</summary>
    private static LineBreak AsciiBreakBetween(int previous, int current)
    {
        if (current is ' ' or '\t')
        {
            return LineBreak.None;
        }
        if (previous is ' ' or '\t')
        {
            return LineBreak.Preferred;
        }
        if (current is ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' || previous is '(' or '[' or '{')
        {
            return LineBreak.None;
        }
        return previous is '/' or '\\' && current is not ('/' or '\\') ? LineBreak.Preferred : LineBreak.None;
    }
}
