using System.Globalization;
using System.Text;
using Engine.Services;

namespace Engine.Logging;

/// <summary>
/// Appends log lines to a UTF-8 text file, flushing after every line so a crash loses nothing. When the file
/// reaches a size it is rotated: "name.log" becomes "name.log.1", the older ones move up by one, and only
/// the configured number of old files is kept.
/// </summary>
/// <remarks>
/// Inside the writable data folder the file is never written through a symbolic link: links on the way to it
/// and at its name are removed before it is opened (see <see cref="LinkGuard"/>). A write that fails (a full
/// disk) stops the file log with one line on the console; the other sinks go on. Safe from any thread.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter _writer;
    private FileStream _stream;
    private bool _failed;

    /// <summary>Opens (or creates) the log file.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="maxBytes">Size at which the file is rotated; 0 never rotates.</param>
    /// <param name="keptFiles">How many rotated files are kept ("path.1" is the newest).</param>
    /// <exception cref="IOException">The file or its folder cannot be created or opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public FileLogSink(string path, long maxBytes = 0, int keptFiles = 2)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        AtomicFile.PrepareFolderOf(Path);
        Open();
    }

    public string Path { get; }

    /// <summary>Size at which the file is rotated; 0 never rotates.</summary>
    public long MaxBytes { get; }

    /// <summary>How many rotated files are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>The name of the <paramref name="index"/>-th rotated file (1 is the newest).</summary>
    public string RotatedPath(int index) => Path + "." + index.ToString(CultureInfo.InvariantCulture);

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_failed || _writer == null)
            {
                return;
            }
            try
            {
                _writer.WriteLine(ConsoleLogSink.Format(entry));
                if (MaxBytes > 0 && _stream.Length >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                Console.Error.WriteLine($"the log file {Path} cannot be written any more ({ex.Message}); logging goes on without it");
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseWriter();
        }
    }

    private void Open()
    {
        LinkGuard.RemoveLinkIfGuarded(Path);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(_stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        CloseWriter();
        if (KeptFiles == 0)
        {
            File.Delete(Path);
        }
        else
        {
            // Renames move the entries themselves, links included, so nothing is written through one.
            File.Delete(RotatedPath(KeptFiles));
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                if (File.Exists(RotatedPath(i)) || LinkGuard.IsLink(RotatedPath(i)))
                {
                    File.Move(RotatedPath(i), RotatedPath(i + 1), overwrite: true);
                }
            }
            File.Move(Path, RotatedPath(1), overwrite: true);
        }
        Open();
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The last buffered line is lost with the file; the writer is closed either way.
        }
        _writer = null;
        _stream = null;
    }
}
