/*
 * Encodes an RGBA buffer as a PNG in memory, then puts it at the target path with one move. Write
 * emits the signature, header, a single compressed image chunk and the end marker, in that order.
 * WriteChunk frames each chunk and checksums it through Update and a table built once, at type
 * initialisation.
 */
using System.IO.Compression;

namespace Engine.Tests.Typography;

/// <summary>A minimal PNG encoder (8-bit RGBA, no filtering) for debug images written by tests.</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Writes RGBA pixels, rows top to bottom, to <paramref name="path"/>.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type RGBA
        WriteChunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must
            // close before raw.ToArray() is read.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes that follow are
                    // unfiltered.
                    zlib.WriteByte(0);
                    zlib.Write(rgba, y * width * 4, width * 4);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", Array.Empty<byte>());
        // Writing beside the target and then moving means a failed write leaves no half-written
        // image at path.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, file.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        stream.Write(length);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers type and data but not the length, so the empty IEND chunk still has
        // one.
        uint crc = 0xFFFFFFFF;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFF);
        stream.Write(crcBytes);
    }

    private static uint Update(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Example: n = 128 shifts down to 1 in seven steps, and the eighth gives
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
