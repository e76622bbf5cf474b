/*
 * Publishes built releases into a folder that a real nginx serves, then checks both sides. One
 * test requests paths directly and compares status, cache and type headers; the other runs app
 * processes as devices and counts the requests nginx received. nginx starts before a release is
 * written, because Write takes its address, and PublishTo then puts that release into the served
 * folder. The second test depends on the moment of its second PublishTo, which must fall in the
 * middle of running downloads.
 */
using System.Net;
using System.Net.Http.Headers;

namespace EndToEnd.Tests;

/// <summary>
/// Content published with "bundler publish" and served by nginx with the repository's configuration, and the
/// app's update against it as real processes.
/// </summary>
public sealed class NginxEndToEndTests : EndToEndTestBase
{
    /// <summary>
    /// 31536000 seconds are 365 days. The expected text is compared with the parsed header as
    /// HttpClient writes it out again, so the order and spacing of the directives follow that form
    /// and not the raw response.
    /// </summary>
    private const string Immutable = "public, max-age=31536000, immutable";

    /// <summary>
    /// Places the folder beside the server folder, inside the test's own root, so the base class
    /// deletes it with the rest.
    /// </summary>
    private string Temp(string name) => Path.Combine(Path.GetDirectoryName(ServerRoot), name);

    [Fact]
    public async Task TheCacheHeadersAreAsConfigured()
    {
        string published = Temp("published");
        Directory.CreateDirectory(published);
        using NginxProcess nginx = NginxProcess.Start(published, Temp("nginx"));
        var release = new BuiltRelease(Temp("built"), ResVersion).Add("e2e/alpha.bundle", 5000);
        release.Write(nginx.BaseUrl);
        release.PublishTo(published);

        using var http = new HttpClient { BaseAddress = new Uri(nginx.BaseUrl) };
        string record = $"/v{RepoPaths.AppVersion}/Version.txt";
        // The record keeps its path from one release to the next, so a client must ask again each
        // time, while a bundle's path holds the version and may be kept for long. Errors must not
        // be stored, or a 404 could outlive the file's arrival. An empty name asks for the folder
        // itself, and a null content type is not compared.
        var cases = new (string Path, HttpStatusCode Status, string CacheControl, string ContentType)[]
        {
            (record + "?t=2025-01-02 03:04:05Z", HttpStatusCode.OK, "no-cache", "text/plain; charset=utf-8"),
            (BuiltRelease.RequestPath(ResVersion, "ABFiles.txt"), HttpStatusCode.OK, "no-cache", "text/plain; charset=utf-8"),
            (BuiltRelease.RequestPath(ResVersion, "e2e/alpha.bundle"), HttpStatusCode.OK, Immutable, "application/octet-stream"),
            (BuiltRelease.RequestPath(ResVersion, "e2e/missing.bundle"), HttpStatusCode.NotFound, "no-store", null),
            (BuiltRelease.RequestPath(ResVersion, ""), HttpStatusCode.NotFound, "no-store", null),
            ("/.publish/history.txt", HttpStatusCode.NotFound, "no-store", null),
        };
        foreach ((string path, HttpStatusCode status, string cacheControl, string contentType) in cases)
        {
            using HttpResponseMessage response = await http.GetAsync(path);
            // The plain comparison is used for its message, which names the path that failed.
            Assert.True(status == response.StatusCode, $"{path}: {response.StatusCode}");
            Assert.True(cacheControl == response.Headers.CacheControl?.ToString(), $"{path}: Cache-Control {response.Headers.CacheControl}");
            if (contentType != null)
            {
                Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
            }
        }

        // Revalidation of the record answers 304 while it is unchanged.
        using HttpResponseMessage first = await http.GetAsync(record);
        using var again = new HttpRequestMessage(HttpMethod.Get, record);
        // Sending back the tag of the first answer asks for the body only if it has changed.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag);
        using HttpResponseMessage revalidated = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);

        using HttpResponseMessage post = await http.PostAsync(record, new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        Assert.Equal("GET, HEAD", string.Join(", ", post.Content.Headers.Allow));
    }

    /// <summary>
    /// Two fresh devices update while a newer version is published under them: both finish the version they
    /// started, fetching its last files from its own folder after the publish; at their next start both upgrade,
    /// fetching only what changed; a device that starts after the publish installs the new version whole.
    /// </summary>
    [Fact]
    public void DevicesInstallUpgradeAndFinishAnOldVersionWhileANewerOneIsPublished()
    {
        string published = Temp("published");
        Directory.CreateDirectory(published);
        // Each response at 256 KB/s: the five big files keep the five download slots busy for over two seconds,
        // and the two late files are only asked for after the newer version is published.
        using NginxProcess nginx = NginxProcess.Start(published, Temp("nginx"), limitRate: "256k");
        const int v1 = ResVersion;
        const int v2 = ResVersion + 1;
        var first = new BuiltRelease(Temp("built1"), v1);
        var second = new BuiltRelease(Temp("built2"), v2);
        // Names, sizes and seed are the same in both releases, so these files count as unchanged
        // in the upgrade.
        for (int i = 0; i < 5; i++)
        {
            first.Add($"e2e/big{i}.bundle", 600_000);
            second.Add($"e2e/big{i}.bundle", 600_000);
        }
        first.Add("e2e/late0.bundle", 2000).Add("e2e/ui/late1.bundle", 3000);
        // late0 stays the same, late1 changes in size and seed, and new is added, so an upgrading
        // device should fetch only the last two.
        second.Add("e2e/late0.bundle", 2000).Add("e2e/ui/late1.bundle", 3100, seed: 2).Add("e2e/new.bundle", 1500);
        first.Write(nginx.BaseUrl);
        first.PublishTo(published);
        // Written now so that only the publish itself remains to be done while the downloads run.
        second.Write(nginx.BaseUrl);

        string a = Temp("device-a");
        string b = Temp("device-b");
        using (AppProcess deviceA = AppProcess.Start(a, nginx.BaseUrl))
        using (AppProcess deviceB = AppProcess.Start(b, nginx.BaseUrl))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Two reads of the list mean both devices have settled on the first version;
            // publishing sooner could hand one of them the second.
            while (nginx.Gets(BuiltRelease.RequestPath(v1, "ABFiles.txt")) < 2)
            {
                Assert.False(deviceA.HasExited || deviceB.HasExited, "a device ended before its update:\n" + AppProcess.Tail(deviceA.Output + "\n" + deviceB.Output));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the devices did not read the list:\n" + AppProcess.Tail(deviceA.Output + "\n" + deviceB.Output));
                Thread.Sleep(20);
            }
            second.PublishTo(published);
            // A count still at zero after the publish means both late fetches happen with the
            // newer version already in place.
            Assert.True(nginx.Gets(BuiltRelease.RequestPath(v1, "e2e/ui/late1.bundle")) == 0, "the late file was fetched before the publish: slow nginx down");
            AssertUpdated(deviceA, a, first);
            AssertUpdated(deviceB, b, first);
        }
        Assert.Equal(2, nginx.Gets(BuiltRelease.RequestPath(v1, "e2e/ui/late1.bundle")));
        Assert.DoesNotContain(nginx.Requests(), r => r.Target.Contains($"/{v2}/", StringComparison.Ordinal));

        string c = Temp("device-c");
        using (AppProcess upgradeA = AppProcess.Start(a, nginx.BaseUrl))
        using (AppProcess upgradeB = AppProcess.Start(b, nginx.BaseUrl))
        using (AppProcess deviceC = AppProcess.Start(c, nginx.BaseUrl))
        {
            AssertUpdated(upgradeA, a, second);
            AssertUpdated(upgradeB, b, second);
            AssertUpdated(deviceC, c, second);
        }
        // Three devices read the new list and fetched the changed and the added file. The
        // unchanged ones were fetched once, by device c, which started empty.
        Assert.Equal(3, nginx.Gets(BuiltRelease.RequestPath(v2, "ABFiles.txt")));
        Assert.Equal(3, nginx.Gets(BuiltRelease.RequestPath(v2, "e2e/ui/late1.bundle")));
        Assert.Equal(3, nginx.Gets(BuiltRelease.RequestPath(v2, "e2e/new.bundle")));
        Assert.Equal(1, nginx.Gets(BuiltRelease.RequestPath(v2, "e2e/big0.bundle")));
        Assert.Equal(1, nginx.Gets(BuiltRelease.RequestPath(v2, "e2e/late0.bundle")));
        var records = nginx.Requests().Where(r => r.Target.StartsWith($"/v{RepoPaths.AppVersion}/Version.txt?", StringComparison.Ordinal)).ToList();
        // Two starts before the second publish and three after it, with one record read each.
        Assert.Equal(5, records.Count);
        Assert.All(records, r => Assert.Contains("?t=", r.Target, StringComparison.Ordinal));
        // Each record read is followed by its signature, asked for with the same query.
        Assert.Equal(5, nginx.Requests().Count(r => r.Target.StartsWith($"/v{RepoPaths.AppVersion}/Version.txt.sig?t=", StringComparison.Ordinal)));
    }

    private static bool Installed(string dataDir, string file) => File.Exists(Path.Combine(dataDir, ServerFolder.Platform, file));

    /// <summary>The device ends with code 0, holding exactly <paramref name="release"/>'s files and its list.</summary>
    private static void AssertUpdated(AppProcess device, string dataDir, BuiltRelease release)
    {
        (int code, string output) = device.WaitForExit(60);
        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        string folder = Path.Combine(dataDir, ServerFolder.Platform);
        foreach ((string file, byte[] data) in release.Files)
        {
            string path = Path.Combine(folder, file);
            Assert.True(File.Exists(path), file + " is missing");
            Assert.Equal(ServerFolder.Md5(data), ServerFolder.Md5(File.ReadAllBytes(path)));
        }
        string list = File.ReadAllText(Path.Combine(folder, "ABFiles.txt"));
        Assert.StartsWith(release.ResVersion + "|", list);
        // An entry line has five fields split by bars. The count rules out entries beyond the
        // release's files, which the loop above cannot see.
        Assert.Equal(release.Files.Count, list.Split('\n').Count(l => l.Split('|').Length == 5));
    }
}
