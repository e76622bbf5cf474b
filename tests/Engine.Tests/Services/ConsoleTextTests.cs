/*
 * Checks how a log entry turns into console text at three levels. ConsoleText.StripTags removes
 * rich text tags or converts colour tags to terminal escapes, ConsoleText.Format puts time and
 * level in front and indents further lines, and ConsoleLogSink filters by level and writes the
 * result. The first two are compared as plain strings, while the sink is observed by redirecting
 * the process-wide console writers.
 */
using Engine.Logging;

namespace Engine.Tests.Services;

/// <summary>What the console shows of a log entry: tags dropped or turned into colours, continuation lines indented.</summary>
[Collection("Engine")]
public sealed class ConsoleTextTests
{
    /// <summary>
    /// A fixed time makes the prefix predictable: 09:05:07.250, with padded hours and three digits
    /// of milliseconds.
    /// </summary>
    private static readonly DateTime At = new(2024, 6, 11, 9, 5, 7, 250);

    /// <summary>
    /// A closing tag goes only together with an opening tag that was recognised. That is why stray
    /// closing tags stay, and why the unreadable colour #XYZ keeps both of its ends.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF8000>[SYS:]started</color>", "[SYS:]started")]
    [InlineData("<b>Platform:</b>Linux", "Platform:Linux")]
    [InlineData("<i>a</i> <size=30>b</size> <color=red>c</color>", "a b c")]
    [InlineData("<color=#FF800080>half</color>", "half")]
    [InlineData("List<string> of Dictionary<int, string>", "List<string> of Dictionary<int, string>")]
    [InlineData("a </b> b </color> c", "a </b> b </color> c")]
    [InlineData("<color=#XYZ>kept</color>", "<color=#XYZ>kept</color>")]
    [InlineData("x < y > z", "x < y > z")]
    public void WithoutColoursEveryRichTextTagIsDroppedAndOtherBracketsStay(string message, string shown)
    {
        Assert.Equal(shown, ConsoleText.StripTags(message, colours: false));
    }

    /// <summary>
    /// Colours nest like a stack: closing red returns to the orange around it, FF8000 or 255;128;0,
    /// and closing orange returns to the default, code 39. The unclosed blue is reset at the end so
    /// that it cannot leak into later output. Without trueColour the cube position (5, 2, 0)
    /// becomes index 16 + 36*5 + 6*2 + 0 = 208.
    /// </summary>
    [Fact]
    public void OnATerminalColourTagsBecomeColoursRestoredWhenTheyCloseAndOtherTagsGo()
    {
        string text = ConsoleText.StripTags("<b>a</b><color=#FF8000>b<color=red>c</color>d</color>e<color=blue>f", colours: true, trueColour: true);
        Assert.Equal("a\u001b[38;2;255;128;0mb\u001b[38;2;255;0;0mc\u001b[38;2;255;128;0md\u001b[39me\u001b[38;2;0;0;255mf\u001b[39m", text);
        // Without 24-bit colour, the nearest of the 256-colour cube: orange is (5, 2, 0).
        Assert.Equal("\u001b[38;5;208mx\u001b[39m", ConsoleText.StripTags("<color=#FF8000>x</color>", colours: true));
    }

    [Fact]
    public void EveryFurtherLineOfTheMessageAndItsStackTraceIsIndentedUnderTheEntry()
    {
        // The message mixes both kinds of line ending, and neither may leave a carriage return in
        // the output. The stack trace keeps its own leading spaces after the indent.
        var entry = new LogEntry(At, LogLevel.Error, "系统信息: one\r\n<b>Platform:</b>Linux\nthird", "   at A.B()\n   at C.D()");
        string[] lines = ConsoleText.Format(entry, colours: false).Split('\n');
        string indent = new(' ', ConsoleText.PrefixWidth);
        Assert.Equal(new[]
        {
            "09:05:07.250 ERROR 系统信息: one",
            indent + "Platform:Linux",
            indent + "third",
            indent + "   at A.B()",
            indent + "   at C.D()",
        }, lines);
        // INFO is padded to the five characters of ERROR, hence the two spaces, and a null stack
        // trace adds no line.
        Assert.Equal("09:05:07.250 INFO  plain", ConsoleText.Format(new LogEntry(At, LogLevel.Info, "plain", null), colours: false));
    }

    [Fact]
    public void TheLevelIsColouredOnlyOnATerminal()
    {
        var warning = new LogEntry(At, LogLevel.Warning, "w", null);
        // The padding lies inside the coloured part, so the text columns match the uncoloured
        // form.
        Assert.Equal("09:05:07.250 \u001b[33mWARN \u001b[0m w", ConsoleText.Format(warning, colours: true));
        Assert.DoesNotContain('\u001b', ConsoleText.Format(warning, colours: false));
    }

    [Fact]
    public void TheConsoleSinkLeavesOutEntriesBelowItsLevel()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        TextWriter oldOut = Console.Out;
        TextWriter oldError = Console.Error;
        try
        {
            // The redirection comes before the sink is built, so it holds whether the sink fetches
            // the writers at construction or at each write.
            Console.SetOut(output);
            Console.SetError(error);
            var sink = new ConsoleLogSink(false, false) { MinimumLevel = LogLevel.Warning };
            sink.Write(new LogEntry(At, LogLevel.Info, "info line", null));
            sink.Write(new LogEntry(At, LogLevel.Warning, "<b>warning</b> line", null));
            sink.Write(new LogEntry(At, LogLevel.Error, "error line", null));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        // Warnings and errors go to standard error, and the one Info entry is below the minimum,
        // so standard output stays empty.
        Assert.Equal("", output.ToString());
        Assert.Equal("09:05:07.250 WARN  warning line\n09:05:07.250 ERROR error line\n", error.ToString().ReplaceLineEndings("\n"));
    }
}
