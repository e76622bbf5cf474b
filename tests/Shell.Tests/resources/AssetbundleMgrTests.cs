/*
 * Exercises AssetbundleMgr and the static BundleLoader beneath it, from name mapping to templates,
 * textures, materials and scenes. A typical test creates a ShellTestHost, then a BundleWorkspace
 * that writes real bundles to a temporary folder, then calls Initialize, which loads the manifest;
 * after that it requests assets and pumps headless frames until the tasks end. Settings, files and
 * the location table must be in place before Initialize. Many assertions read BundleLoader's own
 * tables between frames, so where a frame is run matters as much as what is loaded.
 */
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Logging;
using Engine.Objects;
using TestSupport;

namespace Shell.Tests.resources;

[Collection("Shell")]
public sealed class AssetbundleMgrTests
{
    /// <summary>
    /// Loads advance as frames run, so this pumps frames instead of blocking. GetResult then
    /// rethrows a load's own exception without an AggregateException around it.
    /// </summary>
    private static T Await<T>(ShellTestHost t, Task<T> task)
    {
        Assert.True(t.Headless.RunUntilComplete(task), "the load did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a task that has completed.</summary>
    private static T Done<T>(Task<T> task)
    {
        // Without this check GetResult would block the thread on an unfinished task, and with no
        // frames running the test would hang.
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    private static void Await(ShellTestHost t, Task task)
    {
        Assert.True(t.Headless.RunUntilComplete(task), "the load did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Publishes the manager through the static Mgr.Assetbundle and waits for the manifest. Release
    /// mode, location table entries and bundle files must be set up before this call.
    /// </summary>
    private static AssetbundleMgr Initialize(ShellTestHost t)
    {
        Mgr.Assetbundle = AssetbundleMgr.Create();
        Await(t, Mgr.Assetbundle.Initialize());
        return Mgr.Assetbundle;
    }

    /// <summary>
    /// The bundle path is lower-cased while the asset name keeps its case. A null or empty asset
    /// name falls back to the last path segment, so "UI/LoginUI" gives "LoginUI", whereas an
    /// explicit "ShopItem" is used as given.
    /// </summary>
    [Theory]
    [InlineData("Asset", "Data/Config", "MixedCase", "data/config.bundle", "MixedCase")]
    [InlineData("Template", "UI/LoginUI", "", "ui/loginui.template.bundle", "LoginUI")]
    [InlineData("Template", "UI/LoginUI", null, "ui/loginui.template.bundle", "LoginUI")]
    [InlineData("Template", "UI/Shop/ShopUI", "ShopItem", "ui/shop/shopui.template.bundle", "ShopItem")]
    [InlineData("Material", "UIButton", null, "materials/uibutton.material.bundle", "UIButton")]
    [InlineData("Texture", "Hero/Face01", null, "textures/hero/face01.png.bundle", "Face01")]
    [InlineData("SpriteAtlas", "ItemIcon", null, "uiatlas/itemicon.atlas.bundle", "ItemIcon")]
    [InlineData("Scene", "Maps/Battle", null, "scene/maps/battle.scene.bundle", "Battle")]
    public void ShortNamesMapToLowerCaseBundlesAndCaseKeptAssets(string call, string name, string asset, string bundle, string expectedAsset)
    {
        (string Bundle, string Asset) result = call switch
        {
            "Asset" => BundleNaming.Asset(name, asset),
            "Template" => BundleNaming.Template(name, asset),
            "Material" => BundleNaming.Material(name),
            "Texture" => BundleNaming.Texture(name),
            "SpriteAtlas" => BundleNaming.SpriteAtlas(name),
            _ => BundleNaming.Scene(name),
        };
        Assert.Equal((bundle, expectedAsset), result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BaseUrlIsEmptyInReleaseModeAndTheExportFolderOtherwise(bool release)
    {
        using var t = new ShellTestHost();
        AppSetting.IsRelease = release;
        AppSetting.Settings.PlatformName = "Android";
        // In release mode the base is empty because addresses come whole from the location table.
        // The code path on the next assertion is the same in both modes.
        string expected = release ? "" : "file://" + AppSetting.ExportResBaseDir + "Android/";
        Assert.Equal(expected, ResUtil.GetRelativePath());
        Assert.Equal(AppSetting.ILRCodeDir, ResUtil.GetLuaPath());
    }

    [Fact]
    public void DevelopmentModeLoadsATemplateAfterItsDependencyAndInstantiatesIt()
    {
        using var t = new ShellTestHost();
        // The workspace constructor changes the working directory, sets the platform name in
        // AppSetting and resets BundleLoader, so it comes after the host and before Initialize.
        // Being declared later, it is also disposed first.
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);

        Assert.NotNull(BundleLoader.Manifest);
        // Initialize leaves the loader logging errors alone, which is why no "Loading " line is
        // expected further down.
        Assert.Equal(LogMode.JustErrors, BundleLoader.m_LogMode);
        Assert.Equal("file://" + ws.ExportDir, BundleLoader.m_BaseDownloadingURL);
        SceneObject driver = SceneObject.Find(BundleLoader.DriverObjectName);
        Assert.True(driver.Scene.IsPersistent);
        Assert.NotNull(driver.GetComponent<BundleLoaderDriver>());

        SceneObject login = Await(t, mgr.LoadTemplate("UI/LoginUI", ""));

        Assert.Equal("LoginUI", login.Name);
        Assert.Same(t.Host.Scenes.ActiveScene, login.Scene);
        ResProbe probe = login.GetComponent<ResProbe>();
        Assert.Equal("login", probe.Label);
        // The picture lives in another bundle, so finding it here shows that the dependency was
        // open when the template was read.
        Assert.Equal("Face01", probe.Picture.Name);
        Assert.Equal(new[] { BundleWorkspace.Face }, BundleLoader.m_Dependencies[BundleWorkspace.Login]);
        Assert.True(BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Face));
        Assert.Empty(BundleLoader.m_PendingDownloads);
        Assert.DoesNotContain(t.Log, e => e.Message.StartsWith("Loading "));

        // Each call instantiates a new object, but both copies point to the same texture from the
        // open dependency.
        SceneObject second = Await(t, mgr.LoadTemplate("UI/LoginUI"));
        Assert.NotSame(login, second);
        Assert.Same(probe.Picture, second.GetComponent<ResProbe>().Picture);
        Assert.Empty(t.Lines(LogLevel.Error));
    }

    [Fact]
    public void MixedCaseBundleIsLowerCasedButTheAssetKeepsItsCase()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);

        Assert.Equal("[1,2,3]", Await(t, mgr.LoadAsset<TextAsset>("Data/Config", "MixedCase")).Text);
        // The upper-case bundle path still resolves, but "mixedcase" does not match the asset
        // "MixedCase". The result is a null and an error line, not an exception.
        Assert.Null(Await(t, mgr.LoadAsset<TextAsset>("DATA/config", "mixedcase")));
        Assert.Contains("加载资源失败:data/config.bundle  AssName:mixedcase", t.Lines(LogLevel.Error));
        // The count follows requests for the bundle, not assets found: the failed lookup raised it
        // from 1 to 2.
        Assert.Equal(2, BundleLoader.m_LoadedBundles[BundleWorkspace.Config].m_ReferencedCount);
    }

    [Fact]
    public void ASecondLoadFromAnOpenBundleStartsNoFetchAndTwoAtOnceShareOne()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);

        Task<Texture> a = mgr.LoadTexture("Hero/Face01");
        // No frame runs between the two requests, so the second finds the first one's download
        // still pending and joins it.
        Task<Texture> b = mgr.LoadTexture("Hero/Face01");
        Assert.Single(BundleLoader.m_PendingDownloads);
        Assert.Same(Await(t, a), Await(t, b));
        // Joining a pending download does not raise the count: two requests that shared one fetch
        // leave it at 1.
        Assert.Equal(1, BundleLoader.m_LoadedBundles[BundleWorkspace.Face].m_ReferencedCount);

        // With the bundle open, the request takes effect at once: before any frame runs, nothing
        // is queued and the count has gone from 1 to 2.
        Task<Texture> c = mgr.LoadTexture("Hero/Face01");
        Assert.Empty(BundleLoader.m_PendingDownloads);
        Assert.Equal(2, BundleLoader.m_LoadedBundles[BundleWorkspace.Face].m_ReferencedCount);
        Assert.Same(Await(t, a), Await(t, c));

        Material button = Await(t, mgr.LoadMaterial("UIButton"));
        Assert.Equal(Material.DefaultUiShader, button.Shader);
    }

    [Fact]
    public void AFailedDependencyEndsTheLoadWithItsErrorAndTheErrorIsPermanent()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);

        Task<SceneObject> template = mgr.LoadTemplate("UI/Broken");
        // Await would rethrow the failure here, so the task is run to its end and its exception
        // inspected instead.
        Assert.True(t.Headless.RunUntilComplete(template));
        // The asset came back as null and LoadTemplate had nothing to instantiate, hence the
        // exception. LoadAsset on the same bundle returns null instead, as shown below.
        Assert.IsType<ArgumentNullException>(template.Exception.InnerException);

        string[] errors = t.Lines(LogLevel.Error).ToArray();
        // The text after the colon gives the underlying reason, so only this prefix is compared.
        string failure = $"Failed downloading bundle {BundleWorkspace.Missing} from file://{ws.ExportDir}{BundleWorkspace.Missing}: ";
        Assert.StartsWith(failure, errors[0]);
        Assert.Equal("加载资源失败:ui/broken.template.bundle  AssName:Broken", errors[1]);
        Assert.Equal(errors[0], BundleLoader.GetDownloadingError(BundleWorkspace.Missing));

        // The count so far doubles as the index of the next error: after two errors, ElementAt(2)
        // is the first one written by the retry.
        int before = t.Lines(LogLevel.Error).Count();
        // "UI/Broken.template" maps to ui/broken.template.bundle, the same bundle LoadTemplate
        // used, but nothing is instantiated, so the outcome is a plain null.
        Task<SceneObject> again = mgr.LoadAsset<SceneObject>("UI/Broken.template", "Broken");
        // The recorded error answers for the missing bundle, so no new download starts, and a few
        // frames are enough for the load to end.
        Assert.Empty(BundleLoader.m_PendingDownloads);
        Assert.True(t.Headless.RunUntil(() => again.IsCompleted, maxFrames: 3));
        Assert.Null(Done(again));
        Assert.Equal(errors[0], t.Lines(LogLevel.Error).ElementAt(before));

        // Asking for the failed dependency itself gives the same quick null, not another attempt
        // at fetching it.
        Task<Texture> direct = mgr.LoadTexture("Missing");
        Assert.True(t.Headless.RunUntil(() => direct.IsCompleted, maxFrames: 3));
        Assert.Null(Done(direct));
    }

    [Fact]
    public void WithoutAManifestALoadWritesItsErrorAndEndsWithNothing()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        // Initialize is deliberately not called, so the loader has no manifest.
        Mgr.Assetbundle = AssetbundleMgr.Create();

        Task<Texture> texture = Mgr.Assetbundle.LoadTexture("Hero/Face01");
        // No frame has run yet. The load has to end inside the call, because an operation waiting
        // for a manifest would never finish.
        Assert.True(texture.IsCompleted);
        Assert.Null(Done(texture));
        Assert.Single(t.Lines(LogLevel.Error), l => l.Contains("manifest") && l.Contains(BundleWorkspace.Face));
        Assert.Empty(BundleLoader.m_PendingDownloads);
        Assert.Empty(BundleLoader.m_InProgressOperations);

        // A scene load with nothing to load still completes successfully, so success of the task
        // alone does not prove that the scene exists.
        Task scene = Mgr.Assetbundle.LoadScene("Battle", true, _ => { });
        Assert.True(scene.IsCompletedSuccessfully);
        Task<SceneObject> template = Mgr.Assetbundle.LoadTemplate("UI/LoginUI");
        // Exception is null on an unfinished task, so this line also shows that the template load
        // failed without a frame being run.
        Assert.IsType<ArgumentNullException>(template.Exception.InnerException);
    }

    [Fact]
    public void AMissingManifestBundleStillCompletesInitialisationAndLaterLoadsEnd()
    {
        using var t = new ShellTestHost();
        // AddStandard is left out, so the export folder is empty and even the manifest bundle is
        // missing.
        using var ws = new BundleWorkspace();
        AssetbundleMgr mgr = Initialize(t);

        Assert.Null(BundleLoader.Manifest);
        Assert.StartsWith($"Failed downloading bundle {BundleWorkspace.Platform} from file://{ws.ExportDir}{BundleWorkspace.Platform}: ", t.Lines(LogLevel.Error).First());
        Task<Texture> texture = mgr.LoadTexture("Hero/Face01");
        // A failed initialisation leaves the loader as if it had no manifest: later loads end at
        // once with null instead of waiting.
        Assert.True(texture.IsCompleted);
        Assert.Null(Done(texture));
    }

    [Fact]
    public void ReleaseModeOpensBundlesFromTheLocationTableAndABundleNotInItFailsUnread()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        // The bundles go to the store folder instead of the export folder, so they can be reached
        // through the location table and not through the development path.
        ws.AddStandard(ws.StoreDir);
        AppSetting.IsRelease = true;
        // The manifest bundle is not in ws.Files and has to be appended by name. Config is held
        // back on purpose to be the bundle without a location.
        foreach (string name in ws.Files.Keys.Append(BundleWorkspace.Platform).Where(n => n != BundleWorkspace.Config))
        {
            BundleLoader.bundleURL.Add(name, "file:///" + ws.StoreDir + name);
        }
        AssetbundleMgr mgr = Initialize(t);

        Assert.Equal("", BundleLoader.m_BaseDownloadingURL);
        SceneObject login = Await(t, mgr.LoadTemplate("UI/LoginUI"));
        Assert.Equal("Face01", login.GetComponent<ResProbe>().Picture.Name);

        // The bundle is right there under its bare name in the working folder: it must not be read from it.
        string working = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(ws.StoreDir);
            // Shows that the bare name resolves from this folder, so the null below cannot be put
            // down to a missing file.
            Assert.True(File.Exists(BundleWorkspace.Config));
            Assert.Null(Await(t, mgr.LoadAsset<TextAsset>("Data/Config", "MixedCase")));
        }
        finally
        {
            // The working directory belongs to the whole process, so it is restored even if an
            // assertion fails.
            Directory.SetCurrentDirectory(working);
        }
        Assert.Contains($"Failed downloading bundle {BundleWorkspace.Config}: it is not in the bundle location table", t.Lines(LogLevel.Error));
        // A name can be added to the table once; a second Add throws instead of replacing the
        // location.
        Assert.Throws<ArgumentException>(() => BundleLoader.bundleURL.Add(BundleWorkspace.Face, "again"));
    }

    [Fact]
    public void ABundleWaitsForAPendingDependencyAndLoadsItsAssetInTheFrameTheDependencyOpens()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard(ws.StoreDir);
        // The server keeps the Face bundle back until Open is called, which makes the dependency
        // slow at a point the test controls. The other bundles are read from disk.
        using var server = new FileServer(ws.Files, BundleWorkspace.Face);
        AppSetting.IsRelease = true;
        foreach (string name in ws.Files.Keys.Append(BundleWorkspace.Platform))
        {
            BundleLoader.bundleURL.Add(name, name == BundleWorkspace.Face ? server.Prefix + name : "file:///" + ws.StoreDir + name);
        }
        AssetbundleMgr mgr = Initialize(t);

        Task<SceneObject> first = mgr.LoadTemplate("UI/LoginUI");
        Task<Texture> second = mgr.LoadTexture("Hero/Face01");
        // The template was requested first, so the operation at the head of the list is the one
        // waiting for the Login bundle and its dependency.
        BundleLoadOperation operation = BundleLoader.m_InProgressOperations[0];
        Assert.True(t.Headless.RunUntil(() => BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Login)));
        // The template's own bundle is open by now; the extra frames show that the operation keeps
        // waiting for Face and does not finish early.
        t.Headless.Frames(5);
        Assert.False(first.IsCompleted);
        Assert.Contains(operation, BundleLoader.m_InProgressOperations);
        Assert.True(BundleLoader.m_PendingDownloads.ContainsKey(BundleWorkspace.Face));

        server.Open();
        Assert.True(t.Headless.RunUntil(() => BundleLoader.m_LoadedBundles.ContainsKey(BundleWorkspace.Face)));
        // RunUntil stops as soon as Face is open, and the operation has already left the list, so
        // opening the dependency costs the waiting load no further frame.
        Assert.DoesNotContain(operation, BundleLoader.m_InProgressOperations);
        Assert.Equal("Face01", Await(t, first).GetComponent<ResProbe>().Picture.Name);
        Assert.Same(Await(t, second), Await(t, first).GetComponent<ResProbe>().Picture);
        // The dependency and the direct texture request were served by a single fetch.
        Assert.Equal(1, server.Hits(BundleWorkspace.Face));
    }

    [Fact]
    public void ABundleFirstStartedAsADependencyStillWaitsForItsOwnDependenciesWhenAskedForDirectly()
    {
        // The chain is top, then mid, then Face, and Face is held back by the server. Mid is
        // therefore open on disk terms long before the texture it needs.
        const string mid = "ui/mid.template.bundle";
        const string top = "ui/top.template.bundle";
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        Texture face = AssetReference.Attach(Texture.Decode("Face01", BundleWorkspace.Png(2, 2)), AssetReference.InBundle(BundleWorkspace.Face, "Face01"));
        ws.Add(new BundleWriter(BundleWorkspace.Face).AddTexture("Face01", BundleWorkspace.Png(2, 2)), ws.StoreDir);
        ws.Add(new BundleWriter(mid).AddDependency(BundleWorkspace.Face)
            .AddTemplate("Mid", Build.UI("Mid").With<ResProbe>(p => p.Picture = face)), ws.StoreDir);
        ws.Add(new BundleWriter(top).AddDependency(mid).AddTemplate("Top", Build.UI("Top")), ws.StoreDir);
        // The manifest is written from what has been added so far, so this has to follow the Add
        // calls.
        ws.WriteManifest(ws.StoreDir);
        using var server = new FileServer(ws.Files, BundleWorkspace.Face);
        AppSetting.IsRelease = true;
        foreach (string name in ws.Files.Keys.Append(BundleWorkspace.Platform))
        {
            BundleLoader.bundleURL.Add(name, name == BundleWorkspace.Face ? server.Prefix + name : "file:///" + ws.StoreDir + name);
        }
        AssetbundleMgr mgr = Initialize(t);

        Task<SceneObject> outer = mgr.LoadTemplate("UI/Top");
        Assert.True(t.Headless.RunUntil(() => BundleLoader.m_LoadedBundles.ContainsKey(mid)));
        // Mid is already open because Top started it as a dependency. A direct request must still
        // wait for Face; otherwise the template would be built without its picture.
        Task<SceneObject> inner = mgr.LoadTemplate("UI/Mid");
        t.Headless.Frames(5);
        Assert.False(inner.IsCompleted);
        // Top waits as well, although it names Mid and not Face as its dependency: the wait covers
        // the whole chain.
        Assert.False(outer.IsCompleted);

        server.Open();
        Assert.Equal("Face01", Await(t, inner).GetComponent<ResProbe>().Picture.Name);
        Assert.NotNull(Await(t, outer));
    }

    [Fact]
    public void SceneLoadsAdditivelyWithProgressEndingAtOne()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);
        // A scene that is already loaded is needed to show that the additive load leaves it in
        // place.
        t.Host.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        t.Host.Scenes.Load("Lobby");

        var progress = new List<float>();
        Await(t, mgr.LoadScene("Battle", true, progress.Add));

        Assert.Equal(1f, progress[^1]);
        // A value below 1 shows that progress was reported during the load and not just once at
        // the end.
        Assert.Contains(progress, p => p < 1f);
        Scene battle = t.Host.Scenes.GetScene("Battle");
        Assert.Equal(new[] { "BattleRoot", "BattleCamera" }, battle.RootObjects.Select(o => o.Name));
        Assert.Equal("Face01", battle.RootObjects[0].GetComponent<ResProbe>().Picture.Name);
        Assert.NotNull(t.Host.Scenes.GetScene("Lobby"));
    }

    [Fact]
    public void SceneLoadWithoutACallbackCompletesBeforeTheSceneIsThere()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        ws.AddStandard();
        AssetbundleMgr mgr = Initialize(t);
        t.Host.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        t.Host.Scenes.Load("Lobby");

        // Without a callback the task completes at once while the load goes on over later frames,
        // so a caller cannot await it to learn that the scene is ready.
        Task load = mgr.LoadScene("Battle", false);

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Null(t.Host.Scenes.GetScene("Battle"));
        Assert.True(t.Headless.RunUntil(() => t.Host.Scenes.GetScene("Battle") != null));
        // Passing false replaces the current scene, so Lobby is gone once Battle has appeared.
        Assert.Null(t.Host.Scenes.GetScene("Lobby"));
    }

    [Fact]
    public void TheGreyUiMaterialIsAPackagedBuiltinFile()
    {
        Assert.Equal("Materials/UIGray", AssetbundleMgr.GrayMaterialPath);
        // Single fails on a missing entry and on a duplicate. The path is stored without its
        // extension, which the entry keeps separately.
        Brindlewick.Content.BuiltinEntry entry = Assert.Single(Brindlewick.Content.BuiltinContent.Entries, e => e.Path == AssetbundleMgr.GrayMaterialPath);
        Assert.Equal(".material", entry.Extension);
        Material grey = MaterialFile.Read(entry.Bytes, "UIGray", BuiltinAssetResolver.Instance);
        Assert.Equal(Material.GreyUiShader, grey.Shader);
    }
}
