/*
 * Builds a small skeleton in memory for tests that pose, draw or load one. Load passes the JSON
 * text to SkeletonJson.Read together with a lookup that hands out the atlas. To test a variant,
 * With parses a fresh tree, lets the caller edit it and returns text for Load; Bone, Animation,
 * Timeline and Key find the node to edit by position. Those positions follow the order of the
 * arrays in Json, and tests also rely on its numbers, so changing either affects them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Tests.Animation;

/// <summary>
/// A small skeleton file and its atlas: a root, a hip 10 up, an arm 20 right of the hip turned 90 degrees
/// and scaled 2 along its length, a hand 5 along the arm; slots body, hand and eye; animations "idle",
/// "attack", "wave" and "blink". <see cref="Json"/> can be changed through <see cref="With"/> to make broken files.
/// </summary>
internal static class TestSkeleton
{
    public const string Name = "Chain_SkeletonData";
    /// <summary>
    /// Must equal the "atlas" member of Json, or the lookup in Load finds nothing.
    /// </summary>
    public const string AtlasName = "Chain_Atlas";

    /// <summary>
    /// The bone "hand" is listed before its parent "arm", so parents must be resolved by name and
    /// not by file order. Keys are offsets from the setup pose: angle 40 on the arm, set up at 90,
    /// gives 130, and a translate key without "y" means no offset. "fist" is drawn at 10 x 6
    /// although its sprite is 8 x 8, and "blink" lasts 1 s although its last key is at 0.75.
    /// </summary>
    public const string Json = """
        {
          "format": "brindlewick.skeleton",
          "version": 1,
          "atlas": "Chain_Atlas",
          "bones": [
            { "name": "root" },
            { "name": "hand", "parent": "arm", "x": 5 },
            { "name": "hip", "parent": "root", "y": 10 },
            { "name": "arm", "parent": "hip", "x": 20, "rotation": 90, "scaleX": 2 }
          ],
          "slots": [
            { "name": "body", "bone": "hip", "attachment": "body" },
            { "name": "hand", "bone": "hand", "attachment": "fist", "color": "ff8080ff" },
            { "name": "eye", "bone": "hip", "attachment": "eye_open" }
          ],
          "attachments": [
            { "slot": "body", "name": "body", "sprite": "body" },
            { "slot": "hand", "name": "fist", "sprite": "fist", "width": 10, "height": 6 },
            { "slot": "eye", "name": "eye_open", "sprite": "eye_open", "x": 4, "y": 3 },
            { "slot": "eye", "name": "eye_closed", "sprite": "eye_closed", "x": 4, "y": 3 }
          ],
          "animations": [
            { "name": "idle", "timelines": [
              { "type": "rotate", "bone": "arm", "keys": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 40 }, { "time": 2, "angle": 0 } ] },
              { "type": "translate", "bone": "hip", "keys": [ { "time": 0 }, { "time": 1, "y": 4 }, { "time": 2 } ] }
            ] },
            { "name": "attack", "timelines": [
              { "type": "rotate", "bone": "arm", "keys": [ { "time": 0, "angle": 90 }, { "time": 0.5, "angle": 90 } ] },
              { "type": "scale", "bone": "hand", "keys": [ { "time": 0, "x": 2, "y": 2 } ] }
            ] },
            { "name": "wave", "timelines": [
              { "type": "rotate", "bone": "arm", "keys": [ { "time": 0, "angle": 170 }, { "time": 1, "angle": -170 } ] },
              { "type": "color", "slot": "hand", "keys": [ { "time": 0, "color": "ffffffff", "curve": "stepped" }, { "time": 1, "color": "00000000" } ] }
            ] },
            { "name": "blink", "duration": 1, "timelines": [
              { "type": "attachment", "slot": "eye", "keys": [ { "time": 0, "name": "eye_open" }, { "time": 0.5, "name": "eye_closed" }, { "time": 0.75, "name": null } ] },
              { "type": "drawOrder", "keys": [ { "time": 0, "order": null }, { "time": 0.5, "order": [ "eye", "hand", "body" ] } ] }
            ] }
          ]
        }
        """;

    /// <summary>The atlas: sprites body 40 x 20, fist 8 x 8, eye_open 4 x 4 and eye_closed 4 x 2 on one 64 x 64 page.</summary>
    public static SpriteAtlas Atlas(Texture page = null)
    {
        // A caller that needs to recognise the texture can pass its own page; otherwise each call
        // makes a new one.
        page ??= new Texture("Chain_Page", 64, 64);
        return new SpriteAtlas(AtlasName, new[]
        {
            new Sprite("body", page, new Rect(0, 0, 40, 20)),
            new Sprite("fist", page, new Rect(40, 0, 8, 8)),
            new Sprite("eye_open", page, new Rect(48, 0, 4, 4)),
            new Sprite("eye_closed", page, new Rect(52, 0, 4, 2)),
        });
    }

    public static SkeletonData Load(string json = Json, SpriteAtlas atlas = null, string name = Name)
    {
        atlas ??= Atlas();
        // The lookup answers only for a null bundle and this atlas's name. Anything else gets
        // null, which is how a file naming another atlas meets a missing one.
        return SkeletonJson.Read(Encoding.UTF8.GetBytes(json), name, (bundle, atlasName) => bundle == null && atlasName == atlas.Name ? atlas : null);
    }

    /// <summary>The file with one change made to its JSON tree.</summary>
    public static string With(Action<JsonObject> change)
    {
        // Each call parses the constant again, so an edit stays within the returned text.
        JsonObject root = JsonNode.Parse(Json)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the live node, so changing it changes root. Index 1 is "hand" and 3 is "arm", in
    /// file order.
    /// </summary>
    public static JsonObject Bone(JsonObject root, int index) => root["bones"]![index]!.AsObject();

    public static JsonObject Animation(JsonObject root, int index) => root["animations"]![index]!.AsObject();

    /// <summary>
    /// Animations count 0 "idle", 1 "attack", 2 "wave", 3 "blink".
    /// </summary>
    public static JsonObject Timeline(JsonObject root, int animation, int index) => Animation(root, animation)["timelines"]![index]!.AsObject();

    /// <summary>
    /// Key(root, 0, 0, 0), for example, is the first key of the arm's rotation in "idle": time 0,
    /// angle 0.
    /// </summary>
    public static JsonObject Key(JsonObject root, int animation, int timeline, int index) => Timeline(root, animation, timeline)["keys"]![index]!.AsObject();
}
