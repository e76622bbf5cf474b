using System.Diagnostics;

namespace Brindlewick.Tests.Shared;

/// <summary>
/// A small tmpfs mounted on a folder of its own, so that tests can meet a really full disk and a really
/// read-only folder (permissions alone stop nobody when the tests run as root). Mounting needs root (or
/// CAP_SYS_ADMIN); <see cref="IsAvailable"/> says whether this machine allows it.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    private static readonly Lazy<bool> Available = new(Probe);

    private Tmpfs(string path)
    {
        Path = path;
    }

    /// <summary>Whether a tmpfs can be mounted here.</summary>
    public static bool IsAvailable => Available.Value;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KB on <paramref name="path"/> (created when missing).</summary>
    public static Tmpfs Mount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        return new Tmpfs(path);
    }

    /// <summary>Makes the file system read-only (writes fail with EROFS, for root too).</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    /// <summary>Makes the file system writable again.</summary>
    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    /// <summary>Fills the file system up with one file, until writing fails for lack of space; returns that file.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(chunk);
            }
        }
        catch (IOException)
        {
            // Full.
        }
        return filler;
    }

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Path);
        }
        catch (InvalidOperationException)
        {
            // Left mounted: the temporary folder is small and named by the test.
        }
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bw-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using Tmpfs probe = Mount(path, 16);
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
        }
    }
}

/// <summary>A fact that needs <see cref="Tmpfs"/>: skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!Tmpfs.IsAvailable)
        {
            Skip = "mounting a small tmpfs needs root (CAP_SYS_ADMIN); the full-disk and read-only cases run where it is allowed";
        }
    }
}

/// <summary>A theory that needs <see cref="Tmpfs"/>: skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute()
    {
        if (!Tmpfs.IsAvailable)
        {
            Skip = "mounting a small tmpfs needs root (CAP_SYS_ADMIN); the full-disk and read-only cases run where it is allowed";
        }
    }
}
