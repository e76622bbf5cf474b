/*
 * Runs the server in-process against a temporary folder and checks over real HTTP what a client
 * receives. A test calls Start with fault rules, or StartAsync directly, which sets the shared
 * server field; only then can Get build addresses from it. The first tests cover plain serving and
 * its limits, the later ones each kind of fault and the request log. Tests of broken or unending
 * bodies ask for the headers first, because a buffered request would fail or hang before anything
 * could be checked.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Brindlewick.Tools.ResServer;

namespace Tools.Tests.ResServer;

/// <summary>
/// xUnit builds a new instance for each test case, so folder, client, server and attempt counts are
/// not shared between cases.
/// </summary>
public sealed class ResServerHostTests : IAsyncLifetime
{
    private const string BundlePath = "/v1/Linux/ui/main.bundle";

    private readonly ServerFolder _folder = new();
    /// <summary>
    /// The proxy is turned off so that a proxy set on the machine cannot take loopback requests.
    /// The timeout turns a hung response into a failure.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };
    /// <summary>
    /// Null until a test starts a server; Get must not be called before that.
    /// </summary>
    private ResServerHost _server;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The server goes first, so it no longer serves from the folder when that is disposed. A test
    /// may already have called StopAsync, so disposal must work after a stop too.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
        _client.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests can run side by side; the real one is read
    /// from the server afterwards. Rules are parsed as the sequence is enumerated, so a malformed
    /// one fails the start.
    /// </summary>
    private async Task<ResServerHost> Start(params string[] faults)
    {
        _server = await ResServerHost.StartAsync(_folder.Root, 0, faults.Select(FaultRule.Parse));
        return _server;
    }

    /// <summary>
    /// Waits for the whole body, so a response that breaks off midway throws here instead of
    /// returning. The slash is trimmed to make the path relative to the base address; "/" becomes
    /// the base address itself.
    /// </summary>
    private Task<HttpResponseMessage> Get(string path) => _client.GetAsync(new Uri(_server.BaseAddress, path.TrimStart('/')));

    [Theory]
    [InlineData(BundlePath, "application/octet-stream")]
    [InlineData("/v1/Linux/ABFiles.txt", "text/plain; charset=utf-8")]
    [InlineData("/v1/Linux/empty.bundle", "application/octet-stream")]
    [InlineData("/v1/Linux/logo.png", "image/png")]
    public async Task FilesAreServedWithTheirExactBytesLengthAndType(string path, string type)
    {
        await Start();
        // Joined as plain text because Path.Combine would treat the leading slash as a rooted path
        // and drop the folder.
        byte[] expected = File.ReadAllBytes(_folder.Root + path);

        using HttpResponseMessage response = await Get(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(type, response.Content.Headers.ContentType?.ToString());
        Assert.True(response.Headers.CacheControl?.NoStore);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/v1/Linux/missing.bundle")]
    [InlineData("/v1/Linux/ui/")]
    [InlineData("/v1/Linux/ui")]
    [InlineData("/")]
    public async Task MissingFilesAndFoldersAre404WithoutListing(string path)
    {
        await Start();

        using HttpResponseMessage response = await Get(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A folder must look just like a missing file: the body may not give away the name of a
        // file inside it.
        Assert.DoesNotContain("main.bundle", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task HeadGivesTheHeadersWithoutABodyAndOtherMethodsAreRefused()
    {
        await Start();

        using HttpResponseMessage head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(_server.BaseAddress, BundlePath.TrimStart('/'))));
        using HttpResponseMessage post = await _client.PostAsync(new Uri(_server.BaseAddress, BundlePath.TrimStart('/')), new ByteArrayContent([1]));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD announces the size of the file that GET would send, although the body stays empty.
        Assert.Equal(_folder.Bundle.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers.
        Assert.Equal(["GET", "HEAD"], post.Content.Headers.Allow);
    }

    /// <summary>
    /// Each target would climb to one level above the root if it were resolved:
    /// "/v1/../../secret.txt" leaves v1 and then the root itself. The flag marks the targets that
    /// must get exactly 400; for the others 404 is accepted as well.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt", true)]
    [InlineData("/v1/../../secret.txt", true)]
    [InlineData("/%2e%2e/secret.txt", true)]
    [InlineData("/v1/%2E%2E/%2e%2e/secret.txt", true)]
    [InlineData("/v1/Linux/./../../../secret.txt", true)]
    [InlineData("/..%2fsecret.txt", false)]
    [InlineData("/..%5csecret.txt", true)]
    [InlineData("/..\\secret.txt", false)]
    [InlineData("http://127.0.0.1/../secret.txt", true)]
    public async Task TraversalAttemptsNeverReachAFileOutsideTheRoot(string target, bool rejectedAsBadRequest)
    {
        await Start();

        (int status, string text) = await RawGet(_server.Port, target);

        // Checked before the status and against the entire reply, headers included, so a leak
        // fails the test whatever the code is.
        Assert.DoesNotContain("TOP SECRET", text);
        if (rejectedAsBadRequest)
        {
            Assert.Equal(400, status);
        }
        else
        {
            Assert.True(status is 400 or 404, $"status {status} for {target}");
        }
    }

    [Fact]
    public async Task TheServerBindsToLoopbackByDefault()
    {
        await Start();

        Assert.Equal("127.0.0.1", _server.BaseAddress.Host);
        // The first active IPv4 address of this machine that is not loopback. Without a network
        // there is none, and only the host name above is checked.
        IPAddress other = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (other != null)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var ex = await Assert.ThrowsAsync<SocketException>(() => socket.ConnectAsync(other, _server.Port));
            // A refusal shows that nothing listens on that address; a timeout would prove less.
            Assert.Equal(SocketError.ConnectionRefused, ex.SocketErrorCode);
        }
    }

    [Fact]
    public async Task APortInUseAndAMissingRootAreClearErrors()
    {
        await Start();

        // The first server is still running and holds this port, so the second start must fail.
        var busy = await Assert.ThrowsAsync<IOException>(() => ResServerHost.StartAsync(_folder.Root, _server.Port));
        var missing = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ResServerHost.StartAsync(Path.Combine(_folder.Parent, "nope"), 0));

        Assert.Contains($"port {_server.Port}", busy.Message);
        Assert.Contains("already in use", busy.Message);
        Assert.Contains("nope", missing.Message);
    }

    [Fact]
    public async Task AStatusFaultOnTheFirstAttemptIsFollowedByTheRealFile()
    {
        await Start("*/ABFiles.txt:status:503@1");

        using HttpResponseMessage first = await Get("/v1/Linux/ABFiles.txt");
        using HttpResponseMessage second = await Get("/v1/Linux/ABFiles.txt");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.StartsWith("3|r3\n", await second.Content.ReadAsStringAsync());
        // The attempt answered with 503 counts too, so both requests are included.
        Assert.Equal(2, _server.AttemptsOf("/v1/Linux/ABFiles.txt"));
    }

    [Theory]
    [InlineData("", "XXXX")]
    [InlineData("@1", "X...")]
    [InlineData("@2+", ".XXX")]
    [InlineData("@1-2", "XX..")]
    [InlineData("@1,3", "X.X.")]
    [InlineData("@2-3,4+", ".XXX")]
    public async Task AttemptSelectionPicksWhichRequestsOfAPathFail(string attempts, string pattern)
    {
        await Start("**/*.bundle:status:500" + attempts);

        var seen = new StringBuilder();
        for (int i = 0; i < pattern.Length; i++)
        {
            using HttpResponseMessage response = await Get(BundlePath);
            seen.Append(response.StatusCode == HttpStatusCode.InternalServerError ? 'X' : '.');
        }

        Assert.Equal(pattern, seen.ToString());
    }

    [Fact]
    public async Task AttemptsAreCountedPerPathAndTheFirstFittingRuleApplies()
    {
        await Start("*.bundle:status:500@1", "**:status:404@2");

        using HttpResponseMessage mainFirst = await Get(BundlePath);
        using HttpResponseMessage emptyFirst = await Get("/v1/Linux/empty.bundle");
        using HttpResponseMessage mainSecond = await Get(BundlePath);
        using HttpResponseMessage mainThird = await Get(BundlePath);

        Assert.Equal(HttpStatusCode.InternalServerError, mainFirst.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, emptyFirst.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, mainSecond.StatusCode);
        Assert.Equal(HttpStatusCode.OK, mainThird.StatusCode);
    }

    [Fact]
    public async Task RefuseClosesTheConnectionWithoutAResponse()
    {
        await Start("main.bundle:refuse@1");

        await Assert.ThrowsAsync<HttpRequestException>(() => Get(BundlePath));
        using HttpResponseMessage retry = await Get(BundlePath);

        Assert.Equal(_folder.Bundle, await retry.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task TruncateSendsTheFullLengthButOnlyTheGivenBytes()
    {
        await Start("main.bundle:truncate:1000");

        using HttpResponseMessage response = await _client.GetAsync(new Uri(_server.BaseAddress, BundlePath.TrimStart('/')), HttpCompletionOption.ResponseHeadersRead);
        (byte[] received, Exception error) = await ReadAll(response);

        // The header still promises 300000 bytes, so ending after 1000 is an error to the client.
        // That mismatch is what separates truncate from cut.
        Assert.Equal(_folder.Bundle.Length, response.Content.Headers.ContentLength);
        Assert.NotNull(error);
        Assert.Equal(_folder.Bundle.AsSpan(0, 1000).ToArray(), received);
    }

    /// <summary>
    /// Without a count the whole 300000-byte file is flipped; with one, only that many bytes.
    /// </summary>
    [Theory]
    [InlineData("main.bundle:corrupt", 300_000)]
    [InlineData("main.bundle:corrupt:3", 3)]
    [InlineData("main.bundle:corrupt:1", 1)]
    public async Task CorruptFlipsBytesAndKeepsTheLength(string ruleText, int flipped)
    {
        await Start(ruleText);

        using HttpResponseMessage response = await Get(BundlePath);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(_folder.Bundle.Length, body.Length);
        int[] differing = Enumerable.Range(0, body.Length).Where(i => body[i] != _folder.Bundle[i]).ToArray();
        Assert.Equal(flipped, differing.Length);
        // XOR with 0xFF inverts every bit, so a flipped byte can never equal its source (0x41
        // becomes 0xBE) and the count of differing bytes is exact.
        Assert.All(differing, i => Assert.Equal((byte)(_folder.Bundle[i] ^ 0xFF), body[i]));
        // Flipping starts at the first byte of the file.
        Assert.Equal(0, differing[0]);
    }

    [Fact]
    public async Task CutSendsAWholeLookingResponseOfTheFilesFirstBytes()
    {
        await Start("main.bundle:cut:1000");

        using HttpResponseMessage response = await Get(BundlePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The announced length is the shortened one, so the client sees a complete response and no
        // error; only a check of size or content could notice.
        Assert.Equal(1000, response.Content.Headers.ContentLength);
        Assert.Equal(_folder.Bundle.AsSpan(0, 1000).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Null means that no Content-Length is sent at all, while the length rule announces its own
    /// number.
    /// </summary>
    [Theory]
    [InlineData("main.bundle:endless", null)]
    [InlineData("main.bundle:length:100000000000", 100_000_000_000L)]
    public async Task EndlessAndLengthSendTheFileThenFillerUntilTheClientGivesUp(string rule, long? announced)
    {
        await Start(rule);

        using HttpResponseMessage response = await _client.GetAsync(new Uri(_server.BaseAddress, BundlePath.TrimStart('/')), HttpCompletionOption.ResponseHeadersRead);
        Stream body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        var buffer = new byte[65536];
        // Reads well past the 300000 bytes of the file, which leaves at least 1700000 bytes of
        // filler. The body is never read to its end; disposing the response abandons it.
        while (received.Length < 2_000_000)
        {
            int n = await body.ReadAsync(buffer);
            // A read of 0 would mean that the body had ended, which must not happen this early.
            Assert.NotEqual(0, n);
            received.Write(buffer, 0, n);
        }

        Assert.Equal(announced, response.Content.Headers.ContentLength);
        byte[] bytes = received.ToArray();
        Assert.Equal(_folder.Bundle, bytes.AsSpan(0, _folder.Bundle.Length).ToArray());
        Assert.All(bytes.Skip(_folder.Bundle.Length).Take(1000), b => Assert.Equal((byte)'A', b));
    }

    /// <summary>A symbolic link that stays inside the folder is followed; one that leaves it is refused with 403.</summary>
    [Fact]
    public async Task LinksAreFollowedOnlyWhileTheyStayInsideTheFolder()
    {
        // A unique name in the temporary folder keeps the link targets apart from the served
        // folder and from other runs.
        string outside = Path.Combine(Path.GetTempPath(), "bw-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "not to be served");
            File.CreateSymbolicLink(_folder.Root + "/v1/Linux/inside.bundle", _folder.Root + BundlePath);
            File.CreateSymbolicLink(_folder.Root + "/v1/Linux/outside.txt", Path.Combine(outside, "secret.txt"));
            Directory.CreateSymbolicLink(_folder.Root + "/v1/Linux/outfolder", outside);
            // A relative target counts from the folder that holds the link: two levels up from
            // /v1/Linux is the root, then down again to ui. This link stays inside and must work.
            Directory.CreateSymbolicLink(_folder.Root + "/v1/Linux/back", "../../v1/Linux/ui");
            await Start();

            using HttpResponseMessage inside = await Get("/v1/Linux/inside.bundle");
            using HttpResponseMessage relative = await Get("/v1/Linux/back/main.bundle");
            using HttpResponseMessage file = await Get("/v1/Linux/outside.txt");
            using HttpResponseMessage folder = await Get("/v1/Linux/outfolder/secret.txt");

            Assert.Equal(_folder.Bundle, await inside.Content.ReadAsByteArrayAsync());
            Assert.Equal(_folder.Bundle, await relative.Content.ReadAsByteArrayAsync());
            Assert.Equal(HttpStatusCode.Forbidden, file.StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, folder.StatusCode);
            Assert.DoesNotContain("not to be served", await file.Content.ReadAsStringAsync() + await folder.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public async Task SlowLimitsTheRateAndDeliversEveryByte()
    {
        await Start("main.bundle:slow:400000");
        // Started before the request, so the time covers the whole transfer; Get returns only when
        // the body is complete.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        using HttpResponseMessage response = await Get(BundlePath);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        // 300000 bytes at 400000 bytes per second take at least 0.75 s.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.7), $"took {clock.Elapsed}");
        Assert.Equal(_folder.Bundle, body);
    }

    [Fact]
    public async Task StallSendsTheHeadersAndSomeBytesThenNothingUntilTheServerStops()
    {
        await Start("main.bundle:stall:100");

        using HttpResponseMessage response = await _client.GetAsync(new Uri(_server.BaseAddress, BundlePath.TrimStart('/')), HttpCompletionOption.ResponseHeadersRead);
        Stream body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        var buffer = new byte[4096];
        // One read may return fewer bytes than were sent, so it repeats until all 100 have
        // arrived.
        while (received.Length < 100)
        {
            int n = await body.ReadAsync(buffer);
            Assert.NotEqual(0, n);
            received.Write(buffer, 0, n);
        }
        // This read stays pending on purpose. If the delay finishes first, nothing came within 1.5
        // seconds, and the same read later shows how the stop ends the response.
        Task<int> more = body.ReadAsync(buffer).AsTask();
        Task first = await Task.WhenAny(more, Task.Delay(1500));

        Assert.Equal(_folder.Bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(_folder.Bundle.AsSpan(0, 100).ToArray(), received.ToArray());
        Assert.NotSame(more, first);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        await _server.StopAsync();
        // Stopping may break the connection or close it quietly. A read of 0 is turned into an
        // exception so that both pass, while further data would fail the test.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            if (await more == 0)
            {
                throw new EndOfStreamException();
            }
        });
        // A stalled response must not hold up the shutdown.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"stop took {clock.Elapsed}");
    }

    [Fact]
    public async Task TheRequestLogHasOneLinePerRequestWithTheFault()
    {
        var log = new StringWriter();
        // Start takes no log, so the server is created directly, but it is still stored in the
        // field for Get and DisposeAsync.
        _server = await ResServerHost.StartAsync(new ResServerOptions
        {
            Root = _folder.Root,
            Faults = [FaultRule.Parse("main.bundle:truncate:10@1")],
            RequestLog = log,
        });

        // The body ends after 10 of 300000 bytes, so the buffered request throws.
        Assert.NotNull(await Record.ExceptionAsync(() => Get(BundlePath)));
        (await Get(BundlePath)).Dispose();
        (await Get("/v1/Linux/none.bundle")).Dispose();
        // The log is read only after the stop, since a client can have its answer before the
        // server has written the line for it.
        await _server.StopAsync();

        string[] lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The number after the status is the count of body bytes sent, not the file size: the
        // truncated request shows 10. The missing file counts its own attempts, so it is at 1
        // again.
        Assert.Equal(
            [
                "GET /v1/Linux/ui/main.bundle 200 10 fault=main.bundle:truncate:10@1 attempt=1 aborted",
                "GET /v1/Linux/ui/main.bundle 200 300000 fault=none attempt=2",
                "GET /v1/Linux/none.bundle 404 14 fault=none attempt=1",
            ],
            lines.Select(l => l.TrimEnd('\r')));
    }

    /// <summary>
    /// Keeps the bytes that came before a failure and returns the error beside them; a null error
    /// means that the body was complete. Other exception types pass through and fail the test.
    /// </summary>
    private static async Task<(byte[] Received, Exception Error)> ReadAll(HttpResponseMessage response)
    {
        var received = new MemoryStream();
        try
        {
            Stream body = await response.Content.ReadAsStreamAsync();
            await body.CopyToAsync(received);
            return (received.ToArray(), null);
        }
        catch (Exception ex) when (ex is IOException or HttpRequestException)
        {
            return (received.ToArray(), ex);
        }
    }

    /// <summary>Sends a request target exactly as written (HttpClient would normalise it) and reads the answer.</summary>
    private static async Task<(int Status, string Text)> RawGet(int port, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        NetworkStream stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer, which is what
        // lets the read to the end finish.
        byte[] request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        string text = await reader.ReadToEndAsync(timeout.Token);
        // "HTTP/1.1 400 Bad Request" splits at the spaces, so the code is the second item. An
        // empty reply has no such item and fails the test by throwing.
        string[] statusLine = text.Split('\n')[0].Split(' ');
        return (int.Parse(statusLine[1]), text);
    }
}
