/*
 * Checks how OutputFolder clears away files the current run did not write. The test lays out files
 * by hand, writes one of them through an OutputFolder, then calls RemoveStale and looks at what is
 * left.
 */
using Brindlewick.Tools.Bundler;

namespace Tools.Tests.Bundler;

public sealed class OutputFolderTests : IDisposable
{
    private readonly string _root = BundlerFixture.NewRoot();

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void BundlesNoLongerBuiltGoWithTheFoldersTheyLeaveEmptyAndNothingElse()
    {
        string folder = Path.Combine(_root, "server");
        BundlerFixture.WriteFile(Path.Combine(folder, "ui", "gone", "deep", "old.bundle"), [1]);
        BundlerFixture.WriteFile(Path.Combine(folder, "ui", "kept.bundle"), [2]);
        BundlerFixture.WriteFile(Path.Combine(folder, "notes", "stale.bundle"), [3]);
        BundlerFixture.WriteFile(Path.Combine(folder, "notes", "readme.txt"), [4]);
        Directory.CreateDirectory(Path.Combine(folder, "empty-before"));

        var output = new OutputFolder("server", folder);
        output.Write("ui/kept.bundle", [2]);
        output.RemoveStale(".bundle");

        // These are old.bundle and stale.bundle. The text file has another ending, and
        // "empty-before" was not emptied by the removal, so both stay.
        Assert.Equal(2, output.Removed);
        Assert.False(Directory.Exists(Path.Combine(folder, "ui", "gone")));
        Assert.True(File.Exists(Path.Combine(folder, "ui", "kept.bundle")));
        Assert.True(File.Exists(Path.Combine(folder, "notes", "readme.txt")));
        Assert.True(Directory.Exists(Path.Combine(folder, "empty-before")));

        // A new instance has no writes to its name, so kept.bundle is now stale as well.
        output = new OutputFolder("server", folder);
        output.RemoveStale(".bundle");
        Assert.False(Directory.Exists(Path.Combine(folder, "ui")));
        Assert.True(Directory.Exists(folder));
    }
}
