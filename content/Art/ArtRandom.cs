namespace Brindlewick.Content;

/// <summary>A small seeded random sequence (xorshift) so that generated art is the same on every run and machine.</summary>
public sealed class ArtRandom
{
    private uint _state;

    public ArtRandom(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next value in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>The next value in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();
}
