using System.Diagnostics;
using Engine.Objects;

namespace BundleBench;

/// <summary>
/// Records when the frame's updates ended: created after the bundle loader's driver, so its update runs
/// after the loader's per-frame step and just before the frame's main-thread continuations.
/// </summary>
internal sealed class UpdateMarker : Behaviour
{
    public long Ticks { get; private set; }

    protected override void Update() => Ticks = Stopwatch.GetTimestamp();
}
