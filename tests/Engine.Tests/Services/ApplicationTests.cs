/*
 * Exercises the static Application members against a live EngineHost: quitting, window title, URL
 * opening, focus, data folder, device identifier and product defaults. Application answers for the
 * host built last, so a test can act through Application and read the effect from _host, or the
 * other way round. xUnit creates a new instance of the class for each test case, which gives it a
 * fresh host and temporary folder, and Dispose releases both afterwards.
 */
using Engine.Logging;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. Application is static,
/// so a host built by a test running alongside would replace the one in use here.
/// </summary>
[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // The host goes first, because a test may have pointed its data path into the temporary
        // folder.
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void AQuitIsAllowedUnlessAWantsToQuitHandlerKeepsTheApplicationOpenAndEveryHandlerIsAsked()
    {
        ApplicationConfig config = _host.Service<ApplicationConfig>();
        Assert.True(config.AllowsQuit());
        var asked = new List<string>();
        bool keepOpen = true;
        // Kept in a variable so that the same delegate can be unsubscribed later; its answer
        // follows the captured keepOpen.
        Func<bool> first = () =>
        {
            asked.Add("first");
            return !keepOpen;
        };
        Application.WantsToQuit += first;
        Application.WantsToQuit += () =>
        {
            asked.Add("second");
            return true;
        };

        // One refusal decides the result although the later handler agrees. Simply invoking the
        // multicast delegate would return the last answer, true, so the answers have to be
        // combined one by one.
        Assert.False(config.AllowsQuit());
        Assert.Equal(new[] { "first", "second" }, asked);
        keepOpen = false;
        Assert.True(config.AllowsQuit());
        Application.WantsToQuit -= first;
        Assert.True(config.AllowsQuit());
        // Two rounds ask both handlers and the last asks the remaining one: 2 + 2 + 1 = 5 entries.
        Assert.Equal(new[] { "first", "second", "first", "second", "second" }, asked);
    }

    [Fact]
    public void TheWindowTitleIsTheHostsOwn()
    {
        Assert.Null(Application.WindowTitle);
        Application.WindowTitle = "* 地图编辑器";
        Assert.Equal("* 地图编辑器", _host.Service<ApplicationConfig>().WindowTitle);
        // Building a second host makes it the current one, so the title set on the first no longer
        // shows through Application.
        using var other = new EngineHost();
        Assert.Null(Application.WindowTitle);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.Orvanta.Brindlewick")]
    [InlineData("http://127.0.0.1:9821/")]
    [InlineData("mailto:support@orvanta.example")]
    public void OpenUrlPassesAllowedUrlsToTheOpener(string url)
    {
        var opened = new List<string>();
        // Replacing the opener records the URL instead of launching a browser.
        Application.UrlOpener = opened.Add;

        Application.OpenUrl(url);

        Assert.Equal(new[] { url }, opened);
    }

    /// <summary>
    /// The first three rows fail on their scheme, the next two have an accepted scheme but no host
    /// or a raw space, and the rest are not absolute URLs at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://")]
    [InlineData("https://example.com/a b")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesOtherSchemesAndMalformedUrls(string url)
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;

        Application.OpenUrl(url);

        // A refusal does not throw; it shows as a warning in the log while the opener stays
        // uncalled.
        Assert.Empty(opened);
        Assert.True(_host.MemoryLog.Contains("OpenUrl refused", LogLevel.Warning));
    }

    [Fact]
    public void QuitNotifiesQuittingOnceThenAsksTheHostToStop()
    {
        var order = new List<string>();
        Application.Quitting += () => order.Add("quitting");
        Application.QuitRequested += () => order.Add("requested");

        Application.Quit();

        Assert.True(_host.IsQuitting);
        Assert.Equal(new[] { "quitting", "requested" }, order);
    }

    [Fact]
    public void FocusChangesAreForwarded()
    {
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;

        _host.SendFocus(false);

        Assert.False(Application.IsFocused);
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void OverriddenDataFolderIsNormalisedAndCreatedOnFirstUse()
    {
        // The trailing slash is deliberate: the expected path has none, is absolute and uses
        // forward slashes on any platform.
        string wanted = Path.Combine(_data.Path, "a", "b") + "/";
        Application.Config.PersistentDataPath = wanted;

        string path = Application.PersistentDataPath;

        Assert.Equal(Path.GetFullPath(Path.Combine(_data.Path, "a", "b")).Replace('\\', '/'), path);
        // Nothing in this test creates a or b, so both levels must come from the engine.
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void DefaultDataFolderFollowsXdgDataHomeOnLinux()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The variable belongs to the whole process, so it is put back in the finally block. If it
        // was unset, previous is null, and setting null removes it again.
        string previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _data.Path);
            // A new config is built after the variable is set, so the path cannot come from a
            // value worked out earlier.
            Assert.Equal(_data.Path + "/Orvanta/Brindlewick", new ApplicationConfig().PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Fact]
    public void StoredDeviceIdentifierIsStableAcrossRuns()
    {
        // The first call finds nothing stored and creates an identifier, and the second reads it
        // back. A different folder yields a different one, so the value is tied to the folder and
        // not to the machine.
        string first = DeviceIdentity.ReadOrCreateStored(_data.Path);
        string second = DeviceIdentity.ReadOrCreateStored(_data.Path);

        Assert.False(string.IsNullOrWhiteSpace(first));
        Assert.Equal(first, second);
        Assert.NotEqual(first, DeviceIdentity.ReadOrCreateStored(Path.Combine(_data.Path, "other")));
        var run1 = new ApplicationConfig { PersistentDataPath = _data.Path };
        var run2 = new ApplicationConfig { PersistentDataPath = _data.Path };
        Assert.Equal(run1.DeviceUniqueIdentifier, run2.DeviceUniqueIdentifier);
    }

    [Fact]
    public void DefaultsDescribeThisProduct()
    {
        Assert.Equal("com.Orvanta.Brindlewick", Application.Identifier);
        Assert.Equal("Brindlewick", Application.ProductName);
        Assert.Equal("Orvanta", Application.CompanyName);
        Assert.StartsWith("Brindlewick Engine ", Application.EngineVersion);
        // A plus sign would introduce build metadata, as in 1.2.3+abc, which must not reach the
        // displayed version.
        Assert.DoesNotContain("+", Application.Version);
        Assert.True(Application.SystemMemorySize > 0);
        Assert.False(Application.IsMobilePlatform);

        // IsMobilePlatform follows the configured platform when read, so changing it on a running
        // host takes effect at once.
        Application.Config.Platform = RuntimePlatform.Android;
        Assert.True(Application.IsMobilePlatform);
    }
}
