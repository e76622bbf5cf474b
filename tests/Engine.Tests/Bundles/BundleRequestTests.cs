/*
 * Runs bundle requests against local files and a small HTTP server, and checks what they report
 * and what stays in the cache on disk. Run sends a request and keeps the headless host going until
 * it is done. Restart replaces the host but keeps the data folder, which imitates the next start
 * of the app: open bundles are gone, cached ones remain. The server's hit counts show whether a
 * request really went over the network.
 */
using Engine.Assets;
using Engine.Bundles;
using Engine.Logging;
using Engine.Loop;
using Engine.Services;
using Engine.Tests.Services;
using TestSupport;

namespace Engine.Tests.Bundles;

[Collection("Engine")]
public sealed class BundleRequestTests : IDisposable
{
    /// <summary>
    /// Lives as long as the test, not the host, so the cache survives Restart.
    /// </summary>
    private readonly TempFolder _data = new();
    private HeadlessHost _host;

    public BundleRequestTests()
    {
        _host = NewHost();
    }

    public void Dispose()
    {
        // The host goes first, since its data path points into the folder.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>A fresh engine on the same data folder: what the next run of the app sees.</summary>
    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Set before any request is made, because the bundle cache lies under this path.
        host.Host.Service<ApplicationConfig>().PersistentDataPath = _data.File("data");
        return host;
    }

    private void Restart()
    {
        // Closes the old engine before the new one starts, so a bundle opened earlier can be
        // opened again without clashing with itself.
        _host.Dispose();
        _host = NewHost();
    }

    private BundleRequest Run(BundleRequest request)
    {
        request.Send();
        // The request only advances while the host runs; RunUntil returns false if it gives up
        // first.
        Assert.True(_host.RunUntil(() => request.IsDone), "the request did not finish");
        return request;
    }

    private IEnumerable<string> Lines(LogLevel level) => _host.Host.MemoryLog.Entries.Where(e => e.Level == level).Select(e => e.Message);

    [Fact]
    public void PlainRequestOpensABundleFromAFileUrlAndReportsAMissingFile()
    {
        string path = _data.File("art.png.bundle");
        File.WriteAllBytes(path, BundleFixtures.Art().ToBytes());

        BundleRequest request = Run(BundleRequest.Get("file://" + path));
        Assert.Equal("", request.Error);
        Assert.False(request.UsesCache);
        Assert.Equal(1f, request.Progress);
        Assert.NotNull(request.Bundle.LoadAsset<Texture>("Art"));
        // An open bundle is registered under the name stored inside it, not under its file name.
        Assert.Same(request.Bundle, Bundle.GetLoadedBundle(BundleFixtures.ArtBundle));

        BundleRequest missing = Run(BundleRequest.Get("file://" + _data.File("nothing.bundle")));
        Assert.NotEqual("", missing.Error);
        Assert.Null(missing.Bundle);
    }

    [Fact]
    public void DataThatIsNotABundleOrClashesWithAnOpenOneGivesNoBundleAndSaysWhy()
    {
        File.WriteAllText(_data.File("junk.bundle"), "this is not a bundle at all, just some text");
        BundleRequest junk = Run(BundleRequest.Get(_data.File("junk.bundle")));
        // Reading the file worked, so Error stays empty; what is wrong with the data itself is
        // told by ContentError.
        Assert.Equal("", junk.Error);
        Assert.Null(junk.Bundle);
        Assert.Contains("not a bundle", junk.ContentError);

        File.WriteAllBytes(_data.File("art.bundle"), BundleFixtures.Art().ToBytes());
        Run(BundleRequest.Get(_data.File("art.bundle")));
        // The first request's bundle is still open, so even identical bytes are refused.
        BundleRequest twice = Run(BundleRequest.Get(_data.File("art.bundle")));
        Assert.Null(twice.Bundle);
        Assert.Contains("another bundle", twice.ContentError);
    }

    [Fact]
    public void CachedRequestFetchesOnceAcrossRunsAndAgainForANewVersion()
    {
        using var server = new FileServer();
        byte[] v1 = BundleFixtures.Art().ToBytes();
        // The 16 bytes at offset 16 of the written bundle serve as its version hash.
        Hash128 h1 = Hash128.FromBytes(v1.AsSpan(16, 16));
        server.Put("art", v1);

        BundleRequest first = Run(BundleRequest.Get(server.Url("art"), BundleFixtures.ArtBundle, h1));
        Assert.False(first.FromCache);
        Assert.NotNull(first.Bundle);
        Assert.True(BundleCache.IsVersionCached(BundleFixtures.ArtBundle, h1));
        // A cache entry lies at the bundle's name, slashes included, followed by the version hash.
        Assert.Equal(Application.PersistentDataPath + "/BundleCache/textures/art.png.bundle/" + h1, BundleCache.PathOf(BundleFixtures.ArtBundle, h1));

        Restart();
        BundleRequest second = Run(BundleRequest.Get(server.Url("art"), BundleFixtures.ArtBundle, h1));
        Assert.True(second.FromCache);
        Assert.NotNull(second.Bundle.LoadAsset<SpriteAtlas>("Icons"));
        // Still one hit: the second run was served from disk.
        Assert.Equal(1, server.Hits("art"));

        byte[] v2 = BundleFixtures.Art().AddText("New", "2").ToBytes();
        Hash128 h2 = Hash128.FromBytes(v2.AsSpan(16, 16));
        server.Put("art", v2);
        Restart();
        BundleRequest third = Run(BundleRequest.Get(server.Url("art"), BundleFixtures.ArtBundle, h2));
        Assert.False(third.FromCache);
        Assert.Equal("2", third.Bundle.LoadAsset<TextAsset>("New").Text);
        Assert.Equal(2, server.Hits("art"));
        // Storing the new version removes the old one.
        Assert.False(BundleCache.IsVersionCached(BundleFixtures.ArtBundle, h1));
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("cut")]
    [InlineData("other version")]
    public void DamagedCacheEntryIsDetectedAndFetchedAgain(string damage)
    {
        using var server = new FileServer();
        byte[] bytes = BundleFixtures.Art().ToBytes();
        Hash128 hash = Hash128.FromBytes(bytes.AsSpan(16, 16));
        server.Put("art", bytes);
        // No bundle name is given, so the cache uses the last part of the URL, "art".
        Run(BundleRequest.Get(server.Url("art"), hash));
        string entry = BundleCache.PathOf("art", hash);
        byte[] cached = File.ReadAllBytes(entry);
        Assert.Equal(bytes, cached);

        // One inverted byte keeps the length, a cut halves it, and the last case is a well-formed
        // bundle with other content, which only a comparison with the requested version can
        // reveal.
        byte[] broken = damage switch
        {
            "flip" => cached.Select((b, i) => i == cached.Length / 2 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "cut" => cached[..(cached.Length / 2)],
            _ => BundleFixtures.Art().AddText("X", "x").ToBytes(),
        };
        File.WriteAllBytes(entry, broken);

        // Without a new run the bundle would still be open, and the second request would clash
        // with it.
        Restart();
        BundleRequest again = Run(BundleRequest.Get(server.Url("art"), hash));
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle);
        Assert.Equal(2, server.Hits("art"));
        // The fresh download has replaced the damaged entry.
        Assert.Equal(bytes, File.ReadAllBytes(entry));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("damaged"));
    }

    [Fact]
    public void HttpErrorIsReportedWithItsStatusLineAndNothingIsCached()
    {
        using var server = new FileServer();
        // Any hash will do, since no data arrives to compare it with.
        Hash128 hash = Hash128.Compute(new byte[] { 1 });
        BundleRequest request = Run(BundleRequest.Get(server.Url("missing.bundle"), hash));
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Null(request.Bundle);
        Assert.False(BundleCache.IsVersionCached("missing.bundle", hash));
    }
}
