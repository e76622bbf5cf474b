namespace Engine.Loop;

/// <summary>
/// Requests for a higher rate of engine frames than the display shows, while some work counts in frames (the
/// resource update's download loop): hosts read <see cref="TickRate"/> and tick the whole frame that often,
/// presenting at the display's rate. Without a request hosts tick once per presented frame.
/// </summary>
/// <remarks>One per host (<see cref="EngineHost.FrameRates"/>). Requests are made and ended on the main thread.</remarks>
public sealed class FrameRateRequests
{
    private readonly List<Handle> _requests = new();

    /// <summary>The highest rate asked for, in frames per second; 0 when nobody asks.</summary>
    public double TickRate
    {
        get
        {
            double rate = 0;
            for (int i = 0; i < _requests.Count; i++)
            {
                rate = Math.Max(rate, _requests[i].Rate);
            }
            return rate;
        }
    }

    /// <summary>Asks for <paramref name="framesPerSecond"/> engine frames a second until the returned handle is disposed.</summary>
    public IDisposable Request(double framesPerSecond)
    {
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"a frame rate must be positive and finite, not {framesPerSecond}");
        }
        var request = new Handle(this, framesPerSecond);
        _requests.Add(request);
        return request;
    }

    private sealed class Handle : IDisposable
    {
        private readonly FrameRateRequests _owner;

        public Handle(FrameRateRequests owner, double rate)
        {
            _owner = owner;
            Rate = rate;
        }

        public double Rate { get; }

        public void Dispose() => _owner._requests.Remove(this);
    }
}
