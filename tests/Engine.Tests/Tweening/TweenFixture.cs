using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A headless host for tween tests, with a record of events and the errors the log received.</summary>
public abstract class TweenFixture : IDisposable
{
    private HeadlessHost _run = NewHost(1f / 60f);

    protected HeadlessHost Run => _run;

    /// <summary>Replaces the host with one of another frame step; call it first in a test.</summary>
    protected void UseStep(float step)
    {
        _run.Dispose();
        _run = NewHost(step);
    }

    private static HeadlessHost NewHost(float step) => new(new EngineHostOptions { FixedStep = step });

    protected List<string> Events { get; } = new();

    protected IReadOnlyList<LogEntry> Errors => Run.Host.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    protected TweenCallback Record(string name) => () => Events.Add(name);

    public void Dispose() => _run.Dispose();
}
