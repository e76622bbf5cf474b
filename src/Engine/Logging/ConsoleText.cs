using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// Renders one log entry for a console: the time and level, then the message with its rich-text tags turned
/// into terminal colours (colour tags, when colours are on) or dropped (every other tag, and colour tags when
/// colours are off), and every further line of the message and of its stack trace indented under the first.
/// </summary>
/// <remarks>
/// The tags are those the UI's text understands: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;color=name&gt;, each closed by its &lt;/tag&gt;. Anything else in angle brackets (a generic type name, a
/// closing tag with nothing open) is kept as it is. Colours use 24-bit escape codes when the terminal says it
/// has them (COLORTERM truecolor or 24bit), else the nearest of the 256-colour palette.
/// </remarks>
public static class ConsoleText
{
    /// <summary>Width of the "HH:mm:ss.fff LEVEL " prefix that continuation lines are indented by.</summary>
    public const int PrefixWidth = 19;

    private const string Reset = "\u001b[0m";
    private const string DefaultColour = "\u001b[39m";

    private static readonly Dictionary<string, (byte R, byte G, byte B)> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = (255, 0, 0),
        ["green"] = (0, 128, 0),
        ["lime"] = (0, 255, 0),
        ["blue"] = (0, 0, 255),
        ["white"] = (255, 255, 255),
        ["black"] = (0, 0, 0),
        ["yellow"] = (255, 255, 0),
        ["cyan"] = (0, 255, 255),
        ["magenta"] = (255, 0, 255),
        ["orange"] = (255, 165, 0),
        ["grey"] = (128, 128, 128),
        ["gray"] = (128, 128, 128),
    };

    /// <summary>The entry as console lines (joined by "\n", no final line break).</summary>
    /// <param name="colours">Whether terminal colour codes may be written.</param>
    /// <param name="trueColour">Whether the terminal takes 24-bit colours.</param>
    public static string Format(LogEntry entry, bool colours, bool trueColour = false)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var text = new StringBuilder(entry.Message.Length + PrefixWidth + 16);
        text.Append(entry.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
        string levelColour = entry.Level switch
        {
            LogLevel.Warning => "\u001b[33m",
            LogLevel.Error => "\u001b[31m",
            _ => null,
        };
        if (colours && levelColour != null)
        {
            text.Append(levelColour).Append(level).Append(Reset);
        }
        else
        {
            text.Append(level);
        }
        text.Append(' ');
        AppendIndented(text, StripTags(entry.Message, colours, trueColour));
        if (!string.IsNullOrEmpty(entry.StackTrace))
        {
            text.Append('\n').Append(' ', PrefixWidth);
            AppendIndented(text, entry.StackTrace);
        }
        return text.ToString();
    }

    /// <summary>
    /// The text with its rich-text tags removed, or with colour tags turned into terminal colour codes when
    /// <paramref name="colours"/> (the colour is put back at every nesting level and reset at the end).
    /// </summary>
    public static string StripTags(string text, bool colours, bool trueColour = false)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
        {
            return text ?? string.Empty;
        }
        var output = new StringBuilder(text.Length);
        var stack = new List<string>();
        int bold = 0;
        int italic = 0;
        int sizes = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int length, out string name, out bool closing, out string value))
            {
                bool known = true;
                switch (name)
                {
                    case "b" when value == null:
                        known = Nest(ref bold, closing);
                        break;
                    case "i" when value == null:
                        known = Nest(ref italic, closing);
                        break;
                    case "size" when closing && value == null:
                        known = Nest(ref sizes, true);
                        break;
                    case "size" when !closing && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _):
                        sizes++;
                        break;
                    case "color" when closing && value == null:
                        known = stack.Count > 0;
                        if (known)
                        {
                            stack.RemoveAt(stack.Count - 1);
                            if (colours)
                            {
                                output.Append(stack.Count > 0 ? stack[^1] : DefaultColour);
                            }
                        }
                        break;
                    case "color" when !closing && TryColour(value, out (byte R, byte G, byte B) rgb):
                        string code = Escape(rgb, trueColour);
                        stack.Add(code);
                        if (colours)
                        {
                            output.Append(code);
                        }
                        break;
                    default:
                        known = false;
                        break;
                }
                if (known)
                {
                    i += length;
                    continue;
                }
            }
            output.Append(text[i]);
            i++;
        }
        if (colours && stack.Count > 0)
        {
            output.Append(DefaultColour);
        }
        return output.ToString();
    }

    private static void AppendIndented(StringBuilder text, string lines)
    {
        int start = 0;
        while (true)
        {
            int end = lines.IndexOf('\n', start);
            int stop = end < 0 ? lines.Length : end;
            // A CR LF pair ends a line as LF alone does.
            int cut = stop > start && lines[stop - 1] == '\r' ? stop - 1 : stop;
            text.Append(lines, start, cut - start);
            if (end < 0)
            {
                return;
            }
            text.Append('\n').Append(' ', PrefixWidth);
            start = end + 1;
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

    private static string Escape((byte R, byte G, byte B) c, bool trueColour)
    {
        if (trueColour)
        {
            return FormattableString.Invariant($"\u001b[38;2;{c.R};{c.G};{c.B}m");
        }
        // The 6 x 6 x 6 colour cube of the 256-colour palette.
        static int Level(byte v) => v < 48 ? 0 : v < 115 ? 1 : (v - 35) / 40;
        int index = 16 + 36 * Level(c.R) + 6 * Level(c.G) + Level(c.B);
        return FormattableString.Invariant($"\u001b[38;5;{index}m");
    }

    private static bool TryColour(string value, out (byte R, byte G, byte B) rgb)
    {
        rgb = default;
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }
        if (value[0] != '#')
        {
            return NamedColours.TryGetValue(value, out rgb);
        }
        string hex = value[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }
        if (hex.Length == 8)
        {
            bits >>= 8;
        }
        rgb = ((byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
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
