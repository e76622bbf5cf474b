/*
 * Runs the bundler through Program.Run, as the command line would, and judges it by its exit code,
 * the text it writes and the files it leaves on disk. BundlerFixture.Args gives the build command
 * with its folders pointed inside a temporary root, and each test appends the options it is about.
 * Successful builds are read back through ABResInfo and VersionRecord, so the files are checked by
 * their parsed content.
 */
using Brindlewick.Tools.Bundler;
using CSF;

namespace Tools.Tests.Bundler;

/// <summary>The command line: help, bad input failing with the file named, and the packaged-set choices.</summary>
[Collection("Bundler")]
public sealed class BundlerCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row gets an empty root and
    /// cannot see what another row built.
    /// </summary>
    private readonly string _root = BundlerFixture.NewRoot();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void HelpListsTheBuildCommandAndItsOptions()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, output, new StringWriter()));
        Assert.Contains("build", output.ToString());

        // A fresh writer, so the option names must come from the help of the build command and not
        // from the general help above.
        output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "build", "--help" }, output, new StringWriter()));
        foreach (string option in new[] { "--platform", "--out", "--app-version", "--res-version", "--packaged-subset", "--res-url" })
        {
            Assert.Contains(option, output.ToString());
        }
        Assert.NotEqual(0, Program.Run(new[] { "build", "--no-such-option" }, new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// Each row holds a path below the art folder, the file's bytes and a part of the expected
    /// message. The cut PNG keeps 40 bytes: the 8-byte signature, the 25-byte header chunk and 7
    /// bytes of the next chunk, so its size is readable but its pixels are not.
    /// </summary>
    public static TheoryData<string, byte[], string> BadInputs => new()
    {
        // A texture file that is not an image.
        { "Textures/Hero/Broken.png", "not a png at all"u8.ToArray(), "broken image" },
        // A PNG cut short inside an atlas folder.
        { "UIAtlas/WarUI/Cut.png", BundlerFixture.Png("#ffffff", 64)[..40], "broken image" },
        // A sprite named like one the content code paints.
        { "UIAtlas/WarUI/1.png", BundlerFixture.Png("#ffffff"), "duplicate asset name" },
        // A texture asset the content code already authors in the same bundle.
        { "Textures/Hero/Face01.png", BundlerFixture.Png("#ffffff"), "duplicate asset name" },
        // A file in no known place.
        { "Sounds/Click.png", BundlerFixture.Png("#ffffff"), "neither under Textures/" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputFailsWithExitCodeOneNamingTheFileAndWritesNothing(string file, byte[] bytes, string problem)
    {
        string art = Path.Combine(_root, "art");
        BundlerFixture.WriteFile(Path.Combine(art, file), bytes);
        var error = new StringWriter();

        int code = Program.Run(BundlerFixture.Args(_root, "--art-dir", art), new StringWriter(), error);

        Assert.Equal(1, code);
        Assert.Contains("art/" + file, error.ToString());
        Assert.Contains(problem, error.ToString());
        // The root starts without these folders, so their absence shows that bad input stops the
        // build before its first output file.
        Assert.False(Directory.Exists(Path.Combine(_root, "export")));
        Assert.False(Directory.Exists(Path.Combine(_root, "out")));
    }

    [Fact]
    public void DuplicateNamesAlsoNameTheAuthoringSource()
    {
        string art = Path.Combine(_root, "art");
        BundlerFixture.WriteFile(Path.Combine(art, "UIAtlas", "WarUI", "State_Bomb.png"), BundlerFixture.Png("#ffffff"));
        var error = new StringWriter();
        Assert.Equal(1, Program.Run(BundlerFixture.Args(_root, "--art-dir", art), new StringWriter(), error));
        Assert.Contains("\"State_Bomb\"", error.ToString());
        Assert.Contains("WarUIAtlas.cs", error.ToString());
    }

    [Theory]
    [InlineData("Full", 2, -1)]
    [InlineData("None", 1, 0)]
    public void PackagedSubsetChoosesWhatShipsWithTheApplication(string subset, int version, int files)
    {
        // -1: every bundle players get and the manifest bundle.
        files = files < 0 ? BundlerSampleBuildTests.ForPlayers.Length + 1 : files;
        Assert.Equal(0, Program.Run(BundlerFixture.Args(_root, "--packaged-subset", subset, "--preview-dir", ""), new StringWriter(), new StringWriter()));

        string packagedDir = Path.Combine(_root, "out", "content", "StreamingAssets", "Linux");
        var packaged = new ABResInfo(File.ReadAllText(Path.Combine(packagedDir, AppSetting.ABFiles)), true);
        var remote = new ABResInfo(File.ReadAllText(Path.Combine(_root, "out", "server", "res", "Linux", AppSetting.ABFiles)), false);
        Assert.Equal(version, packaged.Version);
        Assert.Equal(files, packaged.dicFileInfo.Count);
        // The list does not name itself, hence the minus one; for "None" the folder holds the list
        // alone.
        Assert.Equal(files, Directory.GetFiles(packagedDir, "*", SearchOption.AllDirectories).Length - 1);
        Assert.All(packaged.dicFileInfo.Values, e => Assert.Equal(remote.dicFileInfo[e.File].MD5, e.MD5));
        Assert.False(Directory.Exists(Path.Combine(_root, "out", "screenshots")));
    }

    [Fact]
    public void OptionsShapeTheVersionRecord()
    {
        string[] args = BundlerFixture.Args(_root, "--app-version", "2.5.0", "--res-version", "7", "--res-url", "https://cdn.example.com/game/{platform}/r{version}//",
            "--forced-update", "--platform", "Windows", "--preview-dir", "");
        Assert.Equal(0, Program.Run(args, new StringWriter(), new StringWriter()));

        // The record's folder is named after the application version, here "v2.5.0".
        VersionInfo record = Assert.Single(VersionRecord.Parse(File.ReadAllText(Path.Combine(_root, "out", "server", "v2.5.0", AppSetting.VersionFile))));
        Assert.Equal(("Windows", "2.5.0", 7, true), (record.Platform, record.AppVersion, record.ResVersion, record.IsForcedUpdate));
        Assert.Equal("https://cdn.example.com/game/Windows/r7/", record.ResURL);
        // The path of the resource URL also decides the folder below out/server:
        // "/game/Windows/r7/" becomes game/Windows/r7.
        Assert.True(File.Exists(Path.Combine(_root, "out", "server", "game", "Windows", "r7", AppSetting.ABFiles)));
        // An address with an unsupported scheme is refused with 2, which keeps it apart from the 1
        // that bad art files give.
        Assert.Equal(2, Program.Run(BundlerFixture.Args(_root, "--res-url", "ftp://example.com/x/"), new StringWriter(), new StringWriter()));
    }
}
