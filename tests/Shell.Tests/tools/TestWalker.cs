/*
 * Makes a ready-to-use animated character for tests that need something to walk about. Create
 * builds a root object with a "Body" child and gives the child's animator a controller from
 * Controller, which parses the embedded JSON against an atlas built in memory. Each call makes its
 * own texture, atlas and controller, so walkers share none of them.
 */
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;

namespace Shell.Tests.Tools;

/// <summary>A small walking character: a sprite renderer and an animator whose int "Move" 0..3 picks walk down, walk up, idle down, idle up.</summary>
internal static class TestWalker
{
    /// <summary>
    /// The default Move of 2 agrees with the default state idle_down, so a new walker stays put
    /// until Move is set. Every transition starts from "*", so one value leads straight to its
    /// state from any other: going from 0 to 3 passes through nothing between.
    /// </summary>
    private const string Json = """
        {
          "format": "brindlewick.spritecontroller", "version": 1, "atlas": "TestWalker_Atlas",
          "parameters": [ { "name": "Move", "type": "int", "default": 2 } ],
          "clips": [
            { "name": "walk_down", "frameRate": 4, "frames": [ "a", "b" ] },
            { "name": "walk_up", "frameRate": 4, "frames": [ "c", "d" ] },
            { "name": "idle_down", "frameRate": 1, "frames": [ "e" ] },
            { "name": "idle_up", "frameRate": 1, "frames": [ "f" ] }
          ],
          "states": [
            { "name": "walk_down", "clip": "walk_down" }, { "name": "walk_up", "clip": "walk_up" },
            { "name": "idle_down", "clip": "idle_down" }, { "name": "idle_up", "clip": "idle_up" }
          ],
          "defaultState": "idle_down",
          "transitions": [
            { "from": "*", "to": "walk_down", "conditions": [ { "parameter": "Move", "mode": "equals", "threshold": 0 } ] },
            { "from": "*", "to": "walk_up", "conditions": [ { "parameter": "Move", "mode": "equals", "threshold": 1 } ] },
            { "from": "*", "to": "idle_down", "conditions": [ { "parameter": "Move", "mode": "equals", "threshold": 2 } ] },
            { "from": "*", "to": "idle_up", "conditions": [ { "parameter": "Move", "mode": "equals", "threshold": 3 } ] }
          ]
        }
        """;

    public static SpriteAnimatorController Controller()
    {
        var page = new Texture("TestWalker_Page", 48, 8);
        // Each letter becomes a sprite name and its index the column: "a" starts at x = 0 and "f"
        // at 5 * 8 = 40, which just fills the 48-wide page. A new frame letter in the JSON needs a
        // letter here and 8 more units of width.
        var atlas = new SpriteAtlas("TestWalker_Atlas", "abcdef".Select((c, i) => new Sprite(c.ToString(), page, new Rect(i * 8, 0, 8, 8))));
        // Any atlas name other than the one above resolves to null.
        return SpriteAnimatorControllerJson.Read(Encoding.UTF8.GetBytes(Json), "TestWalker", (_, n) => n == atlas.Name ? atlas : null);
    }

    /// <summary>A character object under <paramref name="parent"/> with its sprite on a child, as the game's walkers are made.</summary>
    public static SceneObject Create(string name, Transform parent = null)
    {
        var root = new SceneObject(name);
        // Without a parent the root stays at the top level of the scene.
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<SpriteRenderer>();
        body.AddComponent<SpriteAnimator>().Controller = Controller();
        return root;
    }
}
