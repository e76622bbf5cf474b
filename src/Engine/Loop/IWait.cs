namespace Engine.Loop;

/// <summary>A reusable wait: each await registers a fresh continuation with the loop.</summary>
public interface IWait
{
    WaitAwaiter GetAwaiter();

    internal void Schedule(EngineLoop loop, Action continuation);
}
