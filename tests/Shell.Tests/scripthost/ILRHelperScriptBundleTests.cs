/*
 * Tests how HotFixBundleAuthoring packs the built script assembly and its symbols, with their
 * signatures, into bundles, and how ILRMgr loads the result in release mode. The load test authors
 * from the real repository, so it needs a built script there and a key in the default key folder.
 * The other tests use a FakeRepository whose assembly is just a byte pattern, which is enough
 * because they never load it as code. Author() turns that repository into bundle bytes and Read()
 * turns the bytes back into text assets. The load test writes static settings, so these tests
 * share the "Shell" collection, which xunit runs one at a time.
 */
using System.Text;
using Brindlewick.Content;
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Logging;
using Engine.Services;
using Shell.Tests.resources;

namespace Shell.Tests.scripthost;

/// <summary>The game script's bundles as the content authors them, and the script host loading them in release mode.</summary>
[Collection("Shell")]
public sealed class ILRHelperScriptBundleTests
{
    private static readonly string Repository = HotFixBundleAuthoring.FindRepository(AppContext.BaseDirectory);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAuthoredScriptBundlesLoadInReleaseModeTrustingTheKeyTheBuildWritesIntoTheSettings(bool debug)
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        var set = new BundleSet(GameBundles.CurrentRevision);
        new HotFixBundleAuthoring(Repository).Author(set);
        // The comparison covers order as well as names: the assembly bundle comes before the
        // symbols bundle. The names hold folders, which is why the loop creates the parent
        // directory first.
        Assert.Equal(new[] { "data/hotfix/hotfix_marrowfen.bytes.bundle", "data/hotfix/hotfix_marrowfen_pdb.bytes.bundle" }, set.Bundles.Select(b => b.Name));
        foreach (BundleSource bundle in set.Bundles)
        {
            byte[] bytes = bundle.Build();
            string path = Path.Combine(ws.StoreDir, bundle.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, bytes);
            // The manifest hash is not computed here but cut out of the built bundle itself, bytes
            // 16 to 31.
            ws.Manifest.Add(bundle.Name, Hash128.FromBytes(bytes.AsSpan(16, 16)), bundle.Dependencies);
            BundleLoader.bundleURL.Add(bundle.Name, "file:///" + path);
        }
        ws.WriteManifest(ws.StoreDir);
        // The manifest is fetched by URL like a bundle, under the platform name, so it needs an
        // entry of its own. The path is joined without a separator, so StoreDir has to end in one.
        BundleLoader.bundleURL.Add(BundleWorkspace.Platform, "file:///" + ws.StoreDir + BundleWorkspace.Platform);
        AppSetting.IsRelease = true;
        // The key the App's build writes into brindlewick.settings.json: the developer's per-user one.
        AppSetting.Settings.ScriptPublicKey = ScriptSigner.ReadPublicKey(ScriptSigner.DefaultKeyFolder);
        // Mode, trusted key and debug switch are all set before either manager is initialized,
        // because the load depends on them.
        Preferences.SetInt(ILRMgr.DebugPreference, debug ? 1 : 0);
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Assert.True(t.Headless.RunUntilComplete(Mgr.Assetbundle.Initialize()));
        Mgr.ILR = ILRMgr.Create();
        try
        {
            Task load = Mgr.ILR.Initialize();
            Assert.True(t.Headless.RunUntilComplete(load), "the script load did not finish");

            // RunUntilComplete only says that the task ended. A fault shows up here, with the
            // exception text as the failure message.
            Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
            // With the switch on, the load also opens a debug service on a fixed port. Failing to
            // start it, for instance because the port is taken, is tolerated; another error line
            // fails the test.
            Assert.Empty(t.Lines(LogLevel.Error).Where(l => !l.StartsWith("ILR调试服务启动失败", StringComparison.Ordinal)));
            Assert.DoesNotContain(t.Lines(LogLevel.Warning), l => l.StartsWith("script contract:", StringComparison.Ordinal));
            Assert.True(Mgr.ILR.IsScriptLoaded);
            // Assert.Single returns the only element, so this checks both that exactly one
            // assembly is loaded and that it has the expected name.
            Assert.Equal(AppSetting.HotFixName, Assert.Single(Mgr.ILR.appdomain.Assemblies).GetName().Name);
            Assert.NotNull(Mgr.ILR.HotFixMainUpdate);
            // The number is pinned: a change in the registered delegate adaptors shows up here and
            // has to be matched.
            Assert.Equal(3, Mgr.ILR.appdomain.Delegates.Adaptors.Count);
        }
        finally
        {
            // Runs after a failed assert too, so the domain is not left undisposed for the next
            // case. The null check covers a load that ended before a domain existed.
            Mgr.ILR.appdomain?.Dispose();
        }
    }

    [Fact]
    public void TheBundlesHoldTheBuiltFilesAndVerifyingSignaturesAndNeverThePrivateKey()
    {
        using var t = new ShellTestHost();
        using var repo = new FakeRepository();
        // Creates the key pair in the folder that Author() passes on, so authoring signs with this
        // same pair and its public key can verify the result below.
        ScriptKeyPair keys = ScriptSigner.LoadOrCreateKeyPair(repo.Keys);

        Dictionary<string, Dictionary<string, TextAsset>> first = Read(repo.Author());

        Assert.Equal(repo.Dll, first[HotFixBundleAuthoring.AssemblyBundle]["HotFix_Marrowfen"].Bytes);
        Assert.Equal(repo.Pdb, first[HotFixBundleAuthoring.SymbolsBundle]["HotFix_Marrowfen_pdb"].Bytes);
        Assert.True(ScriptSigner.Verify(keys.PublicKey, repo.Dll, first[HotFixBundleAuthoring.AssemblyBundle]["HotFix_Marrowfen_sig"].Text));
        Assert.True(ScriptSigner.Verify(keys.PublicKey, repo.Pdb, first[HotFixBundleAuthoring.SymbolsBundle]["HotFix_Marrowfen_pdb_sig"].Text));
        // Element 0 of the split PEM is its BEGIN line and element 1 the first line of the base64
        // body. Searching for the body finds a leaked key even when its header is absent.
        string privateBody = keys.PrivateKeyPem.Split('\n')[1].Trim();
        foreach (byte[] bundle in repo.Author().Values)
        {
            // Latin1 maps each byte to one character, so ASCII text inside binary data stays
            // searchable and no byte is rejected.
            string text = Encoding.Latin1.GetString(bundle);
            Assert.DoesNotContain("PRIVATE KEY", text, StringComparison.Ordinal);
            Assert.DoesNotContain(privateBody, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AVerifyingSignatureBesideTheBuiltScriptIsReusedSoTheBundleDoesNotChange()
    {
        using var t = new ShellTestHost();
        using var repo = new FakeRepository();
        ScriptKeyPair keys = ScriptSigner.LoadOrCreateKeyPair(repo.Keys);
        // The signature covers the right bytes but comes from a fresh key pair, so the key is the
        // only thing wrong with it.
        string stale = ScriptSigner.Sign(ScriptSigner.GenerateKeyPair().PrivateKeyPem, repo.Dll);
        File.WriteAllText(Path.Combine(repo.Release, ScriptFileNames.AssemblySignatureFile), stale);

        // A signature by another key is not reused.
        Assert.NotEqual(stale, Read(repo.Author())[HotFixBundleAuthoring.AssemblyBundle]["HotFix_Marrowfen_sig"].Text);

        ScriptSigner.SignFile(keys.PrivateKeyPem, Path.Combine(repo.Release, ScriptFileNames.AssemblyFile));
        ScriptSigner.SignFile(keys.PrivateKeyPem, Path.Combine(repo.Release, ScriptFileNames.SymbolsFile));
        // ECDSA signatures are normally randomised, so signing again on each run would change the
        // bundle bytes. Two equal runs therefore show that the signature files were reused.
        Dictionary<string, byte[]> once = repo.Author();
        Dictionary<string, byte[]> again = repo.Author();

        Assert.Equal(once, again);
        Assert.Equal(File.ReadAllText(Path.Combine(repo.Release, ScriptFileNames.AssemblySignatureFile)).Trim(),
            Read(once)[HotFixBundleAuthoring.AssemblyBundle]["HotFix_Marrowfen_sig"].Text);
    }

    [Fact]
    public void TheNewerOfTheReleaseOutputAndTheDevelopmentFolderIsPacked()
    {
        using var t = new ShellTestHost();
        using var repo = new FakeRepository();
        byte[] newer = { 9, 9, 9 };
        repo.WriteBuilt(repo.Development, newer, new byte[] { 8 });
        // The Release file is set five minutes back because two writes in quick succession could
        // carry the same time and leave no clear newer file.
        File.SetLastWriteTimeUtc(Path.Combine(repo.Release, ScriptFileNames.AssemblyFile), DateTime.UtcNow.AddMinutes(-5));

        Assert.Equal(newer, Read(repo.Author())[HotFixBundleAuthoring.AssemblyBundle]["HotFix_Marrowfen"].Bytes);
    }

    [Fact]
    public void ARepositoryWhoseScriptIsNotBuiltIsAnErrorNamingTheBuildCommandAndOtherRootsGetNoScript()
    {
        using var repo = new FakeRepository(built: false);
        var set = new BundleSet(1);

        var ex = Assert.Throws<ContentException>(() => new HotFixBundleAuthoring(repo.Root).Author(set));

        Assert.Contains("the game script is not built", ex.Message);
        Assert.Contains("dotnet build script/HotFix_Marrowfen -c Release", ex.Message);
        // Without the project file the folder no longer counts as a script repository, so Author
        // adds nothing instead of throwing. As the set is the same one, its emptiness also shows
        // that the failed attempt left no bundle behind.
        File.Delete(Path.Combine(repo.Root, HotFixBundleAuthoring.ScriptProject));
        new HotFixBundleAuthoring(repo.Root).Author(set);
        Assert.Empty(set.Bundles);
    }

    /// <summary>Opens built bundles and reads each one's text assets by name (the bundles are closed again).</summary>
    private static Dictionary<string, Dictionary<string, TextAsset>> Read(Dictionary<string, byte[]> bundles)
    {
        var result = new Dictionary<string, Dictionary<string, TextAsset>>();
        foreach ((string name, byte[] bytes) in bundles)
        {
            Bundle bundle = Bundle.LoadFromMemory(bytes);
            try
            {
                // The assets are used after the bundle is unloaded, so their bytes and text must
                // stay readable after that.
                result[name] = bundle.GetAllAssetNames().ToDictionary(a => a, a => bundle.LoadAsset<TextAsset>(a));
            }
            finally
            {
                bundle.Unload(true);
            }
        }
        return result;
    }

    /// <summary>A repository in a temporary folder with the script project and a (made-up) Release build of it.</summary>
    private sealed class FakeRepository : IDisposable
    {
        public FakeRepository(bool built = true)
        {
            Root = Path.Combine(Path.GetTempPath(), "bw-hotfix-" + Guid.NewGuid().ToString("N"));
            Release = Path.Combine(Root, HotFixBundleAuthoring.ReleaseOutput);
            Development = Path.Combine(Root, HotFixBundleAuthoring.DevelopmentFolder);
            // The keys live under the temporary root, so they are deleted together with it.
            Keys = Path.Combine(Root, "artifacts", "keys");
            string project = Path.Combine(Root, HotFixBundleAuthoring.ScriptProject);
            Directory.CreateDirectory(Path.GetDirectoryName(project));
            File.WriteAllText(project, "<Project />");
            if (built)
            {
                // Dll and Pdb are already filled here, because C# runs property initializers
                // before the constructor body.
                WriteBuilt(Release, Dll, Pdb);
            }
        }

        public string Root { get; }

        public string Release { get; }

        public string Development { get; }

        public string Keys { get; }

        /// <summary>
        /// The cast keeps the low eight bits, so the pattern wraps: i = 37 gives 259, stored as 3.
        /// </summary>
        public byte[] Dll { get; } = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();

        public byte[] Pdb { get; } = Enumerable.Range(0, 120).Select(i => (byte)(i * 3 + 1)).ToArray();

        public void WriteBuilt(string folder, byte[] dll, byte[] pdb)
        {
            Directory.CreateDirectory(folder);
            // No signature file is written, so authoring has to sign by itself unless a test puts
            // a signature beside the files.
            File.WriteAllBytes(Path.Combine(folder, ScriptFileNames.AssemblyFile), dll);
            File.WriteAllBytes(Path.Combine(folder, ScriptFileNames.SymbolsFile), pdb);
        }

        /// <summary>Authors the script bundles from this repository and builds them: bundle name to bytes.</summary>
        public Dictionary<string, byte[]> Author()
        {
            // A new set for each call keeps repeated calls independent, which the comparison of
            // two runs needs.
            var set = new BundleSet(1);
            new HotFixBundleAuthoring(Root, Keys).Author(set);
            return set.Bundles.ToDictionary(b => b.Name, b => b.Build());
        }

        public void Dispose()
        {
            try
            {
                // Cleanup is best effort: a file still in use, or a folder already gone, must not
                // turn a passed test into a failed one.
                Directory.Delete(Root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
