using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// The file operations of a publish. Every file goes to a temporary file beside its target (".name.&lt;32 hex&gt;.tmp",
/// a hidden name the web server does not serve), is flushed to disk and then moved over the target.
/// </summary>
public static partial class PublishFiles
{
    /// <summary>Removes one file; a missing file is not an error.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Removes a folder with everything in it; a missing folder is not an error.</summary>
    public static void DeleteTree(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>True for the temporary files this tool and the build write (a leftover of a run that was killed).</summary>
    public static bool IsTemporary(string fileName) => TempName().IsMatch(fileName);

    public static string TempPathFor(string target) =>
        Path.Combine(Path.GetDirectoryName(target), $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");

    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/>, refusing it unless its digest is <paramref name="md5"/>.</summary>
    /// <exception cref="PublishException">The file's content is not what was planned (it changed since).</exception>
    public static void CopyVerified(string source, string target, string md5)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target));
        string temp = TempPathFor(target);
        try
        {
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920))
            using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
            {
                byte[] buffer = new byte[81920];
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    hash.AppendData(buffer, 0, read);
                    output.Write(buffer, 0, read);
                }
                output.Flush(flushToDisk: true);
                string actual = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (md5 != null && actual != md5)
                {
                    throw new PublishException($"{source} changed while it was being published (digest {actual}, expected {md5}); build again and publish again");
                }
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            Delete(temp);
        }
    }

    /// <summary>
    /// Puts a hard link to <paramref name="existing"/> at <paramref name="target"/>, so two resource versions share
    /// an unchanged file's storage; copies it (checking <paramref name="md5"/>) where the file system cannot link.
    /// Nothing ever writes into a published file, so the shared content cannot change under either name.
    /// </summary>
    /// <returns>True when a link was made, false when the file was copied.</returns>
    public static bool LinkOrCopy(string existing, string target, string md5)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target));
        if (!OperatingSystem.IsWindows())
        {
            string temp = TempPathFor(target);
            try
            {
                if (NativeLink(existing, temp) == 0)
                {
                    File.Move(temp, target, overwrite: true);
                    return true;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to link with: copy instead.
            }
            finally
            {
                Delete(temp);
            }
        }
        CopyVerified(existing, target, md5);
        return false;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="target"/>, creating its folder.</summary>
    public static void Write(string target, byte[] bytes) => Engine.Services.AtomicFile.WriteAllBytes(target, bytes);

    /// <summary>The digest of a file, or null when it is missing or its size is not <paramref name="size"/>.</summary>
    public static string DigestIfSized(string path, long size)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != size)
        {
            return null;
        }
        return CSF.MD5Utils.MD5File(path, out _);
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int NativeLink(string existing, string newPath);

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TempName();
}
