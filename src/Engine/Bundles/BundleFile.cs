using System.Buffers.Binary;
using System.Text;

namespace Engine.Bundles;

/// <summary>
/// The parsed bytes of one bundle file: name, content hash, dependencies and the asset index over the payload.
/// </summary>
/// <remarks>
/// Layout: a 32-byte header — magic "BWBN", format version (u16), two zero bytes, the whole file's
/// length (i64), the content hash (the MD5 digest of every byte after the header) — then the body:
/// the bundle name, the dependency names, the asset index (name, kind, payload length per asset, in
/// name order) and the payloads in index order. Integers are little-endian; strings are UTF-8 with a
/// 7-bit encoded length. Parsing checks the length and the hash, so a truncated or damaged file is
/// never taken for a bundle.
/// </remarks>
internal sealed class BundleFile
{
    public const int HeaderSize = 32;
    public const ushort FormatVersion = 1;
    public static ReadOnlySpan<byte> Magic => "BWBN"u8;

    private BundleFile(string name, Hash128 hash, string[] dependencies, Entry[] entries, byte[] data)
    {
        Name = name;
        Hash = hash;
        Dependencies = dependencies;
        Entries = entries;
        Data = data;
    }

    public string Name { get; }

    public Hash128 Hash { get; }

    public string[] Dependencies { get; }

    public Entry[] Entries { get; }

    /// <summary>The whole file; entries point into it.</summary>
    public byte[] Data { get; }

    public long Length => Data.LongLength;

    public ReadOnlyMemory<byte> Payload(Entry entry) => Data.AsMemory(entry.Offset, entry.Length);

    /// <summary>Parses and checks a bundle file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, undamaged bundle of a known version.</exception>
    public static BundleFile Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < HeaderSize || !data.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a bundle file (no bundle header)");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(4));
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"bundle format version {version} is not supported (this reader knows version {FormatVersion})");
        }
        long length = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(8));
        if (length != data.LongLength)
        {
            throw new InvalidDataException($"bundle file is {data.LongLength} bytes long, its header says {length}");
        }
        Hash128 stored = Hash128.FromBytes(data.AsSpan(16, 16));
        Hash128 actual = Hash128.Compute(data.AsSpan(HeaderSize));
        if (stored != actual)
        {
            throw new InvalidDataException($"bundle content hash is {actual}, its header says {stored} (the file is damaged)");
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(data, HeaderSize, data.Length - HeaderSize, false), Encoding.UTF8);
            string name = reader.ReadString();
            int dependencyCount = reader.Read7BitEncodedInt();
            var dependencies = new string[dependencyCount];
            for (int i = 0; i < dependencyCount; i++)
            {
                dependencies[i] = reader.ReadString();
            }
            int assetCount = reader.Read7BitEncodedInt();
            var index = new (string Name, BundleAssetKind Kind, int Length)[assetCount];
            for (int i = 0; i < assetCount; i++)
            {
                index[i] = (reader.ReadString(), (BundleAssetKind)reader.ReadByte(), reader.Read7BitEncodedInt());
            }
            long offset = HeaderSize + reader.BaseStream.Position;
            var entries = new Entry[assetCount];
            for (int i = 0; i < assetCount; i++)
            {
                if (index[i].Length < 0 || offset + index[i].Length > data.LongLength)
                {
                    throw new InvalidDataException($"asset \"{index[i].Name}\" runs past the end of the bundle");
                }
                entries[i] = new Entry(index[i].Name, index[i].Kind, (int)offset, index[i].Length);
                offset += index[i].Length;
            }
            if (offset != data.LongLength)
            {
                throw new InvalidDataException($"bundle \"{name}\" has {data.LongLength - offset} stray bytes after its assets");
            }
            return new BundleFile(name, stored, dependencies, entries, data);
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException("bundle index is cut short", ex);
        }
        catch (FormatException ex)
        {
            throw new InvalidDataException($"bundle index is malformed: {ex.Message}", ex);
        }
    }

    /// <summary>Writes a bundle file; the entries must already be in their final (name) order.</summary>
    public static byte[] Write(string name, IReadOnlyList<string> dependencies, IReadOnlyList<(string Name, BundleAssetKind Kind, byte[] Payload)> assets)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(name);
            writer.Write7BitEncodedInt(dependencies.Count);
            foreach (string dependency in dependencies)
            {
                writer.Write(dependency);
            }
            writer.Write7BitEncodedInt(assets.Count);
            foreach (var asset in assets)
            {
                writer.Write(asset.Name);
                writer.Write((byte)asset.Kind);
                writer.Write7BitEncodedInt(asset.Payload.Length);
            }
            foreach (var asset in assets)
            {
                writer.Write(asset.Payload);
            }
        }
        byte[] bodyBytes = body.ToArray();
        byte[] file = new byte[HeaderSize + bodyBytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(8), file.LongLength);
        Hash128.Compute(bodyBytes).WriteTo(file.AsSpan(16, 16));
        bodyBytes.CopyTo(file, HeaderSize);
        return file;
    }

    public readonly record struct Entry(string Name, BundleAssetKind Kind, int Offset, int Length);
}
