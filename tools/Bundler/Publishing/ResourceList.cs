using CSF;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>A resource list "ABFiles.txt" as a file of a server folder: its bytes, its signature and its entries.</summary>
public sealed class ResourceList
{
    public ResourceList(string folder, byte[] bytes, byte[] signature, ABResInfo entries)
    {
        Folder = folder;
        Bytes = bytes;
        Signature = signature;
        Entries = entries;
    }

    /// <summary>The folder holding the list, relative to the server folder.</summary>
    public string Folder { get; }

    public string Path => PublishPaths.Join(Folder, AppSetting.ABFiles);

    public byte[] Bytes { get; }

    /// <summary>The bytes of "ABFiles.txt.sig" beside it; null when it has none.</summary>
    public byte[] Signature { get; }

    public ABResInfo Entries { get; }

    public int Version => Entries.Version;
}
