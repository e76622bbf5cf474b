/*
 * Pins down how VersionRecord turns the JSON text of a version list into records, picks one for a
 * platform and writes records back. Parse comes first and rejects malformed text; the two lookups
 * then work on its list and differ on purpose, SelectForPlatform taking the last match with its
 * ResURL normalised and FindFirstForPlatform the first match untouched. The tests share only a
 * constant sample text, so they can run in any order.
 */
using CSF;

namespace Shell.Tests.update;

public sealed class VersionRecordTests
{
    /// <summary>
    /// Two records match Android in different letter case and differ in version and URL, so a test
    /// can tell which was picked. The Windows record comes first to catch a lookup that ignores the
    /// platform.
    /// </summary>
    private const string TwoAndroidRecords = """
        [
          {"Platform":"Windows","AppVersion":"1.0.0","ResVersion":2,"IsForcedUpdate":false,"IsCheckVer":false,"ResURL":"http://h/win","AppDownloadURL":"","AppDownloadURL_MC":""},
          {"Platform":"android","AppVersion":"1.0.0","ResVersion":5,"IsForcedUpdate":true,"IsCheckVer":true,"ResURL":"http://h/a5//","AppDownloadURL":"https://store/app","AppDownloadURL_MC":"mc"},
          {"Platform":"ANDROID","AppVersion":"1.2.0","ResVersion":6,"IsForcedUpdate":false,"IsCheckVer":false,"ResURL":"http://h/a6","AppDownloadURL":"","AppDownloadURL_MC":""}
        ]
        """;

    [Fact]
    public void EveryFieldIsReadByItsName()
    {
        VersionInfo record = VersionRecord.Parse(TwoAndroidRecords)[1];

        Assert.Equal(
            ("android", "1.0.0", 5, true, true, "http://h/a5//", "https://store/app", "mc"),
            (record.Platform, record.AppVersion, record.ResVersion, record.IsForcedUpdate, record.IsCheckVer, record.ResURL, record.AppDownloadURL, record.AppDownloadURL_MC));
    }

    [Fact]
    public void ALeadingByteOrderMarkIsAccepted()
    {
        Assert.Equal(3, VersionRecord.Parse("\uFEFF" + TwoAndroidRecords).Count);
    }

    [Fact]
    public void TheStartUpChoiceIsTheLastMatchingRecordRegardlessOfCase()
    {
        // "Android" matches "android" (version 5) and "ANDROID" (version 6). The later one wins,
        // and its URL gains the missing trailing slash.
        VersionInfo chosen = VersionRecord.SelectForPlatform(VersionRecord.Parse(TwoAndroidRecords), "Android");

        Assert.Equal(6, chosen.ResVersion);
        Assert.Equal("http://h/a6/", chosen.ResURL);
    }

    [Fact]
    public void TheForcedUpdateCheckTakesTheFirstMatchUnchanged()
    {
        VersionInfo first = VersionRecord.FindFirstForPlatform(VersionRecord.Parse(TwoAndroidRecords), "Android");

        Assert.Equal(5, first.ResVersion);
        // The double slash survives, which shows that this lookup does not normalise the URL.
        Assert.Equal("http://h/a5//", first.ResURL);
    }

    /// <summary>
    /// An unknown, empty or null platform gives null instead of an exception, so callers have to
    /// check the result.
    /// </summary>
    [Theory]
    [InlineData("iOS")]
    [InlineData("")]
    [InlineData(null)]
    public void NoMatchingRecordGivesNull(string platform)
    {
        Assert.Null(VersionRecord.SelectForPlatform(VersionRecord.Parse(TwoAndroidRecords), platform));
        Assert.Null(VersionRecord.FindFirstForPlatform(VersionRecord.Parse(TwoAndroidRecords), platform));
    }

    [Theory]
    [InlineData("http://h/res//", "http://h/res/")]
    [InlineData("http://h/res", "http://h/res/")]
    [InlineData("http://h/res/", "http://h/res/")]
    [InlineData("http://h/v1.0.0/Android///", "http://h/v1.0.0/Android/")]
    public void TheChosenResURLEndsInExactlyOneSlash(string url, string expected)
    {
        var records = new List<VersionInfo> { new() { Platform = "Linux", ResURL = url } };

        Assert.Equal(expected, VersionRecord.SelectForPlatform(records, "linux").ResURL);
    }

    /// <summary>
    /// "/" counts as missing too, since nothing is left of it without its trailing slash. The error
    /// comes from choosing the record, as these records never pass through Parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData(null)]
    public void AChosenRecordWithoutResURLIsAFormatError(string url)
    {
        var records = new List<VersionInfo> { new() { Platform = "Linux", ResURL = url } };

        Assert.Throws<FormatException>(() => VersionRecord.SelectForPlatform(records, "Linux"));
    }

    /// <summary>
    /// Covers broken JSON, a top level that is not an array, elements that are not objects, and
    /// values of the wrong type. Nothing is converted: "5" and 5.5 are both refused for the integer
    /// ResVersion.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"Platform\":\"Android\"}")]
    [InlineData("[1]")]
    [InlineData("[null]")]
    [InlineData("null")]
    [InlineData("[{\"Platform\":\"Android\",\"ResVersion\":\"5\"}]")]
    [InlineData("[{\"Platform\":\"Android\",\"ResVersion\":5.5}]")]
    [InlineData("[{\"Platform\":\"Android\",\"IsForcedUpdate\":\"true\"}]")]
    [InlineData("[{\"Platform\":\"Android\",\"ResURL\":7}]")]
    [InlineData("[{\"Platform\":\"Android\"}")]
    public void ATextThatIsNotAnArrayOfRecordsFails(string text)
    {
        var ex = Assert.Throws<FormatException>(() => VersionRecord.Parse(text));

        Assert.Contains("Version.txt", ex.Message);
    }

    [Fact]
    public void WrittenRecordsKeepTheFieldOrderAndReadBackEqual()
    {
        var record = new VersionInfo
        {
            Platform = "Linux", AppVersion = "1.0.0", ResVersion = 3, IsForcedUpdate = true, IsCheckVer = false,
            ResURL = "http://127.0.0.1:10095/v1.0.0/Linux/", AppDownloadURL = "", AppDownloadURL_MC = "",
        };

        string json = VersionRecord.ToJson([record]);
        VersionInfo back = Assert.Single(VersionRecord.Parse(json));

        string[] keys = ["Platform", "AppVersion", "ResVersion", "IsForcedUpdate", "IsCheckVer", "ResURL", "AppDownloadURL", "AppDownloadURL_MC"];
        // Searching with both quotes keeps "AppDownloadURL" from matching inside
        // "AppDownloadURL_MC".
        int[] positions = keys.Select(k => json.IndexOf("\"" + k + "\"", StringComparison.Ordinal)).ToArray();
        // A missing key gives -1, which could still pass the order check below if it were the
        // first one, so presence is tested separately.
        Assert.All(positions, p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(record.ResURL, back.ResURL);
        Assert.True(back.IsForcedUpdate);
    }
}
