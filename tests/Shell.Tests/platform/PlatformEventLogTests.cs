/*
 * Drives the desktop attribution and analytics clients against a real log file and parses that
 * file back, one JSON object per line. One test goes through the static PlatformServices start-up,
 * which puts the file in the data folder; the others give PlatformEventLog a path of their own or
 * call DescribeSecret directly. The rules held here are that calls are logged in order, that a key
 * shows up as a length and a hash prefix instead of its text, and that a failed write ends in a
 * warning. ShellTestHost comes first in the tests that log, since it supplies the data folder and
 * the captured messages.
 */
using System.Text.Json;
using CSF;
using Engine.Logging;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class PlatformEventLogTests
{
    /// <summary>
    /// The 22 characters are asserted as a length below, and the hash test depends on the value
    /// containing a 'Q' to replace.
    /// </summary>
    private const string DevKey = "Q7rT2kLm9XvB4nPz8WcY3d";

    /// <summary>
    /// A line that is not complete JSON makes Parse throw, so reading also checks the format. Clone
    /// detaches each element from its document.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void TheStartUpWritesOneLinePerCallToTheEventLogInTheDataFolderAndNeverTheKey()
    {
        using var t = new ShellTestHost();
        // Current is static, so the finally block puts it back even if the start-up throws; later
        // tests would otherwise run with these services.
        IPlatformServices previous = PlatformServices.Current;
        PlatformServices.Current = new DesktopPlatformServices();
        try
        {
            AppSetting.Settings = new ShellSettings { AttributionDevKey = DevKey };
            PlatformServices.StartUp();
        }
        finally
        {
            PlatformServices.Current = previous;
        }

        string path = Path.Combine(t.DataDir, PlatformFiles.FolderName, PlatformFiles.EventLogFile);
        JsonElement[] lines = ReadLines(path);
        Assert.Equal(
            new[] { "attribution SetDevKey", "attribution SetAppId", "attribution Start", "analytics Initialize" },
            lines.Select(l => l.GetProperty("service").GetString() + " " + l.GetProperty("call").GetString()));
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
        Assert.Equal("com.Orvanta.Brindlewick", lines[1].GetProperty("appId").GetString());
        Assert.Equal("AppsFlyerTrackerCallbacks", lines[2].GetProperty("callbackObject").GetString());
        foreach (JsonElement keyed in new[] { lines[0], lines[2] })
        {
            JsonElement key = keyed.GetProperty("devKey");
            Assert.True(key.GetProperty("set").GetBoolean());
            Assert.Equal(22, key.GetProperty("length").GetInt32());
            Assert.Matches("^[0-9a-f]{8}$", key.GetProperty("sha256Prefix").GetString());
            Assert.Equal(JsonValueKind.Object, key.ValueKind);
        }

        string all = File.ReadAllText(path);
        Assert.DoesNotContain(DevKey, all);
        // Not even a long piece of it.
        Assert.DoesNotContain(DevKey.Substring(0, 8), all);
        Assert.DoesNotContain(t.Log, e => e.Message.Contains(DevKey.Substring(0, 8)));
    }

    [Fact]
    public void AMissingKeyIsLoggedAsNotSetAndFurtherRunsAppend()
    {
        using var t = new ShellTestHost();
        string path = Path.Combine(t.DataDir, "log", "events.jsonl");
        var log = new PlatformEventLog(path);
        var services = new DesktopPlatformServices(new DesktopAttributionClient(log), new DesktopAnalyticsClient(log));

        // One StartAttribution writes three lines, so six lines prove that the second run
        // appended. Index 0 is the first run's SetDevKey and index 5 the second run's Start.
        services.StartAttribution("", "com.Orvanta.Brindlewick", "AppsFlyerTrackerCallbacks");
        services.StartAttribution(null, "com.Orvanta.Brindlewick", "AppsFlyerTrackerCallbacks");

        JsonElement[] lines = ReadLines(path);
        Assert.Equal(6, lines.Length);
        Assert.False(lines[0].GetProperty("devKey").GetProperty("set").GetBoolean());
        Assert.False(lines[0].GetProperty("devKey").TryGetProperty("length", out _));
        Assert.False(lines[5].GetProperty("devKey").GetProperty("set").GetBoolean());
    }

    [Fact]
    public void TwoKeysAreToldApartByTheirHashPrefix()
    {
        string a = PlatformEventLog.DescribeSecret(DevKey)["sha256Prefix"]!.GetValue<string>();
        // Swapping one character keeps the length at 22, so the hash prefix has to tell the keys
        // apart.
        string b = PlatformEventLog.DescribeSecret(DevKey.Replace('Q', 'R'))["sha256Prefix"]!.GetValue<string>();
        Assert.NotEqual(a, b);
        Assert.Equal(a, PlatformEventLog.DescribeSecret(DevKey)["sha256Prefix"]!.GetValue<string>());
    }

    [Fact]
    public void ALogThatCannotBeWrittenWarnsAndTheStartUpGoesOn()
    {
        using var t = new ShellTestHost();
        // A directory standing at the log's path makes each attempt to open it as a file fail.
        string blocked = Path.Combine(t.DataDir, "blocked");
        Directory.CreateDirectory(blocked);
        var attribution = new DesktopAttributionClient(new PlatformEventLog(blocked));

        attribution.SetDevKey(DevKey);
        attribution.Start(DevKey, "AppsFlyerTrackerCallbacks");

        Assert.True(attribution.Started);
        // Two calls give two warnings: a failed write neither silences the next one nor stops
        // Started from being set.
        Assert.Equal(2, t.Lines(LogLevel.Warning).Count(l => l.StartsWith("cannot write to the platform event log", StringComparison.Ordinal)));
        Assert.DoesNotContain(t.Log, e => e.Message.Contains(DevKey));
    }
}
