/*
 * Checks a full build of the sample content by reading its output back with the engine's own
 * bundle, atlas and scene types and with the resource list and version record parsers. SampleBuild
 * runs the build once for Linux and Android, and the tests share its folders: the export, the
 * server's set and the packaged set. The bundle name lists are the yardstick: Expected is
 * everything built, and ForPlayers is that without the bundles only the editor loads.
 * BundlerCommandTests counts on ForPlayers too, so a new sample bundle has to be added to Expected
 * for both classes to pass.
 */
using System.Text;
using Brindlewick.Content;
using Brindlewick.Tools.Bundler;
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Tools.Tests.Bundler;

/// <summary>One build of the sample content for two platforms, read back as the shell would read it.</summary>
[Collection("Bundler")]
public sealed class BundlerSampleBuildTests : IClassFixture<BundlerSampleBuildTests.SampleBuild>
{
    private readonly SampleBuild _build;

    /// <summary>
    /// xUnit passes the same SampleBuild to every test of the class, so tests may only read its
    /// folders; a write would change what the tests after it see.
    /// </summary>
    public BundlerSampleBuildTests(SampleBuild build)
    {
        _build = build;
    }

    /// <summary>The bundles only the map editor loads: in the project's export, never on the server or packaged.</summary>
    public static readonly string[] EditorOnlyBundles =
    [
        BundleNaming.Template(MapEditor.UIRoot.TemplatePath, "").Bundle,
        BundleNaming.Texture("MapEditor/Board").Bundle,
        BundleNaming.Texture("MapEditor/BoardArrows").Bundle,
    ];

    /// <summary>The battle scenes, which ship with no application (they are fetched when the editor or a battle asks).</summary>
    public static readonly string[] BattleSceneBundles = [.. BattleScenes.All.Select(s => BundleNaming.Template("Prefabs/scene/" + s, "").Bundle)];

    /// <summary>The bundles the shell and the map editor ask for, by the bundle manager's naming scheme.</summary>
    public static readonly string[] Expected =
    [
        BundleNaming.Template("UI/UIRoot", "").Bundle,
        BundleNaming.Template("UI/LoginUI", "").Bundle,
        BundleNaming.Template("UI/TipsUI", "").Bundle,
        BundleNaming.SpriteAtlas("ItemIcon").Bundle,
        BundleNaming.SpriteAtlas("WarUI").Bundle,
        BundleNaming.SpriteAtlas("Common").Bundle,
        BundleNaming.Texture("Hero/Face01").Bundle,
        BundleNaming.Texture("Hero/Face02").Bundle,
        BundleNaming.Texture("UI/LoginBg").Bundle,
        BundleNaming.Template("UI/Lobby/LobbyUI", "").Bundle,
        BundleNaming.Template("UI/Map/WorldMapUI", "").Bundle,
        BundleNaming.Template("UI/Board/BoardUI", "").Bundle,
        BundleNaming.Template("UI/Board/Gem", "").Bundle,
        BundleNaming.Template("UI/QuitUI", "").Bundle,
        BundleNaming.SpriteAtlas("GameUI").Bundle,
        BundleNaming.Texture("Lobby/Sky").Bundle,
        BundleNaming.Texture("Lobby/Emblem").Bundle,
        BundleNaming.Texture("Map/WorldMap").Bundle,
        BundleNaming.Texture("Map/Vista").Bundle,
        BundleNaming.Texture("Board/BoardBg").Bundle,
        .. SkeletonNames.Monsters.Select(m => BundleNaming.Asset("SkeletonAnimation/Enemy/" + m + "_SkeletonData.asset", null).Bundle),
        .. SkeletonNames.Heroes.Select(m => BundleNaming.Asset("SkeletonAnimation/Hero/" + m + "_SkeletonData.asset", null).Bundle),
        BundleNaming.Asset("Animation/Walker", null).Bundle,
        BundleNaming.Asset("Animation/Horse", null).Bundle,
        .. BattleSceneBundles,
        .. EditorOnlyBundles,
    ];

    /// <summary>What players get: every bundle but those only the editor loads.</summary>
    public static readonly string[] ForPlayers = [.. Expected.Except(EditorOnlyBundles)];


    /// <summary>
    /// The export is held against all expected bundles and the server folder against the players'
    /// share, for each platform. Existence is checked by name and surplus files by count, since
    /// neither check alone would catch both kinds of difference.
    /// </summary>
    [Theory]
    [InlineData("Linux")]
    [InlineData("Android")]
    public void EveryBundleAndTheManifestAreInTheExportAndAllButTheEditorsOnTheServer(string platform)
    {
        foreach ((string folder, string[] bundles) in new[] { (_build.Export(platform), Expected), (_build.Server(platform), ForPlayers) })
        {
            // The manifest bundle is named after the platform and lies beside the others, so it is
            // appended to the names to look for.
            foreach (string bundle in bundles.Append(platform))
            {
                Assert.True(File.Exists(Path.Combine(folder, bundle)), $"{bundle} missing in {folder}");
            }
            // The one added is the manifest bundle. Resource lists and their signatures are left
            // out of the count, as they are not bundles.
            Assert.Equal(bundles.Length + 1, Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Count(f => !f.EndsWith(AppSetting.ABFiles) && !f.EndsWith(AppSetting.ABFiles + ScriptFileNames.SignatureSuffix)));
        }
        // The server's manifest names only what the server holds.
        using var host = new HeadlessHost();
        BundleManifest served = Bundle.LoadFromFile(Path.Combine(_build.Server(platform), platform)).LoadAsset<BundleManifest>(BundleNames.ManifestAssetName);
        // The manifest is expected to return its names in ordinal order, so the expected names are
        // sorted the same way.
        Assert.Equal(ForPlayers.OrderBy(n => n, StringComparer.Ordinal), served.GetAllAssetBundles());
    }

    [Fact]
    public void ManifestListsEveryBundleWithItsHashAndDependencies()
    {
        using var host = new HeadlessHost();
        Bundle manifestBundle = Bundle.LoadFromFile(Path.Combine(_build.Export("Linux"), "Linux"));
        BundleManifest manifest = manifestBundle.LoadAsset<BundleManifest>(BundleNames.ManifestAssetName);

        Assert.Equal(Expected.OrderBy(n => n, StringComparer.Ordinal), manifest.GetAllAssetBundles());
        foreach (string name in Expected)
        {
            byte[] file = File.ReadAllBytes(Path.Combine(_build.Export("Linux"), name));
            // A bundle file carries its hash in bytes 16 to 31, and the manifest must repeat
            // exactly that value. If the header layout moves, this slice has to move with it.
            Assert.Equal(Hash128.FromBytes(file.AsSpan(16, 16)), manifest.GetAssetBundleHash(name));
        }
        // Both the names and their order are compared. LoginUI needs the login background and the
        // common atlas, while TipsUI needs the atlas only.
        Assert.Equal(new[] { SampleArtNames.LoginBg, SampleArtNames.Common }, manifest.GetDirectDependencies(BundleNaming.Template("UI/LoginUI", "").Bundle));
        Assert.Equal(new[] { SampleArtNames.Common }, manifest.GetDirectDependencies(BundleNaming.Template("UI/TipsUI", "").Bundle));
        Assert.Empty(manifest.GetDirectDependencies(BundleNaming.Template("UI/UIRoot", "").Bundle));
    }

    [Fact]
    public void EveryAssetLoadsBackWithItsReferences()
    {
        using var host = new HeadlessHost();
        // ToList opens every bundle before the first asset is loaded. References cross bundles,
        // LoginUI to the common atlas for one, and GetLoadedBundle below finds only what is
        // already open. A lazy query would also open the files anew each time it is walked.
        var bundles = Expected.Select(n => Bundle.LoadFromFile(Path.Combine(_build.Export("Linux"), n))).ToList();
        foreach (Bundle bundle in bundles)
        {
            string[] names = bundle.GetAllAssetNames();
            // Without this an empty bundle would pass, because a check over no names succeeds.
            Assert.NotEmpty(names);
            Assert.All(names, n => Assert.NotNull(bundle.LoadAsset(n)));
        }

        SpriteAtlas war = Bundle.GetLoadedBundle(BundleNaming.SpriteAtlas("WarUI").Bundle).LoadAsset<SpriteAtlas>("WarUI");
        // Twenty names: "1" to "12", three states and "effect_0" to "effect_4".
        var warNames = Enumerable.Range(1, 12).Select(k => k.ToString()).Concat(new[] { "State_Frozen", "State_Seal", "State_Bomb" })
            .Concat(Enumerable.Range(0, 5).Select(e => "effect_" + e));
        Assert.All(warNames, n => Assert.NotNull(war.GetSprite(n)));
        // The twenty names above and fifteen more, which are checked by their number alone. Adding
        // a sprite to this atlas means raising the count.
        Assert.Equal(35, war.SpriteCount);
        Assert.Equal("WarUI", war.Tag);
        SpriteAtlas items = Bundle.GetLoadedBundle(BundleNaming.SpriteAtlas("ItemIcon").Bundle).LoadAsset<SpriteAtlas>("ItemIcon");
        Assert.NotNull(items.GetSprite("Coin"));
        // Sprites are cut inside their page, and no two overlap.
        var rects = war.GetSprites().Select(s => s.Rect).ToList();
        // The far edges may equal the page size, so a sprite may touch the border of its page but
        // not cross it.
        Assert.All(war.GetSprites(), s => Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.XMax <= s.Texture.Width && s.Rect.YMax <= s.Texture.Height));
        // Starting j after i compares each pair once and no sprite with itself, 595 pairs for 35
        // sprites. The rectangles are compared without their texture, so the check relies on the
        // atlas having a single page.
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Overlaps(rects[j]), $"sprites {i} and {j} overlap");
            }
        }

        SceneObject root = Bundle.GetLoadedBundle(BundleNaming.Template("UI/UIRoot", "").Bundle).LoadAsset<SceneObject>("UIRoot");
        // Compared as a sequence, so the layers must be there in this order as well as by name.
        Assert.Equal(SampleScreenNames.Layers, root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.All(root.Transform.Children, c =>
        {
            // Anchors from zero to one with no offsets make each layer fill its parent at any
            // screen size.
            var rect = (RectTransform)c;
            Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.AnchorMin, rect.AnchorMax));
            Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        });

        SceneObject login = Bundle.GetLoadedBundle(BundleNaming.Template("UI/LoginUI", "").Bundle).LoadAsset<SceneObject>("LoginUI");
        Image button = login.Transform.Find("Panel/LoginBtn").SceneObject.GetComponent<Image>();
        Assert.Equal("Button", button.Sprite.Name);
        // The one-argument Vector4 constructor repeats its value, so the border must be equally
        // wide on all four sides.
        Assert.Equal(new System.Numerics.Vector4(UiSkinPainter.ButtonBorder), button.Sprite.Border);
        Assert.Equal(ImageType.Sliced, button.Type);
        Image background = login.Transform.Find("Bg").SceneObject.GetComponent<Image>();
        Assert.Equal(720, background.Sprite.Texture.Width);
    }

    [Fact]
    public void ResourceListsNameEveryFileWithItsDigestAndSize()
    {
        // A first build gives the server version 2 and the packaged set version 1.
        foreach ((string folder, bool streaming, int version) in new[] { (_build.Server("Linux"), false, 2), (_build.Packaged("Linux"), true, 1) })
        {
            var list = new ABResInfo(File.ReadAllText(Path.Combine(folder, AppSetting.ABFiles)), streaming);
            Assert.Equal(version, list.Version);
            // Collects the names as the list should spell them: relative, with forward slashes and
            // in ordinal order. The list and its signature are left out because the list names
            // neither.
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
                .Where(f => f != AppSetting.ABFiles && f != AppSetting.ABFiles + ScriptFileNames.SignatureSuffix).OrderBy(f => f, StringComparer.Ordinal).ToList();
            // The order counts here too, so an unsorted list fails even when it is complete.
            Assert.Equal(files, list.dicFileInfo.Keys);
            foreach (ABResFile entry in list.dicFileInfo.Values)
            {
                // Digest and size are worked out again from the file on disk, so an entry written
                // from other bytes than those shipped is found.
                string md5 = MD5Utils.MD5File(Path.Combine(folder, entry.File), out ulong size);
                Assert.Equal(md5, entry.MD5);
                Assert.Matches("^[0-9a-f]{32}$", entry.MD5);
                Assert.Equal(size, entry.Size);
                // Entries of a packaged list take the version of their list; those of a remote
                // list stay at 0.
                Assert.Equal(streaming ? version : 0, entry.Version);
            }
        }
        // The lists are the short form of the build tools: three fields a line, "\n" only.
        string raw = File.ReadAllText(Path.Combine(_build.Server("Linux"), AppSetting.ABFiles));
        Assert.DoesNotContain('\r', raw);
        // The closing line break is trimmed first, or the empty piece after it would count as a
        // line with one field. The first line is skipped because it is the header with the
        // version.
        Assert.All(raw.TrimEnd('\n').Split('\n').Skip(1), line => Assert.Equal(3, line.Split('|').Length));
    }

    [Fact]
    public void PackagedSetIsOlderAndSmallerSoAFirstStartFetchesOnlyWhatDiffers()
    {
        var remote = new ABResInfo(File.ReadAllText(Path.Combine(_build.Server("Linux"), AppSetting.ABFiles)), false);
        var packaged = new ABResInfo(File.ReadAllText(Path.Combine(_build.Packaged("Linux"), AppSetting.ABFiles)), true);
        Assert.True(remote.Version > packaged.Version);

        // A file is fetched when the packaged list lacks it or holds another digest for it. The
        // lookup comes first, as the packaged entry is only set when it succeeds.
        var fetched = remote.dicFileInfo.Values
            .Where(r => !packaged.dicFileInfo.TryGetValue(r.File, out ABResFile p) || p.MD5 != r.MD5)
            .Select(r => r.File).OrderBy(f => f, StringComparer.Ordinal);
        // "Linux" is the manifest bundle, which both sets hold with different content. The battle
        // scenes are in the list because they are not packaged at all.
        Assert.Equal(new[]
        {
            "Linux",
            BundleNaming.Texture("Hero/Face01").Bundle,
            BundleNaming.Texture("Hero/Face02").Bundle,
            BundleNaming.Template("UI/LoginUI", "").Bundle,
        }.Concat(BattleSceneBundles).OrderBy(f => f, StringComparer.Ordinal), fetched);
        // The query above starts from the remote list, so a file that is only packaged would go
        // unnoticed without this check.
        Assert.All(packaged.dicFileInfo.Keys, f => Assert.True(remote.dicFileInfo.ContainsKey(f), $"{f} is packaged but not on the server"));
    }

    [Fact]
    public void VersionRecordHasOneRecordPerPlatformPointingAtItsServerFolder()
    {
        List<VersionInfo> records = VersionRecord.Parse(File.ReadAllText(Path.Combine(_build.Root, "out", "server", "v1.0.0", AppSetting.VersionFile)));
        // The build is given Linux first, yet the record is expected to put Android first.
        Assert.Equal(new[] { "Android", "Linux" }, records.Select(r => r.Platform));
        // The lower-case name must still find the "Linux" record, so the lookup ignores case.
        VersionInfo linux = VersionRecord.SelectForPlatform(records, "linux");
        Assert.Equal(("1.0.0", 2, "http://127.0.0.1:10095/res/Linux/"), (linux.AppVersion, linux.ResVersion, linux.ResURL));
        Assert.False(linux.IsForcedUpdate);
        Assert.Equal(_build.Server("Linux"), Path.Combine(_build.Root, "out", "server", "res", "Linux"));
    }

    [Fact]
    public void AtlasPreviewsAreWritten()
    {
        foreach (string atlas in new[] { "ItemIcon", "WarUI", "Common" })
        {
            byte[] png = File.ReadAllBytes(Path.Combine(_build.Root, "out", "screenshots", $"atlas-{atlas}.png"));
            // Decoding proves that the preview is a readable image and not just a file with the
            // right name.
            Assert.True(Texture.Decode(atlas, png).Width >= 256);
        }
    }

    /// <summary>Builds the sample for Linux and Android into a temporary root once for the class.</summary>
    /// <summary>The version record and each remote list are signed with the build's key; the packaged list is not (it ships with the app).</summary>
    [Fact]
    public void TheVersionRecordAndEachRemoteListCarryASignatureOfTheBuildsKey()
    {
        // The root was empty before the build, so the key in this folder is the one the build
        // made.
        string publicKey = ScriptSigner.ReadPublicKey(Path.Combine(_build.Root, "keys"));
        string[] signed =
        {
            Path.Combine(_build.Root, "out", "server", "v1.0.0", AppSetting.VersionFile),
            Path.Combine(_build.Server("Linux"), AppSetting.ABFiles),
            Path.Combine(_build.Server("Android"), AppSetting.ABFiles),
        };
        foreach (string file in signed)
        {
            string signature = File.ReadAllText(file + ScriptFileNames.SignatureSuffix);
            // The signature covers the file's exact bytes, so even a changed line ending would
            // make it invalid.
            Assert.Equal(ScriptSignatureStatus.Valid, ScriptSigner.Check(publicKey, File.ReadAllBytes(file), signature));
            byte[] changed = File.ReadAllBytes(file);
            // Flips the lowest bit of the byte before the last, turning a "0" into a "1" for
            // example. The length stays the same, and only the copy in memory changes, so the
            // shared build is left intact.
            changed[^2] ^= 1;
            Assert.Equal(ScriptSignatureStatus.Mismatch, ScriptSigner.Check(publicKey, changed, signature));
        }
        Assert.False(File.Exists(Path.Combine(_build.Packaged("Linux"), AppSetting.ABFiles + ScriptFileNames.SignatureSuffix)));
    }

    /// <summary>
    /// The shared fixture: xUnit creates it before the first test of the class and disposes it
    /// after the last, so the costly two-platform build runs once. An exception in the constructor
    /// fails every test of the class.
    /// </summary>
    public sealed class SampleBuild : IDisposable
    {
        public SampleBuild()
        {
            Root = Path.Combine(Path.GetTempPath(), "bw-bundler-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
            var options = BundlerFixture.Options(Root);
            // Platforms are added to the options' own list. Tests that leave the list alone get a
            // build for Linux.
            options.Platforms.AddRange(new[] { "Linux", "Android" });
            var log = new StringWriter();
            Report = new ContentBuilder(options, log).Run();
            // Read only after Run has returned, so the text holds the whole log.
            Log = log.ToString();
        }

        public string Root { get; }

        public BuildReport Report { get; }

        public string Log { get; }

        public string Export(string platform) => Path.Combine(Root, "export", platform);

        /// <summary>
        /// Follows the path of the default resource URL, which ends in "/res/Linux/" for Linux.
        /// </summary>
        public string Server(string platform) => Path.Combine(Root, "out", "server", "res", platform);

        public string Packaged(string platform) => Path.Combine(Root, "out", "content", "StreamingAssets", platform);

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    private static class SampleArtNames
    {
        /// <summary>
        /// Worked out with BundleNaming like the expected lists, so a change of the naming scheme
        /// needs no edit here.
        /// </summary>
        public static readonly string Common = BundleNaming.SpriteAtlas("Common").Bundle;
        public static readonly string LoginBg = BundleNaming.Texture("UI/LoginBg").Bundle;
    }

    private static class SampleScreenNames
    {
        /// <summary>
        /// The order is part of the expectation, since the test compares it with the order of the
        /// root's children.
        /// </summary>
        public static readonly string[] Layers = { "UIBackground", "UIWindow", "UIPopup", "UITips" };
    }
}
