/*
 * Checks that scene object trees written to bytes by TemplateWriter come back from TemplateReader
 * with the same hierarchy, values and references. The broad tests start from BuildSample, whose
 * Title probe carries one value of nearly each supported kind; the others build a small tree for a
 * single rule. The constructor tags two assets and registers the same instances with the fake
 * resolver, because the file holds only an asset's address and the reader asks the resolver for
 * the object. xUnit constructs the class anew for each test, so host, resolver and log start
 * fresh, while the static Probe.AwakeCount has to be reset by hand.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Data;
using Engine.Logging;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Data;

[Collection("Engine")]
public sealed class TemplateRoundTripTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor creates the texture, sprite and text.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Answers asset lookups from its two dictionaries and notes each request in Asked, which lets
    /// a test check the lookup as well as the result.
    /// </summary>
    private readonly FakeResolver _resolver = new();
    private readonly Sprite _icon;
    private readonly TextAsset _text;

    public TemplateRoundTripTests()
    {
        // The counter is static and outlives a test instance. Without the reset, wakes from an
        // earlier test would break the expected 0 and 1 in the instantiation test.
        Probe.AwakeCount = 0;
        var texture = new Texture("atlas", 4, 4);
        // The bundle and name in this tag must equal the key used for _resolver.Bundled below, or
        // the sprite could not be found again on reading.
        _icon = AssetReference.Attach(new Sprite("icon", texture, new Rect(0, 0, 2, 2)), AssetReference.InBundle("ui/common", "icon"));
        _text = AssetReference.Attach(new TextAsset("Hello", "hi"), AssetReference.Builtin("Texts/Hello"));
        _resolver.Bundled[("ui/common", "icon")] = _icon;
        _resolver.Builtins["Texts/Hello"] = _text;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The in-memory log of this test's host, used both to prove that a clean round trip warns
    /// about nothing and to find expected warnings.
    /// </summary>
    private MemoryLogSink Log => _host.Host.MemoryLog;

    /// <summary>Root (rect) / Panel (rect) / Title with a probe, and an inactive Footer with a marker.</summary>
    private SceneObject BuildSample()
    {
        // Footer is built first because the Title probe below refers to it, to its marker and to
        // its probe. The out variables hand over those component instances.
        ObjectBuilder footer = Build.UI("Footer").Layer(5).Tag("Bottom").Active(false)
            .Rect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(-20, 80), new Vector2(0.5f, 0))
            .With<Marker>(out Marker marker, m => m.Note = "footnote")
            .With<Probe>(out Probe footerProbe, p => p.Enabled = false);
        // Panel too has to exist before Title's callback runs, since the callback stores its
        // transform and object.
        ObjectBuilder panel = Build.UI("Panel").Stretch();
        ObjectBuilder title = Build.Object("Title")
            .Position(new Vector3(1, 2, 3))
            .Rotation(VectorMath.Euler(10, 20, 30))
            .Scale(new Vector3(2, 2, 1));
        // The callback fills the probe that the value and reference tests read back. The values
        // differ from the type defaults, so a field that was skipped on writing or reading shows
        // up as a mismatch.
        title.With<Probe>(p =>
        {
            p.Flag = true;
            p.Count = -42;
            p.Big = long.MinValue;
            // 18446744073709551615 has no exact double, so this value fails if numbers pass
            // through floating point on the way.
            p.Huge = ulong.MaxValue;
            p.Small = 200;
            p.Signed = -7;
            p.Short = 1234;
            p.Letter = 'ß';
            p.Speed = 0.1f;
            p.Precise = Math.PI;
            p.Money = 12.34m;
            // Mixes non-ASCII letters and quotation marks to exercise both the text encoding and
            // the JSON escaping.
            p.Label = "Grüße, 世界 \"quoted\"";
            p.Mood = Mood.Sleepy;
            p.Sides = Sides.Left | Sides.Top;
            p.V2 = new Vector2(1.5f, -2);
            p.V3 = new Vector3(1, 2, 3);
            p.V4 = new Vector4(4, 3, 2, 1);
            p.Q = VectorMath.Euler(45, 0, 90);
            p.Tint = new Color(0.25f, 0.5f, 0.75f, 0.125f);
            p.Tint32 = new Color32(1, 2, 3, 4);
            p.Area = new Rect(1, 2, 30, 40);
            p.Cell = new Vector2Int(-3, 9);
            p.Numbers = new[] { 3, 1, 2 };
            // The null sits in the middle so that dropping it would shift "c" from index 2 to
            // index 1.
            p.Words = new List<string> { "a", null, "c" };
            p.Moods = new List<Mood> { Mood.Angry, Mood.Calm };
            p.Path = new[] { Vector3.UnitX, Vector3.UnitY };
            // The inner Stat leaves Levels unset, which lets the test tell a null list from an
            // empty one.
            p.Stat = new Stat { Name = "hp", Value = 10, Levels = new List<int> { 1, 2 }, Next = new Stat { Name = "mp", Value = 3 } };
            // The value test demands exactly a BonusStat back, so the concrete type has to travel
            // with the data, not just the field values.
            p.Polymorphic = new BonusStat { Name = "luck", Bonus = 0.5f };
            p.Stats = new List<Stat> { new() { Name = "x" }, null };
            p.Span = new Span { Min = -1, Max = 1 };
            p.Spans = new[] { new Span { Min = 2, Max = 3 } };
            // MaybeNot is deliberately left unset, so the pair covers a nullable with a value and
            // one without.
            p.Maybe = 7;
            p.Target = footer;
            p.TargetTransform = panel.Object.Transform;
            p.Sibling = footerProbe;
            p.AnyComponent = marker;
            // Covers an array of references with a null in it and with Title itself, the object
            // that owns this probe.
            p.Targets = new SceneObject[] { panel, null, title };
            p.Icon = _icon;
            p.Text = _text;
            p.AnyAsset = _icon;
            p.Secret = 99;
            // Transient and Callback get values here only to show that they are not saved: after
            // reading they must be back at 0 and null.
            p.Transient = 5;
            p.Callback = () => { };
        });
        // Children are attached in the order Panel, Footer, with Title under Panel. The
        // depth-first order Root, Panel, Title, Footer that the file test expects follows from
        // this.
        return Build.UI("Root")
            .Rect(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(5, -6), new Vector2(10, 20), new Vector2(0, 1))
            .Children(panel.Child(title), footer);
    }

    /// <summary>
    /// Compares the copy with the literals used in BuildSample rather than with the original,
    /// except for the rotation, which is computed from Euler angles.
    /// </summary>
    [Fact]
    public void RoundTripRebuildsHierarchyTransformsAndObjectSettings()
    {
        SceneObject original = BuildSample();

        SceneObject copy = TemplateReader.Read(TemplateWriter.Write(original), _resolver);

        Assert.Equal("Root", copy.Name);
        Assert.Equal(new[] { "Panel", "Footer" }, copy.Transform.Children.Select(c => c.Name));
        Transform title = copy.Transform.Find("Panel/Title");
        Assert.NotNull(title);
        // Title comes from Build.Object and the others from Build.UI, so the kind of transform
        // must be restored as well as its numbers.
        Assert.IsNotType<RectTransform>(title);
        Assert.Equal(new Vector3(1, 2, 3), title.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), title.LocalScale);
        // Only the X part of the quaternion is compared, within 1e-6, since this checks that the
        // rotation arrives and not its exact bits.
        Assert.True(VectorMath.Approximately(original.Transform.Find("Panel/Title").LocalRotation.X, title.LocalRotation.X, 1e-6f));

        RectTransform root = copy.RectTransform;
        Assert.Equal(new Vector2(0.1f, 0.2f), root.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.8f), root.AnchorMax);
        Assert.Equal(new Vector2(5, -6), root.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), root.SizeDelta);
        Assert.Equal(new Vector2(0, 1), root.Pivot);
        var panel = (RectTransform)copy.Transform.Find("Panel");
        // Stretch shows up as anchors running from (0, 0) to (1, 1), which is what the next two
        // checks rely on.
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);

        SceneObject footer = copy.Transform.Find("Footer").SceneObject;
        Assert.False(footer.ActiveSelf);
        Assert.Equal(5, footer.Layer);
        Assert.Equal("Bottom", footer.Tag);
        Assert.Equal(new Vector2(0.5f, 0), footer.RectTransform.Pivot);
        Assert.False(footer.GetComponent<Probe>().Enabled);
        Assert.Equal("footnote", footer.GetComponent<Marker>().Note);
        // Component order is part of the contract: the transform comes first, then the components
        // in the order of the With calls.
        Assert.Equal(new[] { typeof(RectTransform), typeof(Marker), typeof(Probe) }, footer.Components.Select(c => c.GetType()));
    }

    /// <summary>
    /// Checks each field of the Title probe against the literal set in BuildSample. A new field
    /// kind needs a line in both places to be covered.
    /// </summary>
    [Fact]
    public void RoundTripRestoresEveryKindOfValue()
    {
        SceneObject copy = TemplateReader.Read(TemplateWriter.Write(BuildSample()), _resolver);
        Probe p = copy.Transform.Find("Panel/Title").SceneObject.GetComponent<Probe>();

        Assert.True(p.Flag);
        Assert.Equal(-42, p.Count);
        Assert.Equal(long.MinValue, p.Big);
        Assert.Equal(ulong.MaxValue, p.Huge);
        Assert.Equal(200, p.Small);
        Assert.Equal(-7, p.Signed);
        Assert.Equal(1234, p.Short);
        Assert.Equal('ß', p.Letter);
        // Compared without a tolerance, so the number text in the file must carry enough digits to
        // give back the identical float. The same holds for Math.PI below.
        Assert.Equal(0.1f, p.Speed);
        Assert.Equal(Math.PI, p.Precise);
        Assert.Equal(12.34m, p.Money);
        Assert.Equal("Grüße, 世界 \"quoted\"", p.Label);
        Assert.Equal(Mood.Sleepy, p.Mood);
        Assert.Equal(Sides.Left | Sides.Top, p.Sides);
        Assert.Equal(new Vector2(1.5f, -2), p.V2);
        Assert.Equal(new Vector3(1, 2, 3), p.V3);
        Assert.Equal(new Vector4(4, 3, 2, 1), p.V4);
        Assert.Equal(VectorMath.Euler(45, 0, 90), p.Q);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.125f), p.Tint);
        Assert.Equal(new Color32(1, 2, 3, 4), p.Tint32);
        Assert.Equal(new Rect(1, 2, 30, 40), p.Area);
        Assert.Equal(new Vector2Int(-3, 9), p.Cell);
        Assert.Equal(new[] { 3, 1, 2 }, p.Numbers);
        Assert.Equal(new[] { "a", null, "c" }, p.Words);
        Assert.Equal(new[] { Mood.Angry, Mood.Calm }, p.Moods);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY }, p.Path);
        Assert.Equal("hp", p.Stat.Name);
        Assert.Equal(new[] { 1, 2 }, p.Stat.Levels);
        Assert.Equal("mp", p.Stat.Next.Name);
        // A null list must stay null and not turn into an empty list.
        Assert.Null(p.Stat.Next.Levels);
        BonusStat bonus = Assert.IsType<BonusStat>(p.Polymorphic);
        Assert.Equal(("luck", 0.5f), (bonus.Name, bonus.Bonus));
        Assert.Equal("x", p.Stats[0].Name);
        Assert.Null(p.Stats[1]);
        Assert.Equal(1, p.Span.Max);
        Assert.Equal(3, Assert.Single(p.Spans).Max);
        Assert.Equal(7, p.Maybe);
        Assert.Null(p.MaybeNot);
        Assert.Equal(99, p.Secret);
        Assert.Equal(0, p.Transient);
        Assert.Null(p.Callback);
    }

    /// <summary>
    /// Uses Assert.Same throughout, because an equal-looking object from the original tree would be
    /// wrong: references must lead to the copy's own objects, while assets must be the very
    /// instances held by the resolver.
    /// </summary>
    [Fact]
    public void InternalReferencesPointIntoTheCopyAndAssetsComeFromTheResolver()
    {
        SceneObject original = BuildSample();
        SceneObject copy = TemplateReader.Read(TemplateWriter.Write(original), _resolver);

        Probe p = copy.Transform.Find("Panel/Title").SceneObject.GetComponent<Probe>();
        SceneObject footer = copy.Transform.Find("Footer").SceneObject;
        Assert.Same(footer, p.Target);
        Assert.Same(copy.Transform.Find("Panel"), p.TargetTransform);
        Assert.Same(footer.GetComponent<Probe>(), p.Sibling);
        Assert.Same(footer.GetComponent<Marker>(), p.AnyComponent);
        Assert.Equal(3, p.Targets.Length);
        Assert.Same(copy.Transform.Find("Panel").SceneObject, p.Targets[0]);
        Assert.Null(p.Targets[1]);
        // The third target was Title itself, so in the copy it has to be the object that owns the
        // probe being examined.
        Assert.Same(p.SceneObject, p.Targets[2]);

        Assert.Same(_icon, p.Icon);
        Assert.Same(_icon, p.AnyAsset);
        Assert.Same(_text, p.Text);
        // Requests are noted as bundle/name:type or builtin:path:type, which shows that the reader
        // passes on the wanted asset type along with the address.
        Assert.Contains("ui/common/icon:Sprite", _resolver.Asked);
        Assert.Contains("builtin:Texts/Hello:TextAsset", _resolver.Asked);
        // Each reference in the sample lies inside the tree or is tagged, so any warning here
        // means that one was wrongly taken as unresolvable.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Reading yields a template outside any scene, and only a clone made from it comes alive.
    /// </summary>
    [Fact]
    public void AReadTreeIsDetachedAndAsleepUntilInstantiated()
    {
        SceneObject template = TemplateReader.Read(TemplateWriter.Write(BuildSample()), _resolver);

        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(_host.Host.Scenes.ActiveScene.RootObjects, o => o == template);
        // The count also covers BuildSample, so neither building the tree nor reading it may wake
        // a probe.
        Assert.Equal(0, Probe.AwakeCount);

        SceneObject placed = EngineObject.Instantiate(template);

        Assert.True(placed.ActiveInHierarchy);
        // The title's probe wakes; the footer is inactive, so its probe stays asleep.
        Assert.Equal(1, Probe.AwakeCount);
        // Instantiate must wake the clone and leave the template asleep, so that the template can
        // be instantiated again.
        Assert.False(template.Transform.Find("Panel/Title").SceneObject.GetComponent<Probe>().IsAwake);
    }

    /// <summary>
    /// Stable output keeps files comparable, so nothing in the bytes may depend on object identity,
    /// on the run or on the platform's line endings.
    /// </summary>
    [Fact]
    public void WritingIsDeterministicAndAReadCopyWritesTheSameBytes()
    {
        // The sample is built twice on purpose: two trees with different instances but equal
        // content must give identical bytes.
        byte[] first = TemplateWriter.Write(BuildSample());
        byte[] second = TemplateWriter.Write(BuildSample());
        byte[] again = TemplateWriter.Write(TemplateReader.Read(first, _resolver));

        Assert.Equal(first, second);
        // Compared as text so that a failure shows the differing passage rather than a byte index.
        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(again));
        Assert.Equal((byte)'\n', first[^1]);
        Assert.DoesNotContain((byte)'\r', first);
    }

    /// <summary>
    /// Pins the JSON layout itself, which the round-trip tests cannot do: a change made alike in
    /// writer and reader would pass those and still break files already saved.
    /// </summary>
    [Fact]
    public void FileHasTheDocumentedShape()
    {
        using JsonDocument doc = JsonDocument.Parse(TemplateWriter.Write(BuildSample()));
        JsonElement top = doc.RootElement;
        Assert.Equal("brindlewick.template", top.GetProperty("format").GetString());
        Assert.Equal(1, top.GetProperty("version").GetInt32());
        Assert.Equal("template", top.GetProperty("kind").GetString());

        JsonElement[] objects = top.GetProperty("objects").EnumerateArray().ToArray();
        Assert.Equal(new[] { "Root", "Panel", "Title", "Footer" }, objects.Select(o => o.GetProperty("name").GetString()));
        // A root leaves out the parent key altogether instead of writing null.
        Assert.False(objects[0].TryGetProperty("parent", out _));
        Assert.Equal(objects[1].GetProperty("id").GetInt32(), objects[2].GetProperty("parent").GetInt32());
        Assert.True(objects[0].GetProperty("transform").GetProperty("rect").GetBoolean());
        Assert.Equal(3, objects[2].GetProperty("transform").GetProperty("localPosition").GetArrayLength());

        JsonElement footer = objects[3];
        // Marker is at index 0 although RectTransform comes first in Components, because the
        // transform is written under its own "transform" key and not in this list.
        JsonElement marker = footer.GetProperty("components")[0];
        Assert.Equal(typeof(Marker).FullName, marker.GetProperty("type").GetString());
        JsonElement probe = objects[2].GetProperty("components")[0];
        Assert.True(probe.GetProperty("enabled").GetBoolean());
        JsonElement fields = probe.GetProperty("fields");
        Assert.Equal("Sleepy", fields.GetProperty("Mood").GetString());
        // Enums are stored by name, and combined flags as a comma-separated list, so Sides.Left |
        // Sides.Top becomes "Left, Top".
        Assert.Equal("Left, Top", fields.GetProperty("Sides").GetString());
        Assert.Equal(footer.GetProperty("id").GetInt32(), fields.GetProperty("Target").GetProperty("ref").GetInt32());
        // Objects and components draw ids from one sequence, so a plain "ref" number can point to
        // either without saying which.
        Assert.Equal(marker.GetProperty("id").GetInt32(), fields.GetProperty("AnyComponent").GetProperty("ref").GetInt32());
        JsonElement icon = fields.GetProperty("Icon").GetProperty("asset");
        Assert.Equal(("ui/common", "icon", "Sprite"), (icon.GetProperty("bundle").GetString(), icon.GetProperty("name").GetString(), icon.GetProperty("type").GetString()));
        Assert.Equal("Texts/Hello", fields.GetProperty("Text").GetProperty("builtin").GetString());
        // The probe's Secret value is stored under the name of its backing field, and Transient
        // and Callback are left out entirely.
        Assert.True(fields.TryGetProperty("_secret", out _));
        Assert.False(fields.TryGetProperty("Transient", out _));
        Assert.False(fields.TryGetProperty("Callback", out _));
        // The enabled state is a key of the component itself, as checked above, and must not
        // appear a second time among the fields.
        Assert.False(fields.TryGetProperty("_enabled", out _));

        // Ids are unique and given depth first: every object before its children.
        var ids = objects.SelectMany(o => new[] { o.GetProperty("id").GetInt32() }
            .Concat(o.GetProperty("components").EnumerateArray().Select(c => c.GetProperty("id").GetInt32()))).ToList();
        // For the sample this gives Root 1, Panel 2, Title 3 and its probe 4, then Footer 5, its
        // marker 6 and its probe 7. An object's components are numbered before its children.
        Assert.Equal(Enumerable.Range(1, ids.Count), ids);
    }

    /// <summary>
    /// JSON has no number literal for NaN or the infinities, so writer and reader must agree on
    /// another form for them, inside vectors too.
    /// </summary>
    [Fact]
    public void NonFiniteNumbersSurvive()
    {
        SceneObject obj = Build.Object("N").With<Probe>(p =>
        {
            p.Speed = float.NaN;
            p.Precise = double.NegativeInfinity;
            p.V2 = new Vector2(float.PositiveInfinity, -0f);
        });

        Probe p = TemplateReader.Read(TemplateWriter.Write(obj), _resolver).GetComponent<Probe>();

        // NaN does not equal itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(p.Speed));
        Assert.Equal(double.NegativeInfinity, p.Precise);
        Assert.Equal(float.PositiveInfinity, p.V2.X);
    }

    /// <summary>
    /// A reference that the file cannot express must not stop the save: the field becomes null and
    /// the log says what was lost.
    /// </summary>
    [Fact]
    public void ReferencesOutsideTheFileAreWrittenAsNullWithAWarning()
    {
        // This object is a root of its own and not below Holder, so it gets no id in Holder's
        // file.
        SceneObject elsewhere = Build.Object("Elsewhere").With<Marker>();
        // Never passed through AssetReference.Attach, so the writer has no address to store for
        // it.
        var untagged = new TextAsset("loose", "x");
        SceneObject obj = Build.Object("Holder").With<Probe>(p =>
        {
            p.Target = elsewhere;
            p.AnyComponent = elsewhere.GetComponent<Marker>();
            p.Text = untagged;
        });

        byte[] bytes = TemplateWriter.Write(obj);
        Probe p = TemplateReader.Read(bytes, _resolver).GetComponent<Probe>();

        Assert.Null(p.Target);
        Assert.Null(p.AnyComponent);
        Assert.Null(p.Text);
        Assert.True(Log.Contains("\"Elsewhere\" (SceneObject) outside the file", LogLevel.Warning));
        // The warning has to name the component and field as well as the target, so that the lost
        // link can be found.
        Assert.True(Log.Contains("Probe.Target", LogLevel.Warning));
        Assert.True(Log.Contains("TextAsset \"loose\" has no known bundle or built-in path", LogLevel.Warning));
    }

    /// <summary>
    /// With several roots, "outside the file" is judged against all of them together, so B may
    /// refer to A although neither is below the other.
    /// </summary>
    [Fact]
    public void SceneFilesHoldSeveralRootsAndReferAcrossThem()
    {
        SceneObject a = Build.Object("A");
        SceneObject b = Build.Object("B").With<Probe>(p => p.Target = a);

        byte[] bytes = TemplateWriter.WriteScene(new[] { a, b });
        IReadOnlyList<SceneObject> roots = TemplateReader.ReadRoots(bytes, _resolver);

        using (JsonDocument doc = JsonDocument.Parse(bytes))
        {
            Assert.Equal("scene", doc.RootElement.GetProperty("kind").GetString());
        }
        Assert.Equal(new[] { "A", "B" }, roots.Select(r => r.Name));
        Assert.Same(roots[0], roots[1].GetComponent<Probe>().Target);
        // Read returns a single root and therefore rejects these bytes, while ReadRoots above
        // accepts them.
        Assert.Throws<InvalidDataException>(() => TemplateReader.Read(bytes, _resolver));
        // Passing the same root twice is refused, as one object cannot stand in the file under two
        // ids.
        Assert.Throws<ArgumentException>(() => TemplateWriter.WriteScene(new[] { a, a }));
    }
}
