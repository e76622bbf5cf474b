/*
 * Exercises WebRequest from sending to published result: success, progress, HTTP errors, network
 * failures, timeouts, abort, file paths and the thread on which results appear. Loopback handlers
 * script the server's side byte by byte, while the test thread ticks the headless host, since a
 * request sent under the host's context shows its results only during a tick. Most tests go
 * through Run; those that look at a request in mid-flight call SendAsync and tick by hand. Servers
 * and temporary folders are registered with the base class, which disposes them before the host.
 */
using System.Diagnostics;
using System.Text;
using Engine.Loop;
using Engine.Net;

namespace Engine.Tests.Net;

[Collection("Engine")]
public sealed class WebRequestTests : LoopbackTestBase
{
    /// <summary>Sends the request from a task started on the main thread and ticks the host until it resumes.</summary>
    private (WebRequest Request, int ResumedThread, bool DoneAtResume) Run(WebRequest request, float guardSeconds = 15f)
    {
        // No managed thread has the id -1, so the comparison with the main thread's id cannot pass
        // by accident if the code after the await never ran.
        int resumedThread = -1;
        bool doneAtResume = false;
        // Runs on the calling thread up to the await, which also sends the request. What follows
        // the await is the continuation under test, so thread and IsDone are recorded there and
        // not after the tick loop.
        async Task Body()
        {
            await request;
            resumedThread = Environment.CurrentManagedThreadId;
            doneAtResume = request.IsDone;
        }
        Task task = Body();
        Assert.True(Headless.RunUntilComplete(task, guardSeconds), "the request did not complete");
        // A faulted task counts as completed too, so this is what catches an exception thrown out
        // of the await.
        Assert.True(task.IsCompletedSuccessfully);
        return (request, resumedThread, doneAtResume);
    }

    /// <summary>
    /// Bytes step by 31 modulo 256 (7, 38, 69, ... 255, 30), and repeat only after 256, so lost or
    /// shifted data shows up in a comparison.
    /// </summary>
    private static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    [Fact]
    public void SuccessGivesTheBodyAndResumesOnTheMainThread()
    {
        byte[] body = Pattern(300_000);
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body)));

        using WebRequest request = WebRequest.Get(server.Url("/big.bin"));
        var (done, thread, doneAtResume) = Run(request);

        Assert.Equal(Headless.Host.MainThreadId, thread);
        Assert.True(doneAtResume);
        Assert.Equal(string.Empty, done.Error);
        Assert.False(done.IsNetworkError);
        Assert.False(done.IsHttpError);
        Assert.Equal(200, done.ResponseCode);
        Assert.Equal(body, done.Data);
        Assert.Equal(1f, done.DownloadProgress);
        Assert.Equal((ulong)body.Length, done.DownloadedBytes);
    }

    [Fact]
    public void ProgressGrowsDuringTheTransferAndIsPublishedOnTheMainThread()
    {
        byte[] body = Pattern(40_000);
        // Continuations run asynchronously so that SetResult does not execute the rest of the
        // server's handler on the test thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        LoopbackServer server = Serve(async (_, stream) =>
        {
            byte[] all = LoopbackServer.Response("HTTP/1.1 200 OK", body);
            int headLength = all.Length - body.Length;
            // Sends the headers and a quarter of the body, 10,000 of 40,000 bytes, then holds the
            // rest until the test releases it. That makes the progress of about 0.25 checked below
            // a stable state rather than a race.
            await stream.WriteAsync(all.AsMemory(0, headLength + 10_000));
            await stream.FlushAsync();
            await release.Task;
            await stream.WriteAsync(all.AsMemory(headLength + 10_000));
        });

        using WebRequest request = WebRequest.Get(server.Url("/slow"));
        Task sent = request.SendAsync();
        Assert.True(Headless.RunUntil(() => request.DownloadedBytes >= 10_000), "no progress was published");
        Assert.False(request.IsDone);
        // Data is null while the transfer runs; after a failure without a body it is empty
        // instead.
        Assert.Null(request.Data);
        Assert.InRange(request.DownloadProgress, 0.24f, 0.26f);

        release.SetResult();
        Assert.True(Headless.RunUntilComplete(sent));
        Assert.Equal(body, request.Data);
        Assert.Equal(1f, request.DownloadProgress);
    }

    /// <summary>
    /// In the last case the server sends no reason phrase, and the expected error fills in the
    /// standard one for 503.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 404 Not Found", 404, "HTTP/1.1 404 Not Found")]
    [InlineData("HTTP/1.1 500 Internal Server Error", 500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData("HTTP/1.1 503 ", 503, "HTTP/1.1 503 Service Unavailable")]
    public void HttpErrorStatusGivesTheStatusLineAndKeepsTheBody(string statusLine, long code, string expectedError)
    {
        byte[] body = Encoding.UTF8.GetBytes("<html>no such file</html>");
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response(statusLine, body)));

        using WebRequest request = WebRequest.Get(server.Url("/missing.txt"));
        Run(request);

        Assert.Equal(expectedError, request.Error);
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal("<html>no such file</html>", request.Text);
    }

    [Fact]
    public void RefusedConnectionIsANetworkError()
    {
        using WebRequest request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.UnusedPort()}/Version.txt");
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("Cannot connect to destination host", request.Error);
        // No response arrived, so the code stays 0, yet progress ends at 1: it tells that the
        // request is over, not that it succeeded.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConnectionThatStopsSendingFailsAfterTheStallTimeout(bool sendHeaders)
    {
        LoopbackServer server = null;
        server = Serve(async (_, stream) =>
        {
            if (sendHeaders)
            {
                await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Pattern(10), contentLength: 1000));
                await stream.FlushAsync();
            }
            // Holds the connection open in silence. Returning would make the server close it,
            // which tests a body cut short instead of a stall. Disposing the server cancels the
            // wait.
            await Task.Delay(Timeout.Infinite, server.Stopping);
        });

        using WebRequest request = WebRequest.Get(server.Url("/stall"));
        request.StallTimeout = 0.4f;
        var watch = Stopwatch.StartNew();
        Run(request);

        Assert.True(request.IsNetworkError);
        // The text is the same whether nothing came at all or ten bytes came first: it speaks of
        // the silent stretch, not of the whole transfer.
        Assert.Equal("Received no data in 0.4 seconds", request.Error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.3, 8);
    }

    [Fact]
    public void OverallTimeoutEndsATrickleThatNeverStalls()
    {
        LoopbackServer server = null;
        server = Serve(async (_, stream) =>
        {
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Array.Empty<byte>(), contentLength: 100_000));
            // At 50 ms a byte this would go on for about 50 seconds. The gaps stay far below the 5
            // second stall timeout, so the overall limit of 0.6 seconds has to end it, after
            // roughly a dozen bytes.
            for (int i = 0; i < 1000; i++)
            {
                await stream.WriteAsync(new byte[] { 1 }, server.Stopping);
                await stream.FlushAsync();
                await Task.Delay(50, server.Stopping);
            }
        });

        using WebRequest request = WebRequest.Get(server.Url("/trickle"));
        request.StallTimeout = 5f;
        request.Timeout = 0.6f;
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
        Assert.True(request.Data.Length > 0, "the bytes received before the timeout are kept");
    }

    [Fact]
    public void BodyCutShortIsANetworkError()
    {
        // The handler returns after 10 of 1000 announced bytes, and the server then closes the
        // connection.
        LoopbackServer server = Serve(async (_, stream) =>
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Pattern(10), contentLength: 1000)));

        using WebRequest request = WebRequest.Get(server.Url("/short"));
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.NotEqual(string.Empty, request.Error);
        Assert.NotEqual(1000, request.Data.Length);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnce()
    {
        LoopbackServer server = null;
        server = Serve(async (_, stream) => await Task.Delay(Timeout.Infinite, server.Stopping));

        using WebRequest request = WebRequest.Get(server.Url("/never"));
        Task sent = request.SendAsync();
        Headless.Frames(3);
        // No frame runs between this call and the checks, so Abort itself must publish the result
        // and complete the task.
        request.Abort();

        Assert.True(request.IsDone);
        Assert.True(sent.IsCompleted);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void ResultsBecomeVisibleOnlyWhenTheHostTicks()
    {
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Pattern(100))));
        using WebRequest request = WebRequest.Get(server.Url("/tiny"));
        request.SendAsync();

        // Give the transfer ample time to finish on the thread pool while no frame runs.
        Thread.Sleep(500);
        // The transfer may be over by now, but its outcome waits for the main thread; a single
        // frame then publishes all of it.
        Assert.False(request.IsDone);
        Assert.Equal(0ul, request.DownloadedBytes);

        Headless.Frames(1);
        Assert.True(request.IsDone);
        Assert.Equal(100, request.Data.Length);
    }

    [Fact]
    public void WorksWithoutAMainThreadContext()
    {
        byte[] body = Pattern(5000);
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body)));
        // Starts as true so that the check below fails unless the task really looked at its
        // context.
        bool hadContext = true;
        byte[] received = null;

        // A tool thread without a synchronization context: results are published where the transfer runs.
        Task tool = Task.Run(async () =>
        {
            hadContext = SynchronizationContext.Current != null;
            using WebRequest request = WebRequest.Get(server.Url("/tool"));
            await request;
            received = request.IsDone ? request.Data : null;
        });

        // Waits without ticking the host, so the request can only complete if it does not depend
        // on the main thread.
        Assert.True(SpinWait.SpinUntil(() => tool.IsCompleted, TimeSpan.FromSeconds(15)), "the request did not complete without ticks");
        Assert.False(hadContext);
        Assert.Equal(body, received);
    }

    /// <summary>
    /// Labels are matched by the switch in the test below. Text without an arm of its own is
    /// treated as the relative path, so a new form needs a new arm.
    /// </summary>
    public static TheoryData<string> FileUrlForms => new() { "three slashes", "four slashes", "percent-encoded", "plain absolute", "plain relative" };

    [Theory]
    [MemberData(nameof(FileUrlForms))]
    public void FileUrlsAndPlainPathsReadTheFile(string form)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bw-web-" + Guid.NewGuid().ToString("N"), "sub dir");
        Directory.CreateDirectory(folder);
        // Registers the parent folder with the unique name, so that it goes together with "sub
        // dir" inside it.
        Cleanup(new FolderCleanup(Path.GetDirectoryName(folder)));
        string file = Path.Combine(folder, "ab files.txt");
        // The first three bytes are the UTF-8 byte order mark: Data and DownloadedBytes include
        // it, Text leaves it out.
        byte[] bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("héllo 世界")).ToArray();
        File.WriteAllBytes(file, bytes);
        string unixPath = file.Replace('\\', '/');

        string url = form switch
        {
            "three slashes" => "file://" + (unixPath.StartsWith('/') ? unixPath : "/" + unixPath),
            "four slashes" => "file:///" + (unixPath.StartsWith('/') ? unixPath : "/" + unixPath),
            "percent-encoded" => "file://" + (unixPath.StartsWith('/') ? "" : "/") + unixPath.Replace(" ", "%20"),
            "plain absolute" => file,
            _ => Path.GetRelativePath(Directory.GetCurrentDirectory(), file),
        };

        using WebRequest request = WebRequest.Get(url);
        Run(request);

        Assert.Equal(string.Empty, request.Error);
        Assert.False(request.IsNetworkError);
        Assert.Equal(bytes, request.Data);
        Assert.Equal("héllo 世界", request.Text);
        Assert.Equal((ulong)bytes.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData("file:///")]
    [InlineData("file:////")]
    [InlineData("")]
    public void MissingFileGivesAnErrorNamingThePath(string prefix)
    {
        string path = Path.Combine(Path.GetTempPath(), "bw-missing-" + Guid.NewGuid().ToString("N"), "ABFiles.txt").Replace('\\', '/');
        string url = prefix.Length == 0 ? path : prefix + path.TrimStart('/');

        using WebRequest request = WebRequest.Get(url);
        Run(request);

        Assert.True(request.IsNetworkError);
        // Both sides are turned to forward slashes, so the comparison does not depend on the
        // platform's separator.
        Assert.Contains(Path.GetFullPath(path).Replace('\\', '/'), request.Error.Replace('\\', '/'));
        Assert.Empty(request.Data);
    }

    [Fact]
    public void UnsupportedSchemeIsReportedNotThrown()
    {
        using WebRequest request = WebRequest.Get("ftp://127.0.0.1/a.txt");
        // Run also asserts that the task did not fault, which proves that the bad scheme raises no
        // exception.
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("ftp", request.Error);
    }

    private sealed class FolderCleanup(string path) : IDisposable
    {
        public void Dispose()
        {
            // Deleting a missing folder throws, and an exception here would stop the base class
            // from disposing its remaining items and the host.
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
    }
}
