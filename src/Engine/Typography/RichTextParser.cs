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

    /// <summary>Parses <paramref name="text"/> into <paramref name="output"/>.</summary>
    /// <param name="sizeScale">Factor applied to &lt;size&gt; values (best fit scales them with the base size).</param>
    public static void Parse(string text, bool richText, Color baseColor, bool bold, bool italic, float baseSize, float sizeScale, List<StyledChar> output)
    {
        List<Color32> colors = _colorStack ??= new List<Color32>();
        List<float> sizes = _sizeStack ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        int boldDepth = 0;
        int italicDepth = 0;
        Color32 baseColor32 = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (richText && c == '<' && TryTag(text, i, out int tagLength, out string name, out bool closing, out string value))
            {
                bool applied = true;
                switch (name)
                {
                    case "b" when value == null:
                        applied = Nest(ref boldDepth, closing);
                        break;
                    case "i" when value == null:
                        applied = Nest(ref italicDepth, closing);
                        break;
                    case "color" when closing && value == null:
                        applied = Pop(colors);
                        break;
                    case "color" when !closing && TryColor(value, out Color32 color):
                        // A colour tag replaces the text's colour, alpha included: faders rewrite the tag itself.
                        colors.Add(color);
                        break;
                    case "size" when closing && value == null:
                        applied = Pop(sizes);
                        break;
                    case "size" when !closing && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0 && size < 10000:
                        sizes.Add(size * sizeScale);
                        break;
                    default:
                        applied = false;
                        break;
                }
                if (applied)
                {
                    i += tagLength;
                    continue;
                }
            }
            int codepoint = c;
            int length = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                length = 2;
            }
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

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
        {
            return false;
        }
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool TryColor(string value, out Color32 color)
    {
        color = default;
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }
        if (value[0] == '#')
        {
            if (Color.TryParseHtml(value, out Color parsed))
            {
                color = parsed;
                return true;
            }
            return false;
        }
        return NamedColors.TryGetValue(value, out color);
    }

    /// <summary>Reads "&lt;name&gt;", "&lt;/name&gt;" or "&lt;name=value&gt;" (value optionally quoted) at <paramref name="start"/>.</summary>
    private static bool TryTag(string text, int start, out int length, out string name, out bool closing, out string value)
    {
        length = 0;
        name = null;
        value = null;
        closing = false;
        int end = text.IndexOf('>', start + 1);
        if (end < 0 || end - start > 64)
        {
            return false;
        }
        string body = text.Substring(start + 1, end - start - 1);
        if (body.StartsWith('/'))
        {
            closing = true;
            body = body[1..];
        }
        int equals = body.IndexOf('=');
        if (equals >= 0)
        {
            value = body[(equals + 1)..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            {
                value = value[1..^1];
            }
            body = body[..equals];
        }
        if (body.Length == 0 || !body.All(char.IsAsciiLetter))
        {
            return false;
        }
        name = body.ToLowerInvariant();
        length = end - start + 1;
        return true;
    }
}
