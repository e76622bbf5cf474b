namespace Engine.Loop;

/// <summary>An engine subsystem ticked once per frame at its phase.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}
