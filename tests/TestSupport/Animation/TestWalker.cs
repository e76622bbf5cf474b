using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;

namespace TestSupport.Animation;

/// <summary>
/// A small walking character for tests: a sprite animator controller whose int "Move" picks the state
/// (0 walks down, 1 walks up, 2 stands facing down, 3 stands facing up) over an atlas of six 8 x 16 sprites.
/// </summary>
public static class TestWalker
{
    public const string AtlasName = "Walker_Atlas";

    public const string ControllerJson = """
        {
          "format": "brindlewick.spritecontroller", "version": 1, "atlas": "Walker_Atlas",
          "parameters": [ { "name": "Move", "type": "int", "default": 2 } ],
          "clips": [
            { "name": "walk_down", "frameRate": 4, "frames": [ "walk_down_0", "walk_down_1" ] },
            { "name": "walk_up", "frameRate": 4, "frames": [ "walk_up_0", "walk_up_1" ] },
            { "name": "idle_down", "frameRate": 1, "frames": [ "idle_down_0" ] },
            { "name": "idle_up", "frameRate": 1, "frames": [ "idle_up_0" ] }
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

    /// <summary>The walker's atlas: "walk_down_0", "walk_down_1", "walk_up_0", "walk_up_1", "idle_down_0", "idle_up_0".</summary>
    public static SpriteAtlas Atlas()
    {
        var page = new Texture("Walker_Page", 64, 16);
        string[] names = { "walk_down_0", "walk_down_1", "walk_up_0", "walk_up_1", "idle_down_0", "idle_up_0" };
        return new SpriteAtlas(AtlasName, names.Select((n, i) => new Sprite(n, page, new Rect(i * 8, 0, 8, 16))));
    }

    /// <summary>A controller read from <paramref name="json"/> (the walker's by default) over the walker's atlas.</summary>
    public static SpriteAnimatorController Controller(string json = ControllerJson, string name = "Walker_Controller")
    {
        SpriteAtlas atlas = Atlas();
        return SpriteAnimatorControllerJson.Read(Encoding.UTF8.GetBytes(json), name, (_, n) => n == atlas.Name ? atlas : null);
    }

    /// <summary>A character object under <paramref name="parent"/> with its sprite on a child, as the game's walkers are made.</summary>
    public static SceneObject Create(string name, Transform parent = null)
    {
        var root = new SceneObject(name);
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
