/*
 * Pins down how UIEvent treats its listeners: their order, changes made while it is being invoked,
 * exceptions, duplicates and removal. Each test registers delegates that write to a list or
 * counter and compares the result after every Invoke.
 */
using Engine.Events;
using Engine.Loop;

namespace Engine.Tests.Events;

[Collection("Engine")]
public sealed class UIEventTests
{
    [Fact]
    public void ListenersRunInOrderAndChangesDuringAnInvocationApplyToTheNext()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new UIEvent<int>();
        // Held in variables because removal needs a delegate equal to the one that was added.
        Action<int> late = v => calls.Add($"late{v}");
        Action<int> second = v => calls.Add($"second{v}");
        e.AddListener(v =>
        {
            calls.Add($"first{v}");
            // The first invocation works on the listeners it started with, so second still runs
            // and late does not. Each further invocation adds late once more.
            e.AddListener(late);
            e.RemoveListener(second);
        });
        e.AddListener(second);

        e.Invoke(1);
        Assert.Equal(new[] { "first1", "second1" }, calls);

        calls.Clear();
        e.Invoke(2);
        Assert.Equal(new[] { "first2", "late2" }, calls);
        Assert.Equal(3, e.ListenerCount); // first, late, and the late added again during this invocation
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new UIEvent();
        e.AddListener(() => calls.Add("a"));
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => calls.Add("c"));

        e.Invoke();

        Assert.Equal(new[] { "a", "c" }, calls);
        // The exception does not reach the caller of Invoke; its message ends up in the log as an
        // error.
        Assert.Contains(host.Host.MemoryLog.Entries, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("listener broke"));
    }

    [Fact]
    public void DuplicatesAccumulateAndRemovalTakesEveryRegistration()
    {
        var count = 0;
        var e = new UIEvent();
        Action listener = () => count++;
        e.AddListener(listener);
        e.AddListener(listener);
        e.Invoke();
        Assert.Equal(2, count);

        // One call removes both registrations, so the count stays at 2.
        e.RemoveListener(listener);
        e.RemoveListener(() => { }); // unknown: ignored
        e.Invoke();
        Assert.Equal(2, count);

        e.AddListener(listener);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(2, count);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null));
    }
}
