/*
 * Exercises the built-in resource loader against real files in a temporary folder, with a headless
 * host running. The constructor writes a small set of image, text, font and damaged files, then
 * points the static BuiltinResources.Root at them; tests that need material, sprite or template
 * files write those themselves before loading them. Root, cached assets and registered providers
 * last as long as the host. The host therefore has to exist before Root is set, and a test that
 * swaps the host must set Root again before files are found.
 */
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using TestSupport;

namespace Engine.Tests.Data;

[Collection("Engine")]
public sealed class BuiltinResourcesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart. The resource root is a subfolder of this one, which leaves room
    /// for a file that exists just outside the root.
    /// </summary>
    private readonly string _base = Path.Combine(Path.GetTempPath(), "bw-builtin-" + Guid.NewGuid().ToString("N"));
    private readonly string _folder;
    /// <summary>
    /// Not readonly, because two tests dispose the host and put a new one here; Dispose then closes
    /// whichever host is current.
    /// </summary>
    private HeadlessHost _host = new();

    public BuiltinResourcesTests()
    {
        _folder = Path.Combine(_base, "Builtin");
        Directory.CreateDirectory(Path.Combine(_folder, "Art"));
        Directory.CreateDirectory(Path.Combine(_folder, "Texts"));
        Directory.CreateDirectory(Path.Combine(_folder, "UI"));
        Directory.CreateDirectory(Path.Combine(_folder, "Fonts"));
        // 2 x 1: red on the left, blue on the right.
        File.WriteAllBytes(Path.Combine(_folder, "Art/Logo.png"), TestPng.Encode(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }));
        // The leading U+FEFF is written as the three-byte UTF-8 mark. The load test expects the
        // text without it, so the loader has to strip it.
        File.WriteAllText(Path.Combine(_folder, "Texts/Hello.txt"), "\uFEFFhello, 世界");
        File.WriteAllBytes(Path.Combine(_folder, "Texts/Table.json"), Encoding.UTF8.GetBytes("{\"a\":1}"));
        // Five bytes are no complete font. The test expects them back unchanged in Font.Data, so
        // loading must not depend on parsing the face.
        File.WriteAllBytes(Path.Combine(_folder, "Fonts/Face.ttf"), new byte[] { 0, 1, 0, 0, 9 });
        // Shorter than the eight-byte PNG signature, so decoding has to fail even though the file
        // exists.
        File.WriteAllBytes(Path.Combine(_folder, "Art/Broken.png"), new byte[] { 1, 2, 3 });
        BuiltinResources.Root = _folder;
    }

    public void Dispose()
    {
        // The folder and the providers belong to the host: they go with it.
        _host.Dispose();
        // Deletes the parent rather than _folder, so that files a test put beside the root go too.
        Directory.Delete(_base, recursive: true);
    }

    /// <summary>
    /// Looked up through _host on each use, so after a swap it reads the new host's log.
    /// </summary>
    private MemoryLogSink Log => _host.Host.MemoryLog;

    [Fact]
    public void FilesOfEachKindLoadByPathWithoutExtension()
    {
        Texture texture = BuiltinResources.Load<Texture>("Art/Logo");
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // With a single row of pixels this checks channel order and left-to-right order, but not
        // whether row 0 is the top or the bottom.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal("Logo", texture.Name);

        Sprite sprite = BuiltinResources.Load<Sprite>("Art/Logo");
        // An image without a sprite file still loads as a sprite: it shares the cached texture and
        // its rect spans the whole image, here 2 x 1.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 2, 1), sprite.Rect);

        Assert.Equal("hello, 世界", BuiltinResources.Load<TextAsset>("Texts/Hello").Text);
        Assert.Equal("{\"a\":1}", BuiltinResources.Load<TextAsset>("Texts/Table").Text);
        Font font = BuiltinResources.Load<Font>("Fonts/Face");
        Assert.Equal(new byte[] { 0, 1, 0, 0, 9 }, font.Data);
        Assert.EndsWith("Face.ttf", font.SourcePath);

        // Asking for the base type yields the asset kind that fits the file, while a kind the file
        // cannot supply yields null instead of a cast failure.
        Assert.IsType<Texture>(BuiltinResources.Load<Asset>("Art/Logo"));
        Assert.Null(BuiltinResources.Load<Font>("Art/Logo"));
    }

    [Fact]
    public void TemplatesAndMaterialsLoadAndResolveTheirBuiltinReferences()
    {
        // These assets come from the loader, not from constructors, so the files written below can
        // refer to them by built-in path and resolve to the same cached instances.
        Texture logo = BuiltinResources.Load<Texture>("Art/Logo");
        Sprite logoSprite = BuiltinResources.Load<Sprite>("Art/Logo");
        var material = new Material("Grey", Material.GreyUiShader) { Color = new Color(0.5f, 0.5f, 0.5f, 1), MainTexture = logo };
        material.SetFloat("_Strength", 0.75f);
        material.SetColor("_Edge", Color.Red);
        File.WriteAllBytes(Path.Combine(_folder, "Art/Grey.material"), MaterialFile.Write(material));
        // Item has to be on disk and loaded before the second template is built, since that
        // template's Target refers to the loaded object.
        File.WriteAllBytes(Path.Combine(_folder, "UI/Item.template"), TemplateWriter.Write(Build.Object("Item")));
        SceneObject item = BuiltinResources.Load<SceneObject>("UI/Item");
        SceneObject template = Build.UI("VersionCheckUI").With<Probe>(p =>
        {
            p.Icon = logoSprite;
            p.Target = item;
        });
        File.WriteAllBytes(Path.Combine(_folder, "UI/VersionCheckUI.template"), TemplateWriter.Write(template));

        SceneObject loaded = BuiltinResources.Load<SceneObject>("UI/VersionCheckUI");
        Material grey = BuiltinResources.Load<Material>("Art/Grey");

        Assert.Equal("VersionCheckUI", loaded.Name);
        // A loaded template belongs to no scene.
        Assert.Null(loaded.Scene);
        Assert.Same(logoSprite, loaded.GetComponent<Probe>().Icon);
        Assert.Same(item, loaded.GetComponent<Probe>().Target);
        Assert.Equal(("Grey", Material.GreyUiShader), (grey.Name, grey.Shader));
        Assert.Same(logo, grey.MainTexture);
        Assert.Equal(0.75f, grey.GetFloat("_Strength"));
        Assert.Equal(Color.Red, grey.GetColor("_Edge"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), grey.Color);
        // Comparing the written bytes also catches a lost property that the asserts above do not
        // name.
        Assert.Equal(MaterialFile.Write(material), MaterialFile.Write(grey));
    }

    [Fact]
    public void SpriteFilesCutNineSlicedSpritesFromABuiltinTextureAndTemplatesReferToThem()
    {
        // In the 2 x 1 logo this rect, x 1 and width 1, selects the blue right-hand pixel.
        // Vector4(0.25f) sets all four borders to 0.25.
        var definition = new SpriteDefinition("Right", "Art/Logo", new Rect(1, 0, 1, 1)) { Border = new System.Numerics.Vector4(0.25f) };
        File.WriteAllBytes(Path.Combine(_folder, "Art/Right.sprite"), SpriteFile.WriteSprite(definition, null));
        File.WriteAllBytes(Path.Combine(_folder, "Art/Orphan.sprite"), SpriteFile.WriteSprite(new SpriteDefinition("Orphan", "Art/Nothing", new Rect(0, 0, 1, 1)), null));
        Sprite right = BuiltinResources.Load<Sprite>("Art/Right");
        Assert.Same(BuiltinResources.Load<Texture>("Art/Logo"), right.Texture);
        Assert.Equal((new Rect(1, 0, 1, 1), new System.Numerics.Vector4(0.25f)), (right.Rect, right.Border));
        // The path has a sprite file but no image of its own, so a request for a texture finds
        // nothing.
        Assert.Null(BuiltinResources.Load<Texture>("Art/Right"));

        File.WriteAllBytes(Path.Combine(_folder, "UI/Icon.template"), TemplateWriter.Write(Build.UI("Icon").With<Probe>(p => p.Icon = right)));
        Assert.Same(right, BuiltinResources.Load<SceneObject>("UI/Icon").GetComponent<Probe>().Icon);

        // A sprite whose texture path leads nowhere loads as null and logs an error naming both
        // paths, rather than returning a sprite without a texture.
        Assert.Null(BuiltinResources.Load<Sprite>("Art/Orphan"));
        Assert.True(Log.Contains("\"Art/Orphan\": its texture \"Art/Nothing\" is missing", LogLevel.Error));
    }

    [Fact]
    public void LoadsAreCachedPerHost()
    {
        Texture first = BuiltinResources.Load<Texture>("Art/Logo");
        Assert.Same(first, BuiltinResources.Load<Texture>("Art/Logo"));
        Assert.Same(BuiltinResources.Load<Sprite>("Art/Logo"), BuiltinResources.Load<Sprite>("Art/Logo"));

        _host.Dispose();
        _host = new HeadlessHost();
        // The new host starts from the default root, so the logo is not found until Root is set
        // again, and nothing carries over from the first host's cache.
        Assert.Equal(BuiltinResources.DefaultRoot, BuiltinResources.Root);
        Assert.Null(BuiltinResources.Load<Texture>("Art/Logo"));

        BuiltinResources.Root = _folder;
        Assert.NotSame(first, BuiltinResources.Load<Texture>("Art/Logo"));
    }

    [Fact]
    public void RegisteredProvidersWinOverFilesAndRunOncePerHost()
    {
        // Counts runs of the factory. The three loads below that ask for a TextAsset must leave it
        // at 1, which shows that the result is cached.
        int calls = 0;
        BuiltinResources.Register("Gen/Thing", () =>
        {
            calls++;
            return new TextAsset("Thing", "generated");
        });
        // This path also has a file on disk; the provider must take precedence over it.
        BuiltinResources.Register("Texts/Hello", () => new TextAsset("Hello", "from code"));

        Assert.Equal("generated", BuiltinResources.Load<TextAsset>("Gen/Thing").Text);
        Assert.Same(BuiltinResources.Load<TextAsset>("Gen/Thing"), BuiltinResources.Load<TextAsset>("Gen/Thing"));
        Assert.Equal(1, calls);
        Assert.Equal("from code", BuiltinResources.Load<TextAsset>("Texts/Hello").Text);
        // A generated asset of the wrong type gives null and a warning, not an exception.
        Assert.Null(BuiltinResources.Load<Texture>("Gen/Thing"));
        Assert.True(Log.Contains("\"Gen/Thing\" is a TextAsset, not a Texture", LogLevel.Warning));

        // The provider's text was already loaded above, so unregistering must also drop that
        // cached result for the file's text to show through.
        Assert.True(BuiltinResources.Unregister("Texts/Hello"));
        Assert.Equal("hello, 世界", BuiltinResources.Load<TextAsset>("Texts/Hello").Text);

        _host.Dispose();
        _host = new HeadlessHost();
        Assert.Null(BuiltinResources.Load<TextAsset>("Gen/Thing"));
        // False means there was nothing to remove: the registration ended with the previous host.
        Assert.False(BuiltinResources.Unregister("Gen/Thing"));
    }

    [Fact]
    public void MissingOrUnreadableResourcesLoadAsNull()
    {
        Assert.Null(BuiltinResources.Load<Texture>("Art/Nothing"));
        Assert.Null(BuiltinResources.Load<SceneObject>("UI/Nothing"));
        Assert.Null(BuiltinResources.Load<Texture>("Art/Broken"));
        Assert.True(Log.Contains("\"Art/Broken\" (Broken.png) could not be loaded", LogLevel.Error));
    }

    /// <summary>
    /// The cases cover parent segments, a rooted path, a backslash, a drive letter, an empty
    /// segment, a "." segment and an empty path. Some would name an existing file if normalised,
    /// such as "./Art/Logo", yet they are refused as written.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Art/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Art\\Logo")]
    [InlineData("C:/Windows/win")]
    [InlineData("Art//Logo")]
    [InlineData("./Art/Logo")]
    [InlineData("")]
    public void PathsLeavingTheFolderAreRejected(string path)
    {
        // Placed one level above the root, where both "../secret" and "Art/../../secret" lead, so
        // that a null result cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(_base, "secret.txt"), "do not read");

        Assert.Null(BuiltinResources.Load<TextAsset>(path));
        Assert.True(Log.Contains("rejected", LogLevel.Warning));
        // Registering applies the same path rule but throws, whereas loading logs a warning and
        // returns null.
        Assert.Throws<ArgumentException>(() => BuiltinResources.Register(path, () => null));
    }
}
