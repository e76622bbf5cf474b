using System.Diagnostics;
using Engine.Loop;

namespace UiBench;

/// <summary>Records the time a phase of the frame ended; added after the engine's own systems of that phase.</summary>
internal sealed class PhaseMarker : IFrameSystem
{
    public long Ticks { get; private set; }

    public void Tick(FramePhase phase) => Ticks = Stopwatch.GetTimestamp();
}
