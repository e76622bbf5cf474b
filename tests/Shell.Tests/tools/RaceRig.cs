/*
 * Builds in code the scene objects that the race tests run against, so no scene asset has to be
 * loaded. Build creates the objects and links them by parent, path and follow target. It gives the
 * horse template and the start door a controller each from HorseController, which parses the
 * embedded JSON against a two-sprite atlas made in memory. Nothing is returned: callers add their
 * race component afterwards and work with the objects left in the scene.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Cameras;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Shell.Tests.Tools;

/// <summary>
/// The smallest race scene: eight straight 200-unit tracks (waypoints at 0, 30, 60, 200), a start camera on a
/// 10-unit cart, the ground, sky and finish cameras, the target group, a start door and a horse template whose
/// controller has the race's parameters.
/// </summary>
internal static class RaceRig
{
    /// <summary>
    /// Both clips are one frame long, so a test sees state changes and not animation progress. The
    /// single transition starts from "*" and fires when State equals 1; the other three parameters
    /// drive no transition and exist so that they can be set and read back.
    /// </summary>
    private const string HorseJson = """
        {
          "format": "brindlewick.spritecontroller", "version": 1, "atlas": "RaceRig_Atlas",
          "parameters": [ { "name": "State", "type": "int" }, { "name": "Param", "type": "int" },
                          { "name": "IsWhip", "type": "bool" }, { "name": "IsTumble", "type": "bool" } ],
          "clips": [ { "name": "idle", "frameRate": 1, "frames": [ "a" ] }, { "name": "run", "frameRate": 1, "frames": [ "b" ] } ],
          "states": [ { "name": "idle", "clip": "idle" }, { "name": "run", "clip": "run" } ],
          "defaultState": "idle",
          "transitions": [ { "from": "*", "to": "run", "conditions": [ { "parameter": "State", "mode": "equals", "threshold": 1 } ] } ]
        }
        """;

    public static SpriteAnimatorController HorseController()
    {
        var page = new Texture("RaceRig_Page", 16, 8);
        // The two 8x8 sprites fill the 16x8 page side by side, and their names must match the
        // frames "a" and "b" in the JSON.
        var atlas = new SpriteAtlas("RaceRig_Atlas", new[] { new Sprite("a", page, new Rect(0, 0, 8, 8)), new Sprite("b", page, new Rect(8, 0, 8, 8)) });
        // The resolver compares the requested atlas name with the one built above and gives null
        // for any other, so the JSON's "atlas" value and the SpriteAtlas name have to change
        // together.
        return SpriteAnimatorControllerJson.Read(Encoding.UTF8.GetBytes(HorseJson), "RaceRigHorse", (_, n) => n == atlas.Name ? atlas : null);
    }

    /// <summary>Builds the scene; the start cart moves at <paramref name="startSpeed"/> units a second.</summary>
    public static void Build(float startSpeed = 20f)
    {
        var main = new SceneObject("Main Camera") { Tag = CameraRegistry.MainCameraTag };
        main.AddComponent<Camera>();

        var horse = new SceneObject("Horse1");
        var body = Child(horse, "Body");
        body.AddComponent<SpriteRenderer>();
        body.AddComponent<SpriteAnimator>().Controller = HorseController();
        Child(horse, "HorseShadows_Idle");
        Child(horse, "HorseRunShadow");

        var gate = new SceneObject("Output_scene");
        SceneObject door = Child(Child(gate, "StartingGate"), "Start_Door_all");
        door.AddComponent<SpriteRenderer>();
        door.AddComponent<SpriteAnimator>().Controller = HorseController();

        var group = new SceneObject("PathGroup");
        SceneObject lanes = Child(group, "HorsePath");
        TargetGroup target = Child(group, "HorseTarget").AddComponent<TargetGroup>();
        // One lane for each horse, keyed by index: lane i lies at y = -i, so lane 3 runs from (0,
        // -3, 0) to (200, -3, 0). Members join the target group in the same order, which lets a
        // test index Targets by horse.
        for (int i = 0; i < SceneTest.HorseCount; i++)
        {
            SceneObject lane = Child(lanes, "Lane" + i);
            CameraPath path = lane.AddComponent<CameraPath>();
            path.Smooth = false;
            // The race tests expect a track length of 170, which is 200 - 30, the distance from
            // the second waypoint to the last. Moving either point changes that figure.
            path.Waypoints = new[] { new Vector3(0, -i, 0), new Vector3(30, -i, 0), new Vector3(60, -i, 0), new Vector3(200, -i, 0) };
            DollyCart cart = Child(lane, "Cart").AddComponent<DollyCart>();
            cart.Path = path;
            cart.Orientation = CartOrientation.None;
            // Weight 0 leaves no horse favoured at the start; the tests check that the race raises
            // the weights itself.
            target.AddMember(cart.Transform, 0f, 1f);
        }

        SceneObject startTrack = Child(group, "StartCamera");
        CameraPath startPath = startTrack.AddComponent<CameraPath>();
        startPath.Smooth = false;
        // The start path is 10 units long, so the default 20 units a second takes half a second
        // and 5 units a second takes two.
        startPath.Waypoints = new[] { new Vector3(-20, 5, -10), new Vector3(-10, 5, -10) };
        DollyCart startCart = Child(startTrack, "Cart").AddComponent<DollyCart>();
        startCart.Path = startPath;
        startCart.Speed = startSpeed;
        // The camera hangs under the cart, so it is carried along as the cart moves.
        Child(startCart.SceneObject, "VirtualCamera").AddComponent<VirtualCamera>();

        VirtualCamera ground = Child(Child(group, "GroundlCamera"), "VirtualCamera").AddComponent<VirtualCamera>();
        ground.Follow = target.Transform;
        ground.FollowOffset = new Vector3(0, 0, -10);
        VirtualCamera sky = Child(Child(group, "SkylCamera"), "VirtualCamera").AddComponent<VirtualCamera>();
        sky.Follow = target.Transform;
        sky.FollowOffset = new Vector3(0, 10, -10);
        sky.OrthographicSize = 20f;
        sky.Priority = 0;
        SceneObject end = Child(Child(group, "EndCamera"), "VirtualCamera");
        end.Transform.Position = new Vector3(170, 0, -10);
        end.AddComponent<VirtualCamera>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the child's local transform instead of preserving its world
        // position.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
