/*
 * Walks a string once from left to right and appends one entry per character, carrying the colour,
 * size, bold and italic in force at that point. At a '<', Parse has TryTag read the shape of a
 * tag, then decides itself whether the tag takes effect; a refused tag stays in the output as
 * plain characters. Colours and sizes nest through two per-thread stacks, bold and italic through
 * depth counters. Each kind is tracked apart from the others, so tags of different kinds may
 * overlap without being properly nested. Parse does not clear the output list, so the caller
 * empties it first.
 */
using System.Globalization;
using Engine.Maths;

namespace Engine.Typography;

/// <summary>
/// Splits text into styled characters. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;,
/// &lt;color=red&gt; (a few names), &lt;size=N&gt;, each closed by its &lt;/tag&gt;; they nest. Anything else,
/// including a closing tag with nothing open, is ordinary text.
/// </summary>
internal static class RichTextParser
{
    private static readonly Dictionary<string, Color32> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(255, 0, 0),
        ["green"] = new Color32(0, 128, 0),
        ["lime"] = new Color32(0, 255, 0),
        ["blue"] = new Color32(0, 0, 255),
        ["white"] = new Color32(255, 255, 255),
        ["black"] = new Color32(0, 0, 0),
        ["yellow"] = new Color32(255, 255, 0),
        ["cyan"] = new Color32(0, 255, 255),
        ["magenta"] = new Color32(255, 0, 255),
        ["orange"] = new Color32(255, 165, 0),
        ["grey"] = new Color32(128, 128, 128),
        ["gray"] = new Color32(128, 128, 128),
    };

    // The tag stacks, reused by every parse on the thread.
    [ThreadStatic]
    private static List<Color32> _colorStack;

    [ThreadStatic]
    private static List<float> _sizeStack;

    /// <summary>
    /// Static initializers run in textual order, so this must stay below NamedColors. The lookup
    /// keeps that dictionary's case-insensitive comparer and finds a name without creating a string
    /// from the span.
    /// </summary>
    private static readonly Dictionary<string, Color32>.AlternateLookup<ReadOnlySpan<char>> NamedColorsBySpan =
        NamedColors.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Parses <paramref name="text"/> into <paramref name="output"/>; allocates nothing once the output list has its size.</summary>
    /// <param name="sizeScale">Factor applied to &lt;size&gt; values (best fit scales them with the base size).</param>
    public static void Parse(string text, bool richText, Color baseColor, bool bold, bool italic, float baseSize, float sizeScale, List<StyledChar> output)
    {
        // A thread-static field starts as null on each thread, and a field initializer would run
        // for one thread only, so the lists are created here on first use.
        List<Color32> colors = _colorStack ??= new List<Color32>();
        List<float> sizes = _sizeStack ??= new List<float>();
        // Tags left unclosed by the previous text would otherwise leak their style into this one.
        colors.Clear();
        sizes.Clear();
        int boldDepth = 0;
        int italicDepth = 0;
        Color32 baseColor32 = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, out int tagLength, out TagName name, out bool closing, out int valueStart, out int valueLength))
            {
                ReadOnlySpan<char> value = valueStart < 0 ? default : text.AsSpan(valueStart, valueLength);
                // Distinguishes no '=' at all from an empty value: "<color=>" has a value, which
                // TryColor then refuses.
                bool hasValue = valueStart >= 0;
                bool applied = true;
                switch (name)
                {
                    // The guards refuse malformed forms: "<b=1>" or a bare "<color>" reaches the
                    // default case and stays visible text.
                    case TagName.Bold when !hasValue:
                        applied = Nest(ref boldDepth, closing);
                        break;
                    case TagName.Italic when !hasValue:
                        applied = Nest(ref italicDepth, closing);
                        break;
                    case TagName.Color when closing && !hasValue:
                        applied = Pop(colors);
                        break;
                    case TagName.Color when !closing && hasValue && TryColor(value, out Color32 color):
                        // A colour tag replaces the text's colour, alpha included: faders rewrite the tag itself.
                        colors.Add(color);
                        break;
                    case TagName.Size when closing && !hasValue:
                        applied = Pop(sizes);
                        break;
                    // The range check also refuses NaN and infinity. The invariant culture makes
                    // "12.5" parse alike under every regional setting.
                    case TagName.Size when !closing && hasValue && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0 && size < 10000:
                        // With a nominal size of 20 and a best-fit trial at 10, sizeScale is 0.5,
                        // so a size tag of 40 pushes 20.
                        sizes.Add(size * sizeScale);
                        break;
                    default:
                        applied = false;
                        break;
                }
                // A refused tag falls through and emits just its '<'; scanning resumes at the next
                // character, so in "<<b>" the second '<' still opens bold.
                if (applied)
                {
                    i += tagLength;
                    continue;
                }
            }
            int codepoint = c;
            int length = 1;
            // An unpaired surrogate fails this test and is kept as a single unit, since
            // ConvertToUtf32 throws on an invalid pair.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                length = 2;
            }
            // Applied tags leave gaps in SourceIndex: "a<b>c" yields entries at 0 and 4.
            output.Add(new StyledChar
            {
                Codepoint = codepoint,
                SourceIndex = i,
                SourceLength = length,
                Color = colors.Count > 0 ? colors[^1] : baseColor32,
                Bold = bold || boldDepth > 0,
                Italic = italic || italicDepth > 0,
                Size = sizes.Count > 0 ? sizes[^1] : baseSize,
            });
            i += length;
        }
    }

    /// <summary>
    /// Returns false for a closing tag at depth zero, which keeps the depth from going negative and
    /// makes Parse show the tag as text.
    /// </summary>
    private static bool Nest(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }
        if (depth == 0)
        {
            return false;
        }
        depth--;
        return true;
    }

    /// <summary>
    /// Removing the innermost value brings the enclosing one back into force, or the base value
    /// once the stack is empty.
    /// </summary>
    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
        {
            return false;
        }
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.IsEmpty)
        {
            return false;
        }
        // Hex digits without '#' are looked up as a name and so fail.
        if (value[0] == '#')
        {
            if (Color.TryParseHtml(value, out Color parsed))
            {
                color = parsed;
                return true;
            }
            return false;
        }
        return NamedColorsBySpan.TryGetValue(value, out color);
    }

    /// <summary>The tags the parser knows; <see cref="Other"/> for any other name made of letters.</summary>
    private enum TagName
    {
        Other,
        Bold,
        Italic,
        Color,
        Size,
    }

    /// <summary>
    /// Reads "&lt;name&gt;", "&lt;/name&gt;" or "&lt;name=value&gt;" (value optionally quoted, blanks around it
    /// trimmed) at <paramref name="start"/>; the value is given as a range of <paramref name="text"/> (start -1 for none).
    /// </summary>
    private static bool TryTag(string text, int start, out int length, out TagName name, out bool closing, out int valueStart, out int valueLength)
    {
        length = 0;
        name = TagName.Other;
        closing = false;
        valueStart = -1;
        valueLength = 0;
        int end = text.IndexOf('>', start + 1);
        // The '>' may be at most 64 characters after the '<'; beyond that the '<' counts as plain
        // text.
        if (end < 0 || end - start > 64)
        {
            return false;
        }
        int bodyStart = start + 1;
        int bodyEnd = end;
        if (bodyStart < bodyEnd && text[bodyStart] == '/')
        {
            closing = true;
            bodyStart++;
        }
        // The search stops at the '>', so an '=' later in the text is not mistaken for this tag's.
        int equals = text.IndexOf('=', bodyStart, bodyEnd - bodyStart);
        int nameEnd = bodyEnd;
        if (equals >= 0)
        {
            nameEnd = equals;
            int v0 = equals + 1;
            int v1 = bodyEnd;
            while (v0 < v1 && char.IsWhiteSpace(text[v0]))
            {
                v0++;
            }
            while (v1 > v0 && char.IsWhiteSpace(text[v1 - 1]))
            {
                v1--;
            }
            // Needs two characters so that a lone quote mark is not taken as both opening and
            // closing. Blanks inside the quotes are kept.
            if (v1 - v0 >= 2 && (text[v0] == '"' || text[v0] == '\'') && text[v1 - 1] == text[v0])
            {
                v0++;
                v1--;
            }
            valueStart = v0;
            valueLength = v1 - v0;
        }
        ReadOnlySpan<char> body = text.AsSpan(bodyStart, nameEnd - bodyStart);
        if (body.IsEmpty)
        {
            return false;
        }
        // Blanks count as non-letters, so "<color =red>" and "< b>" are not tags.
        foreach (char ch in body)
        {
            if (!char.IsAsciiLetter(ch))
            {
                return false;
            }
        }
        name = body.Equals("b", StringComparison.OrdinalIgnoreCase) ? TagName.Bold
            : body.Equals("i", StringComparison.OrdinalIgnoreCase) ? TagName.Italic
            : body.Equals("color", StringComparison.OrdinalIgnoreCase) ? TagName.Color
            : body.Equals("size", StringComparison.OrdinalIgnoreCase) ? TagName.Size
            : TagName.Other;
        // Counts both brackets: 3 for "<b>", which is how far Parse skips.
        length = end - start + 1;
        return true;
    }
}
