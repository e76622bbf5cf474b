/*
 * Checks how CLog joins its arguments into one line, at which level each entry point writes, and
 * which of them still write while logging is switched off. JoinCases goes straight to
 * ObjectsToString; the other tests call the static entry points and read the lines captured by a
 * ShellTestHost.
 */
using CSF;
using Engine.Logging;

namespace Shell.Tests.framework;

[Collection("Shell")]
public sealed class CLogTests
{
    /// <summary>
    /// The title stands directly before the values with no separator. A null item prints as "null",
    /// whereas a null array adds nothing to the title.
    /// </summary>
    public static TheoryData<object[], string, string> JoinCases => new()
    {
        { new object[0], null, "" },
        { new object[] { 1, null, "a" }, null, "1, null, a" },
        { new object[] { "x" }, "T:", "T:x" },
        { new object[] { true, 2.5f }, null, "True, 2.5" },
        { null, "only", "only" },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void ObjectsToStringJoinsValuesWithCommaBlank(object[] values, string title, string expected)
    {
        Assert.Equal(expected, CLog.ObjectsToString(values, title));
    }

    [Fact]
    public void ErrorAndSysWriteWhileLoggingIsOffLogAndWarningDoNot()
    {
        using var t = new ShellTestHost();
        CLog.SetIsShowLog(false);
        CLog.Log("log");
        CLog.Warning("warn");
        CLog.Error("err", 7);
        CLog.Sys("sys");

        Assert.DoesNotContain(t.Log, e => e.Message.Contains("log") || e.Message.Contains("warn"));
        Assert.Contains("err, 7", t.Lines(LogLevel.Error));
        // Sys writes at Info level, as Log does, but ignores the switch and wraps its text in a
        // colour tag with a prefix.
        Assert.Contains("<color=#FF8000>[SYS:]sys</color>", t.Lines(LogLevel.Info));
    }

    [Fact]
    public void LevelsFollowTheEntryAndALoneNullPrintsNull()
    {
        using var t = new ShellTestHost();
        CLog.Log(null);
        CLog.Warning("w", null);
        Assert.Contains("null", t.Lines(LogLevel.Info));
        Assert.Contains("w, null", t.Lines(LogLevel.Warning));
    }
}
