namespace EndToEnd.Tests;

/// <summary>
/// The whole start-up through the game script's start entry ("--exit-when started"), as real processes on the
/// game's real content: damaged bundles and a damaged script repaired by the next start, a link at the bundle
/// cache, and the trusted key a release run needs.
/// </summary>
public sealed class StartupEndToEndTests : EndToEndTestBase, IClassFixture<SampleContent>
{
    private const string ScriptBundle = "data/hotfix/hotfix_marrowfen.bytes.bundle";

    private readonly SampleContent _content;

    public StartupEndToEndTests(SampleContent content)
    {
        _content = content;
    }

    private string _nothingPackaged;

    private ResServerProcess Serve()
    {
        // Made before any test looks at what lies outside the data folder.
        _nothingPackaged = NothingPackaged();
        Directory.CreateDirectory(ServerRoot);
        ResServerProcess server = ResServerProcess.Start(ServerRoot);
        _content.CopyTo(ServerRoot, server.BaseUrl);
        return server;
    }

    /// <summary>
    /// Runs the start-up through the script's start, with nothing packaged beside the app (whatever the last content
    /// build put there could stand in for the downloads), unless the test passes settings of its own.
    /// </summary>
    private (int Code, string Output) Start(ResServerProcess server, params string[] extra)
    {
        string[] settings = extra.Contains("--settings") ? Array.Empty<string>() : new[] { "--settings", _nothingPackaged };
        return AppProcess.Run(DataDir, server.BaseUrl, 60, new[] { "--exit-when", "started" }.Concat(settings).Concat(extra).ToArray());
    }

    private string NothingPackaged()
    {
        string empty = Path.Combine(ServerRoot, "..", "packaged");
        Directory.CreateDirectory(empty);
        return Settings(s => s.PackagedFolder = Path.GetFullPath(empty));
    }

    /// <summary>Damage done to an installed bundle between two starts, and the bundle it names.</summary>
    public static TheoryData<string, string> BundleDamage => new()
    {
        { "a flipped byte in the manifest bundle", ServerFolder.Platform },
        { "a flipped byte in the script bundle, not in the cache", ScriptBundle },
    };

    [Theory]
    [MemberData(nameof(BundleDamage))]
    public void ADamagedBundleIsRepairedAndTheStartUpGoesOnToTheScript(string damage, string bundle)
    {
        using ResServerProcess server = Serve();
        (int first, string firstOutput) = Start(server);
        Assert.True(first == 0, $"exit code {first}\n{AppProcess.Tail(firstOutput)}");
        string installed = Path.Combine(InstalledDir, bundle);
        byte[] bytes = File.ReadAllBytes(installed);
        bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(installed, bytes);
        if (bundle == ScriptBundle)
        {
            Directory.Delete(Path.Combine(DataDir, "BundleCache"), true);
        }
        Dictionary<string, string> outside = OutsideSnapshot();

        (int code, string output) = Start(server);

        Assert.True(code == 0, $"{damage}: exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Contains($"damaged game data: {bundle} (", output);
        Assert.Contains("damaged game data: fetching it again without asking (--yes)", output);
        Assert.Contains("the game script's start entry has run: exiting", output);
        AssertDataFolderSound();
        Assert.Equal(outside, OutsideSnapshot());

        (int again, string againOutput) = Start(server);
        Assert.True(again == 0, $"exit code {again}\n{AppProcess.Tail(againOutput)}");
        Assert.DoesNotContain("damaged game data", againOutput);
    }

    [Fact]
    public void ALinkAtTheBundleCacheRedirectsNoWrite()
    {
        using ResServerProcess server = Serve();
        Directory.CreateDirectory(OutsideDir);
        File.WriteAllText(Path.Combine(OutsideDir, "victim.txt"), "outside the data folder");
        Directory.CreateDirectory(DataDir);
        Directory.CreateSymbolicLink(Path.Combine(DataDir, "BundleCache"), OutsideDir);
        Dictionary<string, string> outside = OutsideSnapshot();

        (int code, string output) = Start(server);

        Assert.True(code == 0, $"exit code {code}\n{AppProcess.Tail(output)}");
        Assert.Equal(outside, OutsideSnapshot());
        Assert.Contains("removed the symbolic link " + Path.Combine(DataDir, "BundleCache") + " (to ", output);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(DataDir, "BundleCache"), "*", SearchOption.AllDirectories));
        AssertDataFolderSound();
    }

    /// <summary>The build writes the developer's public key into the settings beside the executable; without it a release run refuses the script.</summary>
    [Fact]
    public void AReleaseRunTrustsOnlyTheKeyOfItsSettings()
    {
        CSF.ShellSettings built = CSF.ShellSettings.Load(Path.Combine(RepoPaths.AppDir, CSF.ShellSettings.FileName));
        Assert.Equal(CSF.ScriptSigner.ReadPublicKey(CSF.ScriptSigner.DefaultKeyFolder), built.ScriptPublicKey);

        using ResServerProcess server = Serve();
        string settings = Settings(s =>
        {
            s.ScriptPublicKey = "";
            s.RequireSignedResources = false;
        });
        (int code, string output) = Start(server, "--settings", settings);

        Assert.Equal(1, code);
        Assert.Contains("脚本签名校验失败:HotFix_Marrowfen.dll (no trusted script public key is configured (setting ScriptPublicKey in brindlewick.settings.json beside the executable; a release run looks nowhere else)); the script is not loaded", output);
        Assert.Contains("the start-up failed before the game script's start entry ran", output);
        AssertDataFolderSound();
    }
}
