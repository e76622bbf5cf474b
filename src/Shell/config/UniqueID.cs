using System.Globalization;

namespace MapEditor;

/// <summary>
/// The key of a table record: a 32-bit integer or a string. Keys compare by value, strings ordinally,
/// and an integer key never equals a string key, even one holding its digits.
/// </summary>
public readonly struct UniqueID : IEquatable<UniqueID>
{
    private readonly int _int;
    private readonly string _string;

    public UniqueID(int value)
    {
        _int = value;
        _string = null;
        IsString = false;
    }

    public UniqueID(string value)
    {
        _int = 0;
        _string = value;
        IsString = true;
    }

    /// <summary>True for a string key, false for an integer key.</summary>
    public bool IsString { get; }

    /// <summary>The integer of an integer key; 0 for a string key.</summary>
    public int IntValue => _int;

    /// <summary>The text of a string key; null for an integer key.</summary>
    public string StringValue => _string;

    public static implicit operator UniqueID(int value) => new(value);

    public static implicit operator UniqueID(string value) => new(value);

    public static bool operator ==(UniqueID left, UniqueID right) => left.Equals(right);

    public static bool operator !=(UniqueID left, UniqueID right) => !left.Equals(right);

    public bool Equals(UniqueID other) =>
        IsString == other.IsString && (IsString ? string.Equals(_string, other._string, StringComparison.Ordinal) : _int == other._int);

    public override bool Equals(object obj) => obj is UniqueID other && Equals(other);

    public override int GetHashCode() => IsString ? (_string == null ? 0 : StringComparer.Ordinal.GetHashCode(_string)) ^ 0x5bd1e995 : _int;

    /// <summary>The key as text: the decimal integer, or the string itself.</summary>
    public override string ToString() => IsString ? _string ?? string.Empty : _int.ToString(CultureInfo.InvariantCulture);
}
