/*
 * Keeps a byte array and decodes it once, on the first read of its text, so later writes into the
 * array leave an already cached string unchanged.
 */
using System.Text;

namespace Engine.Assets;

/// <summary>Raw bytes with their UTF-8 text (byte-order mark removed).</summary>
public sealed class TextAsset : Asset
{
    private string _text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        Bytes = bytes ?? Array.Empty<byte>();
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? ""))
    {
        _text = text ?? "";
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= Decode(Bytes);

    public static string Decode(byte[] bytes)
    {
        // A null array becomes an empty span, so null decodes to "".
        ReadOnlySpan<byte> span = bytes;
        // Checking the length first keeps shorter input from being indexed out of range.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
