namespace Engine.Net;

/// <summary>
/// Watches the pace of one transfer: a timer that fails it after a stall time-out, restarted whenever the
/// bytes received since the last restart reach the low-speed limit times the time-out (with no limit: at
/// every received byte). A transfer slower than the limit over a whole time-out therefore fails like a stall.
/// </summary>
internal sealed class TransferPace
{
    private readonly CancellationTokenSource _timer;
    private readonly float _seconds;
    private readonly long _minBytesPerSecond;
    private long _windowBytes;

    public TransferPace(CancellationTokenSource timer, float seconds, long minBytesPerSecond)
    {
        _timer = timer;
        _seconds = seconds;
        _minBytesPerSecond = minBytesPerSecond;
    }

    /// <summary>Bytes received since the timer was last restarted.</summary>
    public long WindowBytes => Interlocked.Read(ref _windowBytes);

    public float Seconds => _seconds;

    public long MinBytesPerSecond => _minBytesPerSecond;

    /// <summary>Starts a new window: the timer runs for a whole time-out again.</summary>
    public void Restart()
    {
        Interlocked.Exchange(ref _windowBytes, 0);
        if (_seconds > 0)
        {
            _timer.CancelAfter(TimeSpan.FromSeconds(_seconds));
        }
    }

    /// <summary>Counts received bytes; restarts the window once it holds enough of them.</summary>
    public void Received(int count)
    {
        long window = Interlocked.Add(ref _windowBytes, count);
        if (_minBytesPerSecond <= 0 || window >= _minBytesPerSecond * (double)_seconds)
        {
            Restart();
        }
    }
}
