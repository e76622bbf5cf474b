namespace Engine.Typography;

/// <summary>
/// A flat table from Unicode code points to values: blocks of 256 entries made on first use, so a
/// look-up is two array reads and a text of a few scripts touches a few blocks.
/// </summary>
/// <remarks>An entry never set reads as <c>default</c>. Use from one thread (the main thread).</remarks>
internal sealed class CodepointTable<T>
{
    private const int BlockBits = 8;
    private const int BlockSize = 1 << BlockBits;
    private const int MaxCodepoint = 0x10FFFF;

    // Grows to the highest block used: the Basic Multilingual Plane needs 256 block slots.
    private T[][] _blocks = Array.Empty<T[]>();

    /// <summary>The value of a code point; <c>default</c> when never set or outside Unicode.</summary>
    public T Get(int codepoint)
    {
        int block = codepoint >> BlockBits;
        T[][] blocks = _blocks;
        if ((uint)block >= (uint)blocks.Length)
        {
            return default;
        }
        T[] entries = blocks[block];
        return entries == null ? default : entries[codepoint & (BlockSize - 1)];
    }

    /// <summary>Sets the value of a code point; code points outside Unicode are ignored.</summary>
    public void Set(int codepoint, T value)
    {
        if ((uint)codepoint > MaxCodepoint)
        {
            return;
        }
        int block = codepoint >> BlockBits;
        if (block >= _blocks.Length)
        {
            Array.Resize(ref _blocks, Math.Max(block + 1, Math.Min(_blocks.Length * 2, (MaxCodepoint >> BlockBits) + 1)));
        }
        (_blocks[block] ??= new T[BlockSize])[codepoint & (BlockSize - 1)] = value;
    }

    /// <summary>Forgets every value.</summary>
    public void Clear() => _blocks = Array.Empty<T[]>();
}
