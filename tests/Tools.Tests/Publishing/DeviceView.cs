using System.Text;
using Brindlewick.Tools.Bundler.Publishing;
using CSF;

namespace Tools.Tests.Publishing;

/// <summary>
/// What a device reads from a published folder at one moment, as the version check reads it: the record, the
/// list its resource URL names, then the files of that list.
/// </summary>
internal static class DeviceView
{
    /// <summary>
    /// What a device starting its update now would do. With <paramref name="publicKey"/> the signatures are real
    /// ones (the Bundler's) checked against that key, as the app checks them; without, the stand-ins of <see cref="BuiltFolder"/>.
    /// </summary>
    public static DeviceOutcome Fresh(string root, string platform, string publicKey = null)
    {
        byte[] record = ServerFolderReader.ReadOptional(root, BuiltFolder.RecordPath);
        if (record == null)
        {
            return DeviceOutcome.Retry("no version record");
        }
        if (!SignatureHolds(root, BuiltFolder.RecordPath, record, publicKey))
        {
            return DeviceOutcome.Retry("the version record's signature does not match");
        }
        VersionInfo chosen = VersionRecord.SelectForPlatform(VersionRecord.Parse(Encoding.UTF8.GetString(record)), platform);
        if (chosen == null)
        {
            return DeviceOutcome.Broken($"no record for {platform}");
        }
        string folder = ServerFolderReader.FolderOf(chosen.ResURL);
        ResourceList list = ServerFolderReader.ReadList(root, folder);
        if (list == null)
        {
            return DeviceOutcome.Broken($"the record names {folder}, which has no list");
        }
        if (!SignatureHolds(root, list.Path, list.Bytes, publicKey))
        {
            return DeviceOutcome.Broken($"the signature of {list.Path} does not match");
        }
        if (list.Version < chosen.ResVersion)
        {
            return DeviceOutcome.Broken($"{list.Path} is older than the record");
        }
        string missing = MissingFile(root, list);
        return missing == null ? DeviceOutcome.Installs(list.Version, list) : DeviceOutcome.Broken(missing);
    }

    /// <summary>Null when every file of a list read earlier is still published with its digest; else what is not.</summary>
    public static string MissingFile(string root, ResourceList list)
    {
        foreach (ABResFile entry in list.Entries.dicFileInfo.Values)
        {
            string path = PublishPaths.Full(root, PublishPaths.Join(list.Folder, entry.File));
            if (!File.Exists(path) || MD5Utils.MD5File(path, out _) != entry.MD5)
            {
                return $"{list.Folder}/{entry.File} is not there with the listed content";
            }
        }
        return null;
    }

    private static bool SignatureHolds(string root, string relative, byte[] bytes, string publicKey)
    {
        byte[] signature = ServerFolderReader.ReadOptional(root, relative + PublishPaths.SignatureSuffix);
        if (signature == null)
        {
            return !Signed(root);
        }
        return publicKey != null
            ? ScriptSigner.Verify(publicKey, bytes, Encoding.ASCII.GetString(signature))
            : signature.AsSpan().SequenceEqual(BuiltFolder.Sign(bytes));
    }

    /// <summary>A folder whose record has ever been signed requires signatures, as a device with signature checks on would.</summary>
    private static bool Signed(string root) => File.Exists(Path.Combine(root, BuiltFolder.RecordPath + PublishPaths.SignatureSuffix));
}
