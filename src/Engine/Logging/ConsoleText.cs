using System.Globalization;
using System.Text;
using Engine.Maths;
using Engine.Typography;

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

    // The colour of text outside every colour tag (no tag gives a fully transparent colour).
    private static readonly Color32 NoColour = new(0, 0, 0, 0);

    /// <summary>The entry as console lines (joined by "\n", no final line break).</summary>
    /// <param name="colours">Whether terminal colour codes may be written.</param>
    /// <param name="trueColour">Whether the terminal takes 24-bit colours.</param>
    public static string Format(LogEntry entry, bool colours, bool trueColour = false)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string level = ConsoleLogSink.LevelName(entry.Level);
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
    /// <paramref name="colours"/> (the colour is put back at every nesting level and reset at the end). The tags are
    /// read exactly as the UI's text reads them.
    /// </summary>
    public static string StripTags(string text, bool colours, bool trueColour = false)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
        {
            return text ?? string.Empty;
        }
        var chars = new List<StyledChar>(text.Length);
        RichTextParser.Parse(text, true, NoColour, false, false, 1f, 1f, chars);
        var output = new StringBuilder(text.Length);
        Color32 current = NoColour;
        foreach (StyledChar c in chars)
        {
            if (colours && c.Color != current)
            {
                output.Append(c.Color == NoColour ? DefaultColour : Escape(c.Color, trueColour));
                current = c.Color;
            }
            output.Append(text, c.SourceIndex, c.SourceLength);
        }
        if (colours && current != NoColour)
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

    private static string Escape(Color32 c, bool trueColour)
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
}
