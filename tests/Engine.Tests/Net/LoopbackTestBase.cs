using Engine.Loop;

namespace Engine.Tests.Net;

/// <summary>A headless host and the loopback servers of one test, all disposed with it.</summary>
public abstract class LoopbackTestBase : IDisposable
{
    private readonly List<IDisposable> _cleanup = new();

    protected HeadlessHost Headless { get; } = new();

    public void Dispose()
    {
        foreach (IDisposable item in _cleanup)
        {
            item.Dispose();
        }
        Headless.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Disposes <paramref name="item"/> with the test.</summary>
    protected void Cleanup(IDisposable item) => _cleanup.Add(item);

    /// <summary>A loopback server whose handler writes the raw response; stopped with the test.</summary>
    internal LoopbackServer Serve(Func<string, System.Net.Sockets.NetworkStream, Task> handler)
    {
        var server = new LoopbackServer(handler);
        _cleanup.Add(server);
        return server;
    }
}
