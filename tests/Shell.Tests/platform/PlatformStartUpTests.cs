/*
 * Checks the order in which the platform start-up calls its two clients, and what the desktop
 * clients remember of those calls. The first test swaps a recording fake into the static
 * PlatformServices.Current and runs StartUp; the second calls the service methods directly on real
 * desktop clients and reads their Calls and flags.
 */
using CSF;

namespace Shell.Tests.platform;

[Collection("Shell")]
public sealed class PlatformStartUpTests
{
    /// <summary>
    /// Implementing both interfaces puts both services' calls into one list, so the order between
    /// attribution and analytics can be checked too.
    /// </summary>
    private sealed class Recorder : IAttributionClient, IAnalyticsClient
    {
        public readonly List<string> Calls = new();

        public void SetDevKey(string devKey) => Calls.Add("key " + devKey);

        public void SetAppId(string appId) => Calls.Add("app " + appId);

        public void Start(string devKey, string callbackObjectName) => Calls.Add($"start {devKey} {callbackObjectName}");

        public void Initialize() => Calls.Add("analytics");
    }

    [Fact]
    public void StartUpSetsTheKeyThenTheAppIdThenStartsWithTheKeyAgainAndThenAnalytics()
    {
        using var t = new ShellTestHost();
        IPlatformServices previous = PlatformServices.Current;
        var recorder = new Recorder();
        PlatformServices.Current = new DesktopPlatformServices(recorder, recorder);
        try
        {
            AppSetting.Settings = new ShellSettings { AttributionDevKey = "abcdefghijklmnopqrstuv" };
            PlatformServices.StartUp();
        }
        finally
        {
            // The static is restored even after a failure, so the recorder does not leak into
            // other tests.
            PlatformServices.Current = previous;
        }

        Assert.Equal(new[]
        {
            "key abcdefghijklmnopqrstuv",
            "app com.Orvanta.Brindlewick",
            "start abcdefghijklmnopqrstuv AppsFlyerTrackerCallbacks",
            "analytics",
        }, recorder.Calls);
    }

    [Fact]
    public void TheDesktopAttributionClientRecordsItsCallsWithoutTheKey()
    {
        using var t = new ShellTestHost();
        var attribution = new DesktopAttributionClient();
        var analytics = new DesktopAnalyticsClient();
        var services = new DesktopPlatformServices(attribution, analytics);

        services.StartAttribution("SECRETkey1234567890abc", "com.Orvanta.Brindlewick", "AppsFlyerTrackerCallbacks");
        services.StartAnalytics();

        // The key is 9 + 10 + 3 = 22 characters long, and that count is what the client keeps in
        // its text.
        Assert.Equal(new[]
        {
            "SetDevKey set (22 characters)",
            "SetAppId com.Orvanta.Brindlewick",
            "Start set (22 characters) AppsFlyerTrackerCallbacks",
        }, attribution.Calls);
        Assert.True(attribution.Started && analytics.Initialized && services.AttributionStarted && services.AnalyticsStarted);
        Assert.DoesNotContain(t.Log, e => e.Message.Contains("SECRETkey"));
    }
}
