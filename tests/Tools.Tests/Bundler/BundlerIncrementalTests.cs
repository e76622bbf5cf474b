/*
 * Builds the same root more than once with ContentBuilder and compares what the builds leave
 * behind. A test writes a small art file, builds, changes or deletes that file and builds again,
 * then compares byte snapshots of the export and out folders, or the counts and versions in
 * BuildReport. The order matters: each build takes its state from the files of the one before,
 * including the version record the next resource version is derived from.
 */
using Brindlewick.Tools.Bundler;
using CSF;

namespace Tools.Tests.Bundler;

/// <summary>
/// Rebuilding: nothing changes when nothing changed; a changed source changes its bundle, the lists and the
/// resource version (one up), and nothing else.
/// </summary>
[Collection("Bundler")]
public sealed class BundlerIncrementalTests : IDisposable
{
    private readonly string _root = BundlerFixture.NewRoot();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void SecondBuildIsByteIdenticalAndRewritesNothing()
    {
        string art = Path.Combine(_root, "art");
        BundlerFixture.WriteFile(Path.Combine(art, "UIAtlas", "ItemIcon", "Gift.png"), BundlerFixture.Png("#ff4060"));
        new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();
        var before = BundlerFixture.Snapshot(_root);
        // Stamping everything with an old time exposes a rewrite even when it puts back the same
        // bytes, which the snapshots alone would miss.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The walk covers the whole root, so the art and key files are stamped and checked along
        // with the outputs.
        foreach (string file in Directory.GetFiles(_root, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(file, old);
        }

        BuildReport second = new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();

        Assert.Equal(0, second.Written);
        Assert.Equal(0, second.Removed);
        var after = BundlerFixture.Snapshot(_root);
        // The same set of names is established first, so the lookup by key below cannot fail on a
        // missing file.
        Assert.Equal(before.Keys.OrderBy(k => k), after.Keys.OrderBy(k => k));
        Assert.All(before, pair => Assert.True(pair.Value.AsSpan().SequenceEqual(after[pair.Key]), pair.Key + " changed"));
        Assert.All(Directory.GetFiles(_root, "*", SearchOption.AllDirectories), f => Assert.Equal(old, File.GetLastWriteTimeUtc(f)));
    }

    [Fact]
    public void ChangedSourceChangesOnlyItsBundleTheManifestsAndTheLists()
    {
        string art = Path.Combine(_root, "art");
        string gift = Path.Combine(art, "UIAtlas", "ItemIcon", "Gift.png");
        BundlerFixture.WriteFile(gift, BundlerFixture.Png("#ff4060"));
        new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();
        var before = BundlerFixture.Snapshot(_root);

        // Only the colour differs; name, shape and size stay, so no other bundle has a reason to
        // change.
        BundlerFixture.WriteFile(gift, BundlerFixture.Png("#40ff60"));
        new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();
        var after = BundlerFixture.Snapshot(_root);

        string atlas = BundleNaming.SpriteAtlas("ItemIcon").Bundle;
        // Picks files that are new or whose bytes differ. It walks the second snapshot only, so a
        // file that vanished would not show up here.
        var changed = after.Where(p => !before.TryGetValue(p.Key, out byte[] old) || !old.AsSpan().SequenceEqual(p.Value))
            .Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal);
        // The loose file belongs to both the packaged and the current set; the preview shows the atlas.
        Assert.Equal(new[]
        {
            "export/Linux/Linux",
            "export/Linux/" + atlas,
            "out/content/StreamingAssets/Linux/ABFiles.txt",
            "out/content/StreamingAssets/Linux/Linux",
            "out/content/StreamingAssets/Linux/" + atlas,
            "out/screenshots/atlas-ItemIcon.png",
            "out/server/res/Linux/ABFiles.txt",
            "out/server/res/Linux/ABFiles.txt.sig",
            "out/server/res/Linux/Linux",
            "out/server/res/Linux/" + atlas,
            "out/server/v1.0.0/Version.txt",
            "out/server/v1.0.0/Version.txt.sig",
        }.OrderBy(k => k, StringComparer.Ordinal), changed);
        // Covers the other direction: no file of the first build may be missing after the second.
        Assert.Equal(before.Keys.OrderBy(k => k), after.Keys.OrderBy(k => k));

        var oldList = new ABResInfo(System.Text.Encoding.UTF8.GetString(before["out/server/res/Linux/ABFiles.txt"]), false);
        var newList = new ABResInfo(System.Text.Encoding.UTF8.GetString(after["out/server/res/Linux/ABFiles.txt"]), false);
        // The result is not sorted, so the expected names also follow the order of the list, with
        // the manifest bundle "Linux" before the atlas.
        var differing = newList.dicFileInfo.Values.Where(e => oldList.dicFileInfo[e.File].MD5 != e.MD5).Select(e => e.File);
        Assert.Equal(new[] { "Linux", atlas }, differing);
        // A data folder of the first build sees a newer version; the packaged set keeps its own.
        Assert.Equal((2, 3), (oldList.Version, newList.Version));
        Assert.Equal(3, VersionRecord.SelectForPlatform(VersionRecord.Parse(System.Text.Encoding.UTF8.GetString(after["out/server/v1.0.0/Version.txt"])), "Linux").ResVersion);
        // The packaged list starts with its version and a bar. It stays at 1 although the list
        // itself was rewritten with the atlas's new digest.
        Assert.StartsWith("1|", System.Text.Encoding.UTF8.GetString(after["out/content/StreamingAssets/Linux/ABFiles.txt"]));
    }

    [Fact]
    public void TheResourceVersionGoesUpOnlyWhenAServerFileChangesAndAnAskedOneIsKept()
    {
        string art = Path.Combine(_root, "art");
        string gift = Path.Combine(art, "UIAtlas", "ItemIcon", "Gift.png");
        BundlerFixture.WriteFile(gift, BundlerFixture.Png("#ff4060"));
        // Runs one build on the current art and returns the version it used. With no argument the
        // version is derived from the previous build; a number is passed on as the asked version.
        // Each call also checks that the log states the version with its reason.
        int Build(int? asked = null)
        {
            BuildOptions options = BundlerFixture.Options(_root, art);
            options.ResVersion = asked;
            var log = new StringWriter();
            BuildReport report = new ContentBuilder(options, log).Run();
            Assert.Contains($"resource version {report.ResVersion} ({report.VersionReason})", log.ToString());
            return report.ResVersion;
        }

        // The root holds no version record yet, so counting starts at the first version; the
        // unchanged rebuild that follows stays on the same number, 2.
        Assert.Equal(ResourceVersion.First, Build());
        Assert.Equal(2, Build());
        BundlerFixture.WriteFile(gift, BundlerFixture.Png("#40ff60"));
        Assert.Equal(3, Build());
        Assert.Equal(3, Build());
        // Removing a file is a change as well.
        File.Delete(gift);
        Assert.Equal(4, Build());
        // An asked version is taken as it is; the next derived one starts from it.
        Assert.Equal(9, Build(9));
        // Nothing changed since the build that was asked for 9, so the derived version stays at 9
        // and does not fall back to the earlier count.
        Assert.Equal(9, Build());
        // A version record that cannot be read starts again from the first version, with a reason.
        File.WriteAllText(Path.Combine(_root, "out", "server", "v1.0.0", "Version.txt"), "not json");
        // Built directly, as the helper returns only the number and the reason is needed here.
        BuildOptions broken = BundlerFixture.Options(_root, art);
        BuildReport report = new ContentBuilder(broken, null).Run();
        // The earlier 9 is gone with the record: the bundles and lists still on disk do not bring
        // it back.
        Assert.Equal(ResourceVersion.First, report.ResVersion);
        Assert.Contains("could not be read", report.VersionReason);
    }

    [Fact]
    public void RemovedSourceRemovesItsBundleFromEveryFolder()
    {
        string art = Path.Combine(_root, "art");
        BundlerFixture.WriteFile(Path.Combine(art, "Textures", "Extra", "Banner.png"), BundlerFixture.Png("#3080ff"));
        new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();
        string banner = BundleNaming.Texture("Extra/Banner").Bundle;
        // Proves the bundle was there, so that its absence later means it was removed.
        Assert.True(File.Exists(Path.Combine(_root, "export", "Linux", banner)));

        File.Delete(Path.Combine(art, "Textures", "Extra", "Banner.png"));
        BuildReport report = new ContentBuilder(BundlerFixture.Options(_root, art), null).Run();

        // One copy each in the export, the packaged set and the server folder.
        Assert.Equal(3, report.Removed);
        Assert.Empty(Directory.GetFiles(_root, Path.GetFileName(banner), SearchOption.AllDirectories));
        var list = new ABResInfo(File.ReadAllText(Path.Combine(_root, "out", "server", "res", "Linux", AppSetting.ABFiles)), false);
        Assert.False(list.dicFileInfo.ContainsKey(banner));
    }
}
