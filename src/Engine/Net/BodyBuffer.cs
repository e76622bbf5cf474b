namespace Engine.Net;

/// <summary>
/// The one buffer a response body is read into: allocated at the expected length when it is known, grown
/// (by doubling) only when it is not, and never beyond the limit. When the body fills it exactly, the buffer
/// itself becomes the result, without a copy.
/// </summary>
internal sealed class BodyBuffer
{
    private const int MinimumCapacity = 16 * 1024;

    private byte[] _data;
    private int _length;

    /// <param name="expected">The body's expected length; 0 or less when unknown.</param>
    /// <param name="limit">Most bytes the body may have; below 0 for no limit (short of the largest array).</param>
    public BodyBuffer(long expected, long limit)
    {
        Limit = limit >= 0 ? Math.Min(limit, Array.MaxLength) : Array.MaxLength;
        long initial = expected > 0 ? Math.Min(expected, Limit) : Math.Min(MinimumCapacity, Limit);
        _data = initial == 0 ? Array.Empty<byte>() : GC.AllocateUninitializedArray<byte>((int)initial);
    }

    /// <summary>
    /// Reads into the caller's <paramref name="buffer"/> (it becomes the result when the body fills it exactly);
    /// it is grown like any other buffer when the body turns out longer, up to the limit.
    /// </summary>
    public BodyBuffer(byte[] buffer, long limit)
    {
        Limit = limit >= 0 ? Math.Min(limit, Array.MaxLength) : Array.MaxLength;
        _data = buffer;
    }

    /// <summary>Most bytes the buffer takes.</summary>
    public long Limit { get; }

    /// <summary>Bytes received so far.</summary>
    public int Length => _length;

    /// <summary>Where the next bytes go (at most <paramref name="most"/>); empty when the buffer is at its limit.</summary>
    public Memory<byte> NextWindow(int most)
    {
        if (_length == _data.Length)
        {
            if (_length >= Limit)
            {
                return Memory<byte>.Empty;
            }
            long grown = Math.Min(Math.Max(MinimumCapacity, (long)_data.Length * 2), Limit);
            Array.Resize(ref _data, (int)grown);
        }
        return _data.AsMemory(_length, Math.Min(most, _data.Length - _length));
    }

    /// <summary>Counts <paramref name="count"/> bytes written into the last window.</summary>
    public void Advance(int count) => _length += count;

    /// <summary>The bytes received: the buffer itself when it is full, else a copy of its used part.</summary>
    public byte[] ToArray() => _length == _data.Length ? _data : _data.AsSpan(0, _length).ToArray();
}
