/*
 * Holds a 128-bit value as two 64-bit halves and converts it to and from 16 bytes and hex text.
 * Every conversion puts the high half first and uses big-endian order, so the hex digits read in
 * the same order as the bytes and each form round-trips. Equality and hash codes use both halves,
 * which makes the value usable as a dictionary key.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Engine.Bundles;

/// <summary>A 128-bit content hash, written as 32 lowercase hex digits; the all-zero value means "no hash".</summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _high;
    private readonly ulong _low;

    public Hash128(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    /// <summary>False for the all-zero value, which stands for "no hash".</summary>
    public bool IsValid => _high != 0 || _low != 0;

    /// <summary>The hash of 16 bytes, most significant first.</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
        {
            throw new ArgumentException($"a 128-bit hash has 16 bytes, not {bytes.Length}", nameof(bytes));
        }
        // Bytes 01 02 … 10 (hex) give high 0x0102030405060708 and low 0x090a0b0c0d0e0f10.
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    /// <summary>The MD5 digest of <paramref name="data"/> as a hash.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(data, digest);
        return FromBytes(digest);
    }

    /// <summary>Reads 32 hex digits (either case).</summary>
    /// <exception cref="FormatException">The text is not 32 hex digits.</exception>
    public static Hash128 Parse(string text)
    {
        if (!TryParse(text, out Hash128 hash))
        {
            throw new FormatException($"\"{text}\" is not a 128-bit hash (32 hex digits)");
        }
        return hash;
    }

    public static bool TryParse(string text, out Hash128 hash)
    {
        // Failure leaves the all-zero value. Thirty-two zeros also yield it, but return true, so
        // the result alone tells them apart.
        hash = default;
        if (text == null || text.Length != 32)
        {
            return false;
        }
        // AllowHexSpecifier admits only hex digits: a sign, space or "0x" prefix fails.
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high) ||
            !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
        {
            return false;
        }
        hash = new Hash128(high, low);
        return true;
    }

    public byte[] ToBytes()
    {
        byte[] bytes = new byte[16];
        WriteTo(bytes);
        return bytes;
    }

    /// <summary>
    /// Needs at least 16 bytes and leaves later ones untouched. A span of 8 to 15 bytes throws only
    /// after the high half is written.
    /// </summary>
    public void WriteTo(Span<byte> destination)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(destination, _high);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(destination[8..], _low);
    }

    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;

    public override bool Equals(object obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_high, _low);

    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);

    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);

    /// <summary>
    /// Padding each half to 16 digits keeps leading zeros; without it the text could fall short of
    /// the 32 that TryParse demands.
    /// </summary>
    public override string ToString() => _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);
}
