/*
 * Builds the race's whole stage in code and hands it to SceneTest, which runs the race. Build lays
 * out the camera, scenery, horse template, gate and tracks first and only then adds SceneTest,
 * because the carts and animators it exposes are read straight after. The coats, the player's
 * marker, the animation panel and the read-out are then hung on what it holds. SceneTest is passed
 * no references, and other code looks objects up by name, so names and lane order here have to
 * change together with their users.
 */
using System.Globalization;
using System.Numerics;
using CSF;
using Engine.Animation;
using Engine.Assets;
using Engine.Cameras;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using TestAnim;
using static Brindlewick.App.Scenes.ToolSceneKit;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "race": eight horses on dolly tracks seen from the side, drawn from the content build's pictures,
/// staged by <see cref="SceneTest"/>: the start camera riding past the gate, the race with the ground or sky camera
/// on the target group, the sprint on the leader and the finish in slow motion; the camera buttons and the
/// <see cref="TestAnim.TestAnim"/> panel at the top left, the standings at the top right.
/// </summary>
/// <remarks>Best seen landscape (its default window is 960 x 540). Objects that tests look for have the names in the constants of this class.</remarks>
public static class RaceScene
{
    public const string RaceObjectName = "SceneTest";
    public const string MarkerName = "PlayerMarker";

    /// <summary>The horses' coats, by lane.</summary>
    public static readonly (string Name, Color Tint)[] Horses =
    {
        ("Ember", new Color(1f, 0.82f, 0.72f)), ("Duskwind", new Color(0.55f, 0.48f, 0.45f)), ("Sorrel", new Color(1f, 1f, 1f)),
        ("Marrow Star", new Color(1f, 0.95f, 0.85f)), ("Bramble", new Color(0.75f, 0.6f, 0.5f)), ("Silverfen", new Color(0.92f, 0.92f, 0.98f)),
        ("Cinder", new Color(0.42f, 0.38f, 0.38f)), ("Honeydew", new Color(1f, 0.9f, 0.6f)),
    };

    private static readonly Color Sky = new(0.53f, 0.76f, 0.93f, 1f);

    /// <summary>Builds the race into <paramref name="scene"/>.</summary>
    public static void Create(Scene scene, AppOptions options) => Build();

    /// <summary>Builds the race and returns its <see cref="SceneTest"/>.</summary>
    public static SceneTest Build()
    {
        Camera camera = MainCamera(Sky, 3f);
        CameraBackdrop.Add(camera, Sprite(RaceLayout.ArtFolder + "Sky"), -200);
        Scenery();
        SceneObject template = HorseTemplate();
        // Parked at x -60, well left of the scenery, whose first tiles stand at x -30, so the
        // template itself stays out of the picture.
        template.Transform.Position = new Vector3(-60f, 0f, 0f);
        Gate();
        Tracks();

        var race = new SceneObject(RaceObjectName);
        SceneTest test = race.AddComponent<SceneTest>();
        // The cart's index picks the coat, so HorseCardList may not be longer than Horses, which
        // has eight entries; a ninth cart would throw here.
        for (int i = 0; i < test.HorseCardList.Length; i++)
        {
            foreach (SpriteRenderer renderer in test.HorseCardList[i].SceneObject.GetComponentsInChildren<SpriteRenderer>())
            {
                // Only the body picture, which HorseTemplate names "Sprite", takes the coat; the
                // two shadows keep their own colour.
                if (renderer.Name == "Sprite")
                {
                    renderer.Color = Horses[i].Tint;
                }
            }
        }
        // A child of the player's cart, so it moves along with the horse. Order 250 lies between
        // the gate door's 200 and the near field's 300.
        WorldSprite(test.HorseCardList[test.selfIndex].Transform, MarkerName, Sprite(RaceLayout.ArtFolder + "Marker"), new Vector3(0f, 1.55f, -2f), 250, new Vector3(0.8f));
        TestAnim.TestAnim panel = race.AddComponent<TestAnim.TestAnim>();
        panel.m_Animators = test.horseAnimators;
        panel.origin = new Vector2(0f, 60f);
        RaceHud hud = race.AddComponent<RaceHud>();
        // Set right after the HUD is added, because its LateUpdate reads Race without a null
        // check.
        hud.Race = test;
        hud.HorseNames = Horses.Select(h => h.Name).ToArray();
        return test;
    }

    private static void Tracks()
    {
        // RaceHud.CameraName climbs from the live camera to the child of "PathGroup" and shows
        // that child's name. The start camera, for example, goes from VirtualCamera over Cart to
        // "StartCamera"; under another group name the climb would run on to the root.
        SceneObject group = Child(null, "PathGroup");
        SceneObject lanes = Child(group.Transform, "HorsePath");
        TargetGroup target = Child(group.Transform, "HorseTarget").AddComponent<TargetGroup>();
        // The lanes go on for RunOut units past the finish line, so a horse that has crossed it
        // still has track ahead.
        float end = RaceLayout.Finish + RaceLayout.RunOut;
        for (int i = 0; i < RaceLayout.Lanes; i++)
        {
            float y = RaceLayout.LaneY(i);
            SceneObject lane = Child(lanes.Transform, "Lane" + (i + 1).ToString(CultureInfo.InvariantCulture));
            CameraPath path = lane.AddComponent<CameraPath>();
            path.Smooth = false;
            // All four points share the lane's y, so with smoothing off the cart keeps to a
            // straight level line and never drifts into a neighbouring lane.
            path.Waypoints = new[] { new Vector3(0f, y, 0f), new Vector3(RaceLayout.Waypoint1, y, 0f), new Vector3(RaceLayout.Waypoint2, y, 0f), new Vector3(end, y, 0f) };
            DollyCart cart = Child(lane.Transform, "Cart").AddComponent<DollyCart>();
            cart.Path = path;
            cart.Orientation = CartOrientation.None;
            // Called only after the path and orientation are set, since the cart's place depends
            // on them.
            cart.Place();
            target.AddMember(cart.Transform, 0f, 1f);
        }

        // The start camera rides from the stands down to the gate.
        SceneObject startTrack = Child(group.Transform, "StartCamera");
        CameraPath startPath = startTrack.AddComponent<CameraPath>();
        startPath.Waypoints = new[] { new Vector3(-9f, 3.0f, -10f), new Vector3(-4f, 1.0f, -10f), new Vector3(1.4f, -1.7f, -10f) };
        DollyCart startCart = Child(startTrack.Transform, "Cart").AddComponent<DollyCart>();
        startCart.Path = startPath;
        startCart.Orientation = CartOrientation.None;
        startCart.Speed = 2.6f;
        startCart.Place();
        // Needs no Follow target: as a child of the cart it is carried along the start track.
        VirtualCamera start = Child(startCart.Transform, "VirtualCamera").AddComponent<VirtualCamera>();
        start.OrthographicSize = 3.2f;

        // Ground: close on the target, a little ahead; sky: far above, the whole field and the course ahead.
        VirtualCamera ground = Child(Child(group.Transform, "GroundlCamera").Transform, "VirtualCamera").AddComponent<VirtualCamera>();
        ground.Follow = target.Transform;
        ground.FollowOffset = new Vector3(2.2f, 0.6f, -10f);
        ground.FollowDamping = 0.6f;
        ground.OrthographicSize = 2.6f;
        VirtualCamera sky = Child(Child(group.Transform, "SkylCamera").Transform, "VirtualCamera").AddComponent<VirtualCamera>();
        sky.Follow = target.Transform;
        sky.FollowOffset = new Vector3(6f, 3.4f, -10f);
        sky.FollowDamping = 0.9f;
        // Against the ground camera's 2.6 this view is almost three times as tall, which is what
        // brings the whole field in.
        sky.OrthographicSize = 7.5f;
        sky.Priority = 0;
        // Follows nothing: it stands 1.8 units short of the finish line, so the horses run through
        // its view.
        SceneObject finish = Child(Child(group.Transform, "EndCamera").Transform, "VirtualCamera", new Vector3(RaceLayout.Finish - 1.8f, -1.0f, -10f));
        finish.AddComponent<VirtualCamera>().OrthographicSize = 2.5f;
    }

    private static SceneObject HorseTemplate()
    {
        SceneObject horse = Child(null, "Horse1");
        // Both shadows lie at the same spot with order 1, under the body's 5; nothing here chooses
        // which of them shows.
        WorldSprite(horse.Transform, "HorseShadows_Idle", Sprite(RaceLayout.ArtFolder + "ShadowIdle"), new Vector3(0f, 0.04f, 0f), 1);
        WorldSprite(horse.Transform, "HorseRunShadow", Sprite(RaceLayout.ArtFolder + "ShadowRun"), new Vector3(0f, 0.04f, 0f), 1);
        // Painted facing right and mirrored here: the race turns each copy half round, so it runs to the right.
        SpriteRenderer sprite = WorldSprite(horse.Transform, "Sprite", null, new Vector3(0f, 0.56f, 0f), 5);
        sprite.FlipX = true;
        // The animator supplies the frames, which is why the renderer above is made with a null
        // sprite.
        sprite.SceneObject.AddComponent<SpriteAnimator>().Controller = SpriteCharacterContent.Load(SpriteCharacterNames.Horse);
        return horse;
    }

    private static void Gate()
    {
        SceneObject output = Child(null, "Output_scene");
        SceneObject gate = Child(output.Transform, "StartingGate");
        // GateFrames has to match the pictures numbered from Gate_0 up, and be at least 1, since
        // frames[0] gives the height below.
        var frames = new Sprite[RaceLayout.GateFrames];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = Sprite(RaceLayout.ArtFolder + "Gate_" + i.ToString(CultureInfo.InvariantCulture));
        }
        // Pictures are centred on their position, so a y of 1.5 - height / 2 puts the top edge at
        // 1.5: a gate 4 units high would be centred at -0.5.
        float height = frames[0].Rect.Height / RaceLayout.PixelsPerUnit;
        // Lane 0 runs at row 150 of the picture.
        SpriteRenderer door = WorldSprite(gate.Transform, "Start_Door_all", frames[0], new Vector3(-0.4f, 1.5f - height / 2f, -1f), 200);
        door.SceneObject.AddComponent<SpriteAnimator>().Controller = OneShot("StartGate", frames, 6f);
    }

    private static void Scenery()
    {
        SceneObject root = Child(null, "Scenery");
        Transform t = root.Transform;
        // Scenery begins 30 units before the start and ends about 20 past the lanes' end, so the
        // cameras don't see bare sky at either end.
        float from = -30f, to = RaceLayout.Finish + RaceLayout.RunOut + 20f;
        Sprite hills = Sprite(RaceLayout.ArtFolder + "Hills"), far = Sprite(RaceLayout.ArtFolder + "FarField"), track = Sprite(RaceLayout.ArtFolder + "Track");
        Sprite near = Sprite(RaceLayout.ArtFolder + "NearField"), cloud = Sprite(RaceLayout.ArtFolder + "Cloud"), stands = Sprite(RaceLayout.ArtFolder + "Stands");
        float tileMid = (RaceLayout.TileTop + RaceLayout.TileBottom) / 2f;
        // Stepping by the picture's own width, at 100 pixels a unit, sets the hills edge to edge;
        // a 1000 pixel picture would repeat every 10 units.
        for (float x = from; x < to; x += hills.Rect.Width / 100f)
        {
            WorldSprite(t, "Hills", hills, new Vector3(x, RaceLayout.TileTop + 3.0f + 1.8f, 5f), -100);
        }
        for (float x = from; x < to; x += RaceLayout.TileWidth)
        {
            WorldSprite(t, "FarField", far, new Vector3(x, RaceLayout.TileTop + 1.5f, 4f), -90);
            WorldSprite(t, "Track", track, new Vector3(x, tileMid, 3f), -50);
            WorldSprite(t, "NearField", near, new Vector3(x, RaceLayout.TileBottom - 1f, -3f), 300);
        }
        // The fixed seed gives the same clouds on every build. Each pass draws height, scale and
        // then the step, so an added or reordered draw moves the clouds that follow.
        var random = new Random(7);
        // Gaps run from 9 up to 17 units, heights from 6.5 to 9.5 and scales from 0.8 to 1.4.
        for (float x = from; x < to; x += 9f + (float)random.NextDouble() * 8f)
        {
            WorldSprite(t, "Cloud", cloud, new Vector3(x, 6.5f + (float)random.NextDouble() * 3f, 6f), -95, new Vector3(0.8f + (float)random.NextDouble() * 0.6f));
        }
        foreach (float x in new[] { -9f, -2f, RaceLayout.Finish - 4f, RaceLayout.Finish + 3.2f })
        {
            WorldSprite(t, "Stands", stands, new Vector3(x, RaceLayout.TileTop + 2.9f, 4f), -80, new Vector3(0.7f));
        }
        Sprite pole = Sprite(RaceLayout.ArtFolder + "Pole");
        // Poles are measured back from the finish, every 50 units. With a finish at 120 they would
        // stand at x 70 and 20; the strict comparison keeps one from landing on the start at x 0.
        for (float distance = 50f; distance < RaceLayout.Finish; distance += 50f)
        {
            WorldSprite(t, "Pole", pole, new Vector3(RaceLayout.Finish - distance, RaceLayout.DirtTop + 0.75f, 2f), -30);
        }
        Sprite line = Sprite(RaceLayout.ArtFolder + "FinishLine");
        WorldSprite(t, "FinishLine", line, new Vector3(RaceLayout.Finish, (RaceLayout.DirtTop + RaceLayout.DirtBottom) / 2f, 2f), -40);
        WorldSprite(t, "FinishPost", Sprite(RaceLayout.ArtFolder + "FinishPost"), new Vector3(RaceLayout.Finish, RaceLayout.DirtTop + 1.7f, 2f), -30);
    }
}
