/*
 * Checks that SkeletonJson reads a skeleton file into SkeletonData and refuses a malformed one
 * with an error that says where the fault lies. The failure cases start from the valid test file:
 * each row of Broken makes one edit to its JSON tree, TestSkeleton.With turns the result back into
 * text, and loading that text must throw an InvalidDataException. The remaining tests cover text
 * that is not a JSON object at all, the contents of a good file, and how the atlas is looked up.
 */
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Assets;

namespace Engine.Tests.Animation;

public sealed class SkeletonJsonTests
{
    /// <summary>A change that breaks the test file, and what the error must say besides the file's name.</summary>
    public static TheoryData<string, Action<JsonObject>, string[]> Broken => new()
    {
        { "unknown parent", r => TestSkeleton.Bone(r, 1)["parent"] = "elbow", new[] { "bones[1] \"hand\"", "parent \"elbow\" is not a bone" } },
        { "cycle", r => TestSkeleton.Bone(r, 2)["parent"] = "hand", new[] { "bones[1] \"hand\"", "its parents form a cycle (hand -> arm -> hip -> hand)" } },
        { "own parent", r => TestSkeleton.Bone(r, 3)["parent"] = "arm", new[] { "bones[3] \"arm\"", "its own parent" } },
        { "two roots", r => TestSkeleton.Bone(r, 2).Remove("parent"), new[] { "bones[2] \"hip\"", "\"root\" is already the root bone" } },
        { "duplicate bone", r => TestSkeleton.Bone(r, 3)["name"] = "hip", new[] { "bones[3]", "a second bone named \"hip\"" } },
        { "slot on unknown bone", r => r["slots"]![1]!["bone"] = "paw", new[] { "slots[1] \"hand\"", "bone \"paw\" is not a bone" } },
        { "unknown setup attachment", r => r["slots"]![2]!["attachment"] = "eye_wide", new[] { "slots[2] \"eye\"", "\"eye_wide\" is not an attachment" } },
        { "missing sprite", r => r["attachments"]![1]!["sprite"] = "claw", new[] { "attachments[1] \"fist\"", "sprite \"claw\" is not in the atlas \"Chain_Atlas\"" } },
        { "attachment of unknown slot", r => r["attachments"]![0]!["slot"] = "torso", new[] { "attachments[0] \"body\"", "slot \"torso\"" } },
        { "misspelt member", r => TestSkeleton.Bone(r, 3)["rotaton"] = 5, new[] { "bones[3] \"arm\"", "unknown member \"rotaton\"" } },
        { "number as text", r => TestSkeleton.Bone(r, 3)["x"] = "20", new[] { "bones[3] \"arm\"", "\"x\" must be a finite number" } },
        { "keys out of order", r => TestSkeleton.Key(r, 0, 0, 2)["time"] = 0.5, new[] { "animations[0] \"idle\" timelines[0] keys[2]", "time 0.5 is not after the previous key's 1" } },
        { "key without angle", r => TestSkeleton.Key(r, 0, 0, 1).Remove("angle"), new[] { "animations[0] \"idle\" timelines[0] keys[1]", "\"angle\" is missing" } },
        { "negative time", r => TestSkeleton.Key(r, 0, 0, 0)["time"] = -1, new[] { "keys[0]", "time -1 is negative" } },
        { "bad curve", r => TestSkeleton.Key(r, 0, 0, 0)["curve"] = "smooth", new[] { "keys[0]", "\"curve\" must be \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2]" } },
        { "curve out of range", r => TestSkeleton.Key(r, 0, 0, 0)["curve"] = JsonNode.Parse("[1.5, 0, 0.5, 1]"), new[] { "keys[0]", "cx1 and cx2 must lie in 0..1" } },
        { "timeline of unknown bone", r => TestSkeleton.Timeline(r, 0, 1)["bone"] = "tail", new[] { "animations[0] \"idle\" timelines[1]", "bone \"tail\"" } },
        { "unknown timeline type", r => TestSkeleton.Timeline(r, 0, 1)["type"] = "shear", new[] { "timelines[1]", "type \"shear\" is not a timeline type" } },
        { "two timelines for one property", r => TestSkeleton.Animation(r, 0)["timelines"]!.AsArray().Add(JsonNode.Parse("""{ "type": "rotate", "bone": "arm", "keys": [ { "time": 0, "angle": 1 } ] }""")), new[] { "timelines[2]", "a second timeline for the same property" } },
        { "attachment key of another slot", r => TestSkeleton.Key(r, 3, 0, 1)["name"] = "fist", new[] { "animations[3] \"blink\"", "\"fist\" is not an attachment of slot \"eye\"" } },
        { "draw order missing a slot", r => TestSkeleton.Key(r, 3, 1, 1)["order"] = JsonNode.Parse("""["eye", "hand"]"""), new[] { "keys[1]", "it must list all 3 once each" } },
        { "duplicate animation", r => TestSkeleton.Animation(r, 1)["name"] = "idle", new[] { "animations[1]", "a second animation named \"idle\"" } },
        { "wrong format", r => r["format"] = "spine", new[] { "the file", "\"format\" is \"spine\"" } },
        { "missing atlas", r => r["atlas"] = "Other_Atlas", new[] { "the sprite atlas \"Other_Atlas\" is not in the bundle" } },
        { "no bones", r => r["bones"] = new JsonArray(), new[] { "\"bones\" is empty" } },
    };

    /// <summary>
    /// Indices in the expected texts follow the order of the file, not the parents-first order of
    /// the loaded data: hand is bones[1], hip bones[2] and arm bones[3]. In the cycle row, for
    /// example, hip is given hand as its parent. Hand already hangs from arm and arm from hip, so
    /// the chain closes, and the error is reported at bones[1], the first bone in the file that
    /// belongs to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void AMalformedFileIsAnErrorNamingTheFileAndTheElement(string what, Action<JsonObject> change, string[] expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => TestSkeleton.Load(TestSkeleton.With(change)));

        // The prefix names the skeleton, so a reader of the log knows which file to open; the
        // expected parts then pin down the element and the reason.
        Assert.StartsWith($"skeleton \"{TestSkeleton.Name}\": ", error.Message);
        foreach (string part in expected)
        {
            // Assert.True is used for its message: it shows the case name from the row, the actual
            // error and the part that is missing. The case name serves no other purpose.
            Assert.True(error.Message.Contains(part, StringComparison.Ordinal), $"{what}: \"{error.Message}\" should contain \"{part}\"");
        }
    }

    /// <summary>
    /// The texts are cut short, an array at the root, and empty. All three must give the same
    /// exception type and prefix as a fault inside a valid object, so a caller has one kind of
    /// error to handle.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void TextThatIsNotAJSONObjectIsAnErrorToo(string text)
    {
        var error = Assert.Throws<InvalidDataException>(() => TestSkeleton.Load(text));

        Assert.StartsWith($"skeleton \"{TestSkeleton.Name}\": ", error.Message);
    }

    [Fact]
    public void TheFileLoadsWithItsAnimationsInOrderAndTheSizesOfItsAttachments()
    {
        SkeletonData data = TestSkeleton.Load();

        // Other tests rely on this order: the Broken rows address idle as animation 0 and blink as
        // 3, and a view that plays the first animation expects idle.
        Assert.Equal(new[] { "idle", "attack", "wave", "blink" }, data.Animations.Select(a => a.Name));
        // Attachments are looked up by slot index and name together, so the slot has to be found
        // first.
        RegionAttachment body = data.GetAttachment(data.FindSlot("body").Index, "body");
        Assert.Equal((40f, 20f), (body.Width, body.Height));
        RegionAttachment fist = data.GetAttachment(data.FindSlot("hand").Index, "fist");
        // This is the size before any bone scale; in the setup pose the arm's scale of 2 stretches
        // the fist's length of 10 to 20.
        Assert.Equal((10f, 6f), (fist.Width, fist.Height));
        Assert.Equal(new[] { "eye_open", "eye_closed" }, data.AttachmentNames(data.FindSlot("eye").Index));
    }

    [Fact]
    public void AnAtlasOfAnotherBundleIsAskedForByThatBundle()
    {
        // The lookup returns this atlas whatever it is asked for, so only the recorded requests
        // can show that the right bundle and name were passed.
        SpriteAtlas atlas = TestSkeleton.Atlas();
        string json = TestSkeleton.With(r => r["atlasBundle"] = "shared/atlas.bundle");
        var asked = new List<(string, string)>();

        SkeletonData data = SkeletonJson.Read(System.Text.Encoding.UTF8.GetBytes(json), "x", (bundle, name) =>
        {
            asked.Add((bundle, name));
            return atlas;
        });

        // Comparing the whole list also proves that the atlas was asked for just once.
        Assert.Equal(new[] { ("shared/atlas.bundle", TestSkeleton.AtlasName) }, asked);
        Assert.Same(atlas, data.Atlas);
    }
}
