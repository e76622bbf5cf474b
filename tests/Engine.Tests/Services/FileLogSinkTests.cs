/*
 * Runs FileLogSink against real files under a temporary data folder: rotation by size, appending
 * across runs, links in the way and a full disk. The constructor sets the data folder on the host
 * first, because links are removed only within it. Most tests close the sink before they read the
 * log, so that what they check has been written out.
 */
using Brindlewick.Tests.Shared;
using Engine.Logging;
using Engine.Loop;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>The log file: rotated at its size with a fixed number of old files, never written through a link.</summary>
[Collection("Engine")]
public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly HeadlessHost _headless = new();

    public FileLogSinkTests()
    {
        _headless.Host.Service<ApplicationConfig>().PersistentDataPath = _root.File("data");
    }

    private string LogPath => Path.Combine(_root.File("data"), "Logs", "brindlewick.log");

    public void Dispose()
    {
        _headless.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Each message has 90 characters, and the zero-padded number lets a test tell which lines a
    /// file holds.
    /// </summary>
    private static LogEntry Line(int i) => new(DateTime.Now, LogLevel.Info, $"line {i:0000} " + new string('x', 80), null);

    [Fact]
    public void TheFileIsRotatedAtItsSizeAndOnlyTheKeptFilesStay()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 4096, keptFiles: 2))
        {
            // 500 lines make at least 45,000 bytes, far more than three files of 4096 can hold, so
            // the oldest lines must be dropped.
            for (int i = 0; i < 500; i++)
            {
                sink.Write(Line(i));
            }
        }

        string folder = Path.GetDirectoryName(LogPath);
        string[] files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "brindlewick.log", "brindlewick.log.1", "brindlewick.log.2" }, files);
        // The extra 200 bytes allow for the line that carries a file past its limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(folder, f)).Length, 0, 4096 + 200));
        // Takes the number from a file's first line, which is enough to order the files by age.
        int First(string file) => int.Parse(System.Text.RegularExpressions.Regex.Match(File.ReadLines(file).First(), @"line (\d+)").Groups[1].Value);
        Assert.True(First(LogPath + ".2") < First(LogPath + ".1") && First(LogPath + ".1") < First(LogPath), "older lines are in the higher-numbered files");
        Assert.Contains("line 0499", File.ReadAllText(LogPath));
        Assert.DoesNotContain("line 0000", string.Concat(files.Select(f => File.ReadAllText(Path.Combine(folder, f)))));
    }

    [Fact]
    public void WithoutASizeTheFileIsAppendedToAcrossRuns()
    {
        // No maxBytes is given, so the second sink must continue the file and neither rotate nor
        // truncate it.
        using (var first = new FileLogSink(LogPath))
        {
            first.Write(Line(1));
        }
        using (var second = new FileLogSink(LogPath))
        {
            second.Write(Line(2));
        }

        Assert.Equal(2, File.ReadAllLines(LogPath).Length);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void ALinkAtTheLogFileOrItsFolderIsRemovedAndItsTargetLeftAlone(string where)
    {
        string outside = _root.File("outside");
        Directory.CreateDirectory(outside);
        string victim = Path.Combine(outside, "victim.log");
        File.WriteAllText(victim, "not the log");
        if (where == "file")
        {
            // The Logs folder has to be real here, so that the log file is the sole link.
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath));
            File.CreateSymbolicLink(LogPath, victim);
        }
        else
        {
            // Here the Logs folder is the link, so just its parent is created.
            Directory.CreateDirectory(_root.File("data"));
            Directory.CreateSymbolicLink(Path.GetDirectoryName(LogPath), outside);
        }

        using (var sink = new FileLogSink(LogPath, 4096))
        {
            sink.Write(Line(7));
        }

        Assert.Equal("not the log", File.ReadAllText(victim));
        // A log written through the folder link would show up as a second file.
        Assert.Single(Directory.GetFiles(outside));
        Assert.False(LinkGuard.IsLink(LogPath) || LinkGuard.IsLink(Path.GetDirectoryName(LogPath)));
        Assert.Contains("line 0007", File.ReadAllText(LogPath));
    }

    [TmpfsFact]
    public void AFullDiskStopsTheFileLogWithoutFailingTheWriter()
    {
        using Tmpfs disk = Tmpfs.Mount(Path.GetDirectoryName(LogPath), 16);
        // Opened while there is still room, so the failure strikes during writing. Being declared
        // after the disk, the sink is also closed before the disk is released.
        using var sink = new FileLogSink(LogPath);
        disk.Fill();

        // 200 lines of 90 characters come to 18,000 bytes, more than the 16,384 checked below, so
        // they could not all have been written. The loop finishing shows that Write does not
        // throw.
        for (int i = 0; i < 200; i++)
        {
            sink.Write(Line(i));
        }

        Assert.True(new FileInfo(LogPath).Length < 16 * 1024);
    }
}
