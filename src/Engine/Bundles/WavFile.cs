/*
 * Converts between an AudioClip's interleaved float samples and the bytes of a WAVE file, all in
 * little-endian order. Write emits one fixed layout, a 44-byte header followed by 16-bit samples.
 * Read accepts more: it walks the chunks in whatever order they come, remembers the format fields
 * and the sample bytes, and decodes only after the walk, so the data chunk may precede the format
 * chunk. Neither method keeps state between calls.
 */
using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Bundles;

/// <summary>Reads and writes RIFF WAVE sound: PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Writes 16-bit PCM; samples are clamped to -1..1.</summary>
    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        byte[] file = new byte[44 + dataBytes];
        Span<byte> s = file;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the eight bytes of the tag and the size itself, so it is the
        // 44-byte header less 8, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float v = Math.Clamp(clip.Samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short; Read divides by 32768, so a full-scale 1
            // comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return file;
    }

    /// <exception cref="InvalidDataException">The bytes are not a WAVE file of a supported encoding.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"sound \"{name}\" is not a WAVE file");
        }
        ushort format = 0;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        ReadOnlySpan<byte> samples = default;
        // Kept apart from the span's length so that an empty data chunk still gives a clip with no
        // samples instead of an error.
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            int start = pos + 8;
            // A size above int.MaxValue reads as negative and is likewise taken to run to the end
            // of the file.
            if (size < 0 || start + size > data.Length)
            {
                // A data chunk cut short still plays what is there.
                size = data.Length - start;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[start..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(start + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(start + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(start + 14)..]);
                // The extensible form holds the real encoding in the first two bytes of its
                // sub-format, at offset 24, hence the minimum of 26 bytes.
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(start + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(start, size);
                haveData = true;
            }
            // Chunks are padded to even length: a 5-byte chunk starting at 20 puts the next header
            // at 26, not 25.
            pos = start + size + (size & 1);
        }
        if (!haveData || channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException($"sound \"{name}\" has no format or no data chunk");
        }
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == FormatFloat && bits == 32;
        if (!pcm && !flt)
        {
            throw new InvalidDataException($"sound \"{name}\": encoding {format} with {bits} bits is not supported (use PCM or 32-bit float)");
        }
        int width = bits / 8;
        // Integer division drops a trailing partial frame: 11 bytes of 16-bit stereo make 5
        // samples, cut to 4.
        int count = samples.Length / width / channels * channels;
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> b = samples.Slice(i * width, width);
            // Eight-bit PCM is unsigned with silence at 128, while the wider widths are signed.
            // For 24 bits, shifting up and back down by 8 extends the sign, so FF FF FF becomes
            // -1.
            result[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(b) : bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return new AudioClip(name, result, channels, rate);
    }
}
