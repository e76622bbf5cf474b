namespace MapEditor;

/// <summary>
/// The text of one configuration file as read: the name messages give it and its UTF-8 bytes (a leading
/// byte-order mark removed). Turns byte offsets into 1-based lines and columns.
/// </summary>
public sealed class ConfigSource
{
    private int[] _lineStarts;

    /// <param name="file">The path or name that messages show.</param>
    /// <param name="bytes">The file's bytes; a UTF-8 byte-order mark in front is not part of the text.</param>
    public ConfigSource(string file, ReadOnlyMemory<byte> bytes)
    {
        File = file ?? string.Empty;
        ReadOnlySpan<byte> span = bytes.Span;
        Bytes = span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF ? bytes[3..] : bytes;
    }

    public string File { get; }

    /// <summary>The text's bytes without the byte-order mark; offsets count from here.</summary>
    public ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>True when the text has no bytes at all.</summary>
    public bool IsEmpty => Bytes.IsEmpty;

    /// <summary>The location of the byte at <paramref name="offset"/>: its line and its column in characters, both from 1.</summary>
    public ConfigLocation Locate(long offset)
    {
        ReadOnlySpan<byte> span = Bytes.Span;
        offset = Math.Clamp(offset, 0, span.Length);
        int[] starts = _lineStarts ??= LineStarts(span);
        int line = Array.BinarySearch(starts, (int)offset);
        if (line < 0)
        {
            line = ~line - 1;
        }
        return new ConfigLocation(File, line + 1, Characters(span[starts[line]..(int)offset]) + 1);
    }

    /// <summary>The location of a byte given by its 0-based line and byte position in that line, as a JSON reader reports it.</summary>
    public ConfigLocation Locate(long line, long bytePositionInLine)
    {
        ReadOnlySpan<byte> span = Bytes.Span;
        int[] starts = _lineStarts ??= LineStarts(span);
        int index = (int)Math.Clamp(line, 0, starts.Length - 1);
        return Locate(starts[index] + bytePositionInLine);
    }

    private static int[] LineStarts(ReadOnlySpan<byte> span)
    {
        var starts = new List<int> { 0 };
        for (int i = span.IndexOf((byte)'\n'); i >= 0;)
        {
            starts.Add(i + 1);
            int next = span[(i + 1)..].IndexOf((byte)'\n');
            i = next < 0 ? -1 : i + 1 + next;
        }
        return starts.ToArray();
    }

    // Characters are counted as code points: every byte that does not continue a UTF-8 sequence.
    private static int Characters(ReadOnlySpan<byte> span)
    {
        int count = 0;
        foreach (byte b in span)
        {
            if ((b & 0xC0) != 0x80)
            {
                count++;
            }
        }
        return count;
    }
}
