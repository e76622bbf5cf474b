namespace Engine.Cameras;

/// <summary>
/// A blend in progress: from a virtual camera (or, when a blend was cut short by another, from the frozen
/// state the screen showed) to the newly live virtual camera.
/// </summary>
public sealed class CameraBlend
{
    private readonly CameraState _fromState;

    internal CameraBlend(VirtualCamera from, CameraState fromState, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        _fromState = fromState;
        To = to;
        Definition = definition;
    }

    /// <summary>The camera blended from, or null when the blend starts from a frozen state.</summary>
    public VirtualCamera From { get; }

    public VirtualCamera To { get; }

    public CameraBlendDefinition Definition { get; }

    /// <summary>Seconds of the brain's time since the blend began.</summary>
    public float Elapsed { get; internal set; }

    public float Duration => Definition.Time;

    public bool IsComplete => Elapsed >= Duration;

    /// <summary>The weight of <see cref="To"/> now (0 at the start, 1 at the end).</summary>
    public float Weight => Definition.Weight(Duration > 0f ? Elapsed / Duration : 1f);

    /// <summary>The blended state: the source camera's current state (or the frozen one) mixed with the target's.</summary>
    public CameraState State
    {
        get
        {
            CameraState from = From != null && From.IsAlive ? From.State : _fromState;
            return CameraState.Lerp(from, To.State, Weight);
        }
    }
}
