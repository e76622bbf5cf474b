/*
 * Pins down how WebRequest enforces limits on body size, buffering and speed by pointing it at
 * loopback servers that write hand-made responses, and in one case at a local file. A test sets
 * its limits first, then calls Run, which sends the request and ticks the headless host until the
 * task ends; Error, Data and the flags are read after that. Handlers run on the thread pool while
 * the test thread ticks, so state shared between them needs thread-safe access.
 */
using System.Diagnostics;
using System.Text;
using Engine.Loop;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>The limits a request knows before it reads a byte: the body's size, its buffer, the low-speed limit.</summary>
[Collection("Engine")]
public sealed class WebRequestLimitTests : LoopbackTestBase
{
    /// <summary>
    /// Results arrive through the host's ticks, so this waits in a tick loop with a 20 second guard
    /// instead of blocking. A failed transfer completes the task too; callers learn of it from the
    /// request's flags.
    /// </summary>
    private void Run(WebRequest request)
    {
        Task task = request.SendAsync();
        Assert.True(Headless.RunUntilComplete(task, 20f), "the request did not complete");
    }

    /// <summary>Headers of a chunked response (no length), then chunks of filler bytes without end, counting what was sent.</summary>
    private LoopbackServer Endless(long[] sent)
    {
        LoopbackServer server = null;
        server = Serve(async (_, stream) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"));
            // A chunk size is written in hexadecimal, so 10000 announces 0x10000 = 65536 payload
            // bytes, followed by the closing line break. The zero-size chunk that would end the
            // body is never sent.
            byte[] chunk = Encoding.ASCII.GetBytes("10000\r\n").Concat(new byte[0x10000]).Concat(Encoding.ASCII.GetBytes("\r\n")).ToArray();
            try
            {
                while (!server.Stopping.IsCancellationRequested)
                {
                    await stream.WriteAsync(chunk, server.Stopping);
                    // Counts payload once its write has gone through. The update is atomic because
                    // the test thread reads the counter meanwhile, and the counter is an array
                    // element because an async lambda cannot capture a ref parameter.
                    Interlocked.Add(ref sent[0], 0x10000);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException)
            {
                // The client hung up: what the test expects.
            }
        });
        return server;
    }

    [Fact]
    public void AnAnnouncedLengthAboveTheLimitFailsBeforeTheBodyIsRead()
    {
        // Ten bytes follow an announced 300,000,000, so the figure in the expected message can
        // only come from the header, not from counting what arrived.
        LoopbackServer server = Serve(async (_, stream) =>
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", new byte[10], contentLength: 300_000_000)));

        using WebRequest request = WebRequest.Get(server.Url("/huge"));
        request.MaxBodyBytes = 1_000_000;
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("the server announced a body of 300000000 bytes, more than the 1000000 allowed", request.Error);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void AnEndlessBodyIsCutOffAtTheLimitAndTheConnectionDropped()
    {
        long[] sent = { 0 };
        LoopbackServer server = Endless(sent);

        using WebRequest request = WebRequest.Get(server.Url("/endless"));
        request.MaxBodyBytes = 2_000_000;
        Run(request);

        Assert.True(request.IsNetworkError);
        // A chunked response carries no length, so the limit is found by counting, and the message
        // differs from the one for an announced length.
        Assert.Equal("the body is longer than the 2000000 bytes allowed", request.Error);
        Assert.Empty(request.Data);
        // The server's writes stop soon after the limit (only what the sockets buffer is in flight).
        long atEnd = Interlocked.Read(ref sent[0]);
        // Gives a server that is still writing time to raise the counter. The tolerance of 16 MiB
        // equals 256 chunks of 64 KiB.
        Thread.Sleep(300);
        Assert.InRange(Interlocked.Read(ref sent[0]) - atEnd, 0, 16 * 1024 * 1024);
    }

    /// <summary>
    /// The case with limit 0 shows that zero is a real limit: an empty body passes and a single
    /// byte is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(1000, 1000)]
    public void ABodyOfExactlyTheLimitIsAccepted_OneMoreByteIsNot(int limit, int length)
    {
        byte[] body = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        LoopbackServer exact = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body)));
        using WebRequest ok = WebRequest.Get(exact.Url("/exact"));
        ok.MaxBodyBytes = limit;
        Run(ok);
        Assert.Equal(string.Empty, ok.Error);
        Assert.Equal(body, ok.Data);

        LoopbackServer over = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body.Append((byte)1).ToArray())));
        using WebRequest tooLong = WebRequest.Get(over.Url("/over"));
        tooLong.MaxBodyBytes = limit;
        Run(tooLong);
        Assert.StartsWith("the server announced a body of", tooLong.Error);
    }

    [Fact]
    public void AnErrorStatusKeepsOnlyTheStartOfItsBodyAndStaysAnHttpError()
    {
        // For an error status the limit trims instead of failing: 100 of the 200,000 bytes are
        // kept, and Error stays the status line.
        LoopbackServer server = Serve(async (_, stream) =>
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 404 Not Found", new byte[200_000])));

        using WebRequest request = WebRequest.Get(server.Url("/missing"));
        request.MaxBodyBytes = 100;
        Run(request);

        Assert.True(request.IsHttpError);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(100, request.Data.Length);
    }

    [Fact]
    public void AKnownLengthIsReadIntoOneBufferOfThatSize()
    {
        byte[] body = Enumerable.Range(0, 5_000_000).Select(i => (byte)(i * 7)).ToArray();
        // Built before measuring starts, since the allocation counter covers the whole process,
        // server included.
        byte[] response = LoopbackServer.Response("HTTP/1.1 200 OK", body);
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(response));

        using WebRequest request = WebRequest.Get(server.Url("/five-mb"));
        request.MaxBodyBytes = body.Length;
        // A second buffer of 5,000,000 bytes would bring the total to at least 10,000,000, well
        // past the upper bound of 7,000,000.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Run(request);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(body, request.Data);
        // The body once, plus the transport's small buffers: no second copy of it.
        Assert.InRange(allocated, body.Length, body.Length + 2_000_000);
    }

    /// <summary>A caller that retries a transfer of a known length gives every attempt the same buffer: it becomes the result.</summary>
    [Fact]
    public void TheCallersBufferIsFilledAndBecomesTheResult_AFailureLeavesNoCopy()
    {
        byte[] body = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 13)).ToArray();
        byte[] response = LoopbackServer.Response("HTTP/1.1 200 OK", body);
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(response));
        byte[] buffer = new byte[body.Length];

        using WebRequest request = WebRequest.Get(server.Url("/into-mine"));
        request.BodyBuffer = buffer;
        request.MaxBodyBytes = body.Length;
        Run(request);
        Assert.Same(buffer, request.Data);
        Assert.Equal(body, buffer);

        // Sends 1000 of the 70,000 announced bytes; when the handler returns, the server closes
        // the connection and the transfer ends short.
        LoopbackServer cut = Serve(async (_, stream) =>
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body[..1000], contentLength: body.Length)));
        using WebRequest failed = WebRequest.Get(cut.Url("/cut"));
        // Reuses the array the first request filled, as a retry would. After the failure Data is
        // empty, so whatever the array holds is not offered as a result.
        failed.BodyBuffer = buffer;
        Run(failed);
        Assert.True(failed.IsNetworkError);
        Assert.Empty(failed.Data);
    }

    [Fact]
    public void AnUnknownLengthGrowsTheBufferUpToTheExpectedSize()
    {
        byte[] body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 3)).ToArray();
        LoopbackServer server = Serve(async (_, stream) =>
        {
            // With neither a length nor chunking, the body ends where the connection closes, which
            // the server does once the handler returns.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body);
        });

        using WebRequest request = WebRequest.Get(server.Url("/unannounced"));
        // Expected size and limit both equal the true length, so a body that lands exactly on the
        // limit must pass even though nothing announced it.
        request.ExpectedBytes = body.Length;
        request.MaxBodyBytes = body.Length;
        Run(request);

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(body, request.Data);
    }

    [Fact]
    public void ATransferSlowerThanTheLowSpeedLimitFailsLikeAStall()
    {
        LoopbackServer server = null;
        server = Serve(async (_, stream) =>
        {
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Array.Empty<byte>(), contentLength: 100_000));
            while (!server.Stopping.IsCancellationRequested)
            {
                // One byte about every 50 ms leaves no silence near 0.6 seconds, yet brings only
                // some 12 bytes in that time, where 1024 per second asks for about 614.
                await stream.WriteAsync(new byte[] { 1 }, server.Stopping);
                await stream.FlushAsync(server.Stopping);
                await Task.Delay(50, server.Stopping);
            }
        });

        using WebRequest request = WebRequest.Get(server.Url("/trickle"));
        request.StallTimeout = 0.6f;
        request.MinBytesPerSecond = 1024;
        var watch = Stopwatch.StartNew();
        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.Matches(@"^Received only \d+ bytes in 0\.6 seconds, slower than 1024 bytes per second$", request.Error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 8);
    }

    [Fact]
    public void ATransferAtTheLowSpeedLimitGoesOn()
    {
        byte[] body = new byte[6000];
        LoopbackServer server = null;
        server = Serve(async (_, stream) =>
        {
            await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", Array.Empty<byte>(), contentLength: body.Length));
            // Thirty writes of 200 bytes, 50 ms apart, last about 1.5 seconds, three times the 0.5
            // second window. The step has to divide the body length evenly, or the last slice
            // would run past the array.
            for (int sent = 0; sent < body.Length; sent += 200)
            {
                await stream.WriteAsync(body.AsMemory(sent, 200), server.Stopping);
                await stream.FlushAsync(server.Stopping);
                await Task.Delay(50, server.Stopping);
            }
        });

        using WebRequest request = WebRequest.Get(server.Url("/steady"));
        request.StallTimeout = 0.5f;
        request.MinBytesPerSecond = 1024;
        Run(request);

        Assert.Equal(string.Empty, request.Error);
        Assert.Equal(body.Length, request.Data.Length);
    }

    [Fact]
    public void ABodyTargetReceivesTheBodyWhichStaysOutOfMemory()
    {
        byte[] body = Enumerable.Range(0, 400_000).Select(i => (byte)(i * 11)).ToArray();
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", body)));

        using var target = new MemoryStream();
        using WebRequest request = WebRequest.Get(server.Url("/to-stream"));
        // With a target stream set, Data ends up empty rather than null, while DownloadedBytes
        // still counts the whole body.
        request.BodyTarget = target;
        Run(request);

        Assert.Equal(string.Empty, request.Error);
        Assert.Empty(request.Data);
        Assert.Equal((ulong)body.Length, request.DownloadedBytes);
        Assert.Equal(body, target.ToArray());
    }

    [Fact]
    public void ALocalFileLargerThanTheLimitIsNotRead()
    {
        string file = Path.Combine(Path.GetTempPath(), "bw-limit-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, new byte[5000]);
        try
        {
            using WebRequest request = WebRequest.Get(file);
            request.MaxBodyBytes = 4999;
            Run(request);

            Assert.True(request.IsNetworkError);
            Assert.Equal($"Cannot read file {file}: its 5000 bytes are more than the 4999 allowed", request.Error);
        }
        finally
        {
            // Runs even when an assertion fails, and after the request is disposed, because its
            // using scope ends with the try block.
            File.Delete(file);
        }
    }

    [Fact]
    public void LimitsCannotChangeOnceSent()
    {
        LoopbackServer server = Serve(async (_, stream) => await stream.WriteAsync(LoopbackServer.Response("HTTP/1.1 200 OK", new byte[1])));
        using WebRequest request = WebRequest.Get(server.Url("/x"));
        Run(request);

        Assert.Throws<InvalidOperationException>(() => request.MaxBodyBytes = 5);
        Assert.Throws<InvalidOperationException>(() => request.MinBytesPerSecond = 5);
        // Uses a request that was never sent, so the exception is about the value -2 and not about
        // the request's state.
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.Get("x").MaxBodyBytes = -2);
    }
}
