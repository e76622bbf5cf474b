/*
 * Checks how reading and writing templates copes with bad input. Most tests write a sound sample
 * to JSON, damage it by text replacement and read it again. A problem inside one component or
 * field costs just that part and logs a warning, while a file with a broken header or object
 * structure is rejected with InvalidDataException. The warnings are read from the host's in-memory
 * log.
 */
using System.Text;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Data;

[Collection("Engine")]
public sealed class TemplateReaderErrorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private MemoryLogSink Log => _host.Host.MemoryLog;

    /// <summary>
    /// Builds a root with a Marker and a Probe (Count 3) and a child with its own Probe (Count 4).
    /// The differing counts let a test edit or check one Probe without confusing it with the other.
    /// </summary>
    private static string SampleJson()
    {
        SceneObject root = Build.Object("Root")
            .With<Marker>(out Marker marker, m => m.Note = "kept")
            .With<Probe>(p => p.Count = 3)
            .Child(Build.Object("Child").With<Probe>(p => p.Count = 4));
        // Gives the sample a reference by id between two components, which a test can break by
        // making the Marker unreadable.
        root.GetComponent<Probe>().AnyComponent = marker;
        return TemplateWriter.WriteString(root);
    }

    [Fact]
    public void UnknownComponentTypeIsSkippedWithAWarningAndTheRestLoads()
    {
        // Swaps the type name alone, so the component's id and the reference to it stay in the
        // file.
        string json = SampleJson().Replace(typeof(Marker).FullName, "Game.Gone.OldMarker");

        SceneObject root = TemplateReader.Read(json);

        Assert.True(Log.Contains("unknown component type Game.Gone.OldMarker", LogLevel.Warning));
        Assert.Null(root.GetComponent<Marker>());
        Probe probe = root.GetComponent<Probe>();
        Assert.Equal(3, probe.Count);
        // The target was skipped, so the reference is left null with a warning of its own, and the
        // remaining fields still load.
        Assert.Null(probe.AnyComponent);
        Assert.True(Log.Contains("Probe.AnyComponent: refers to id", LogLevel.Warning));
        Assert.Equal(4, root.Transform.Find("Child").SceneObject.GetComponent<Probe>().Count);
    }

    [Fact]
    public void UnknownFieldIsIgnoredWithAWarningNamingIt()
    {
        // Note no longer has an entry in the file, so it stays null; the unknown Remark is not
        // matched to it.
        string json = SampleJson().Replace("\"Note\":", "\"Remark\":");

        SceneObject root = TemplateReader.Read(json);

        Assert.True(Log.Contains("Marker: unknown field \"Remark\"", LogLevel.Warning));
        Assert.Null(root.GetComponent<Marker>().Note);
        Assert.Equal(3, root.GetComponent<Probe>().Count);
    }

    /// <summary>
    /// Each row is the text to find, its replacement and part of the expected warning. The misfits
    /// are wrong kinds (a string or 1.5 for an int, null for a bool), values out of range (300 and
    /// 256 exceed a byte's 255), an unknown enum name and three numbers for a Vector2.
    /// </summary>
    [Theory]
    [InlineData("\"Count\": 3", "\"Count\": \"three\"", "Probe.Count")]
    [InlineData("\"Count\": 3", "\"Count\": 1.5", "Probe.Count")]
    [InlineData("\"Small\": 0", "\"Small\": 300", "Probe.Small")]
    [InlineData("\"Mood\": \"Calm\"", "\"Mood\": \"Furious\"", "\"Furious\" is not a value of Mood")]
    [InlineData("\"V2\": [0, 0]", "\"V2\": [0, 0, 1]", "Probe.V2")]
    [InlineData("\"Flag\": false", "\"Flag\": null", "Probe.Flag")]
    [InlineData("\"Tint32\": [0, 0, 0, 0]", "\"Tint32\": [256, 0, 0, 0]", "Probe.Tint32")]
    public void ValuesThatDoNotFitKeepTheDefaultAndNameTheField(string find, string replace, string warning)
    {
        string json = SampleJson();
        // Replace returns the text unchanged when nothing matches, so without this check a change
        // in the writer's layout would show up as a puzzling missing warning.
        Assert.Contains(find, json);

        SceneObject root = TemplateReader.Read(json.Replace(find, replace));

        Assert.True(Log.Contains(warning, LogLevel.Warning), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Probe probe = root.GetComponent<Probe>();
        // Label and AnyComponent were not edited; they show that one bad value does not stop the
        // other fields from loading.
        Assert.Equal("default", probe.Label);
        Assert.Same(root.GetComponent<Marker>(), probe.AnyComponent);
    }

    /// <summary>
    /// The cases run from unparsable text through the header to the object list. Objects and
    /// components share one set of ids, so a component with id 2 clashes with a later object 2. A
    /// parent must come before its child: object 1 naming parent 2 fails because 2 follows it.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not a template file")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"format\":\"something.else\",\"version\":1,\"objects\":[]}", "format is \"something.else\"")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":2,\"objects\":[]}", "version 2 is newer")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1}", "\"objects\"")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1,\"objects\":[]}", "without objects")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1,\"objects\":[{\"name\":\"a\"}]}", "no valid \"id\"")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1,\"objects\":[{\"id\":1},{\"id\":1}]}", "id 1 is used twice")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1,\"objects\":[{\"id\":1,\"components\":[{\"type\":\"X.Y\",\"id\":2}]},{\"id\":2}]}", "id 2 is used twice")]
    [InlineData("{\"format\":\"brindlewick.template\",\"version\":1,\"objects\":[{\"id\":1,\"parent\":2},{\"id\":2}]}", "not an earlier object")]
    public void BrokenFilesAreRejectedWithAClearError(string json, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => TemplateReader.ReadRoots(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ByteOrderMarkAndCommentsAreAccepted()
    {
        byte[] body = Encoding.UTF8.GetBytes("// hand edited\n" + SampleJson());
        // The mark is added by hand because Encoding.UTF8.GetBytes does not emit one. It precedes
        // the comment line, so both must be passed over before the first brace.
        byte[] withBom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(body).ToArray();

        Assert.Equal("Root", TemplateReader.Read(withBom).Name);
    }

    [Fact]
    public void MissingAssetsReadAsNullWithAWarning()
    {
        // Puts an asset reference where the sample has null. The resolver passed below is empty
        // and answers null, which stands for an asset that cannot be found.
        string json = SampleJson().Replace("\"Icon\": null", "\"Icon\": {\"asset\": {\"bundle\": \"ui\", \"name\": \"gone\", \"type\": \"Sprite\"}}");

        SceneObject root = TemplateReader.Read(json, new FakeResolver());

        Assert.Null(root.GetComponent<Probe>().Icon);
        Assert.True(Log.Contains("asset \"gone\" of bundle \"ui\" was not found", LogLevel.Warning));
    }

    [Fact]
    public void FieldsTheFormatCannotHoldAreLeftOutWithAWarning()
    {
        // A dictionary field is left out of the output with a warning, and writing the rest of the
        // object still succeeds.
        SceneObject obj = Build.Object("R").With<Holder>(h => h.Lookup["a"] = 1);

        string json = TemplateWriter.WriteString(obj);

        Assert.DoesNotContain("Lookup", json);
        Assert.True(Log.Contains($"{typeof(Holder).FullName}.Lookup is not stored", LogLevel.Warning));
    }

    /// <summary>
    /// Nested, so its FullName contains a plus sign; the expected warning is therefore built from
    /// typeof instead of being spelled out.
    /// </summary>
    public sealed class Holder : Component
    {
        public Dictionary<string, int> Lookup = new();
    }
}
