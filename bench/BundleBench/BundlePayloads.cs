using System.Buffers.Binary;
using System.Text;
using Engine.Bundles;

namespace BundleBench;

/// <summary>
/// Reads the asset payloads out of a bundle file, so the direct read can be given exactly the bytes the
/// bundle stores. Follows the bundle file layout of format version 1 (32-byte header, then name,
/// dependencies, index and payloads).
/// </summary>
internal static class BundlePayloads
{
    public static List<(string Name, BundleAssetKind Kind, byte[] Payload)> Read(byte[] file, string where)
    {
        if (file.Length < 32 || !file.AsSpan(0, 4).SequenceEqual("BWBN"u8))
        {
            throw new InvalidDataException($"{where}: not a bundle file");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != 1)
        {
            throw new InvalidDataException($"{where}: bundle format version {version}; this benchmark reads version 1 (update {nameof(BundlePayloads)})");
        }
        using var reader = new BinaryReader(new MemoryStream(file, 32, file.Length - 32, false), Encoding.UTF8);
        reader.ReadString();
        int dependencies = reader.Read7BitEncodedInt();
        for (int i = 0; i < dependencies; i++)
        {
            reader.ReadString();
        }
        int count = reader.Read7BitEncodedInt();
        var index = new (string Name, BundleAssetKind Kind, int Length)[count];
        for (int i = 0; i < count; i++)
        {
            index[i] = (reader.ReadString(), (BundleAssetKind)reader.ReadByte(), reader.Read7BitEncodedInt());
        }
        var payloads = new List<(string, BundleAssetKind, byte[])>(count);
        foreach (var entry in index)
        {
            byte[] payload = reader.ReadBytes(entry.Length);
            if (payload.Length != entry.Length)
            {
                throw new InvalidDataException($"{where}: asset \"{entry.Name}\" is cut short");
            }
            payloads.Add((entry.Name, entry.Kind, payload));
        }
        return payloads;
    }
}
