using System.Globalization;
using System.Numerics;
using CSF;
using Engine.Animation;
using Engine.Assets;
using Engine.Immediate;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UserInput;
using static Brindlewick.App.Scenes.ToolSceneKit;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "pathdemo": walkers going back and forth along the garden's paths, each driven by a
/// <see cref="PathGim"/> whose children mark its waypoints, some turning at once at each end and some resting there;
/// the benches are a <see cref="PeoplePoint"/>. With --gizmos (or the G key) the overlay draws the routes and marks.
/// </summary>
/// <remarks>Best seen landscape (its default window is 960 x 540). Objects that tests look for have the names in the constants of this class.</remarks>
public static class PathDemoScene
{
    public const string WalksName = "Walks";
    public const string WalkersName = "Walkers";
    public const string BenchesName = "Benches";

    /// <summary>Walkers the scene shows; the benchmark asks for more.</summary>
    public const int DefaultWalkers = 12;

    /// <summary>Walking speed in world units a second.</summary>
    public const float Speed = 0.9f;

    public static void Create(Scene scene, AppOptions options) => Build(DefaultWalkers);

    /// <summary>Builds the garden with <paramref name="walkers"/> walkers; returns their walks.</summary>
    public static PathGim[] Build(int walkers)
    {
        MainCamera(new Color(0.36f, 0.56f, 0.26f, 1f), GardenLayout.Height / 2f);
        WorldSprite(null, "Lawn", Sprite(GardenLayout.ArtFolder + "Lawn"), Vector3.Zero, -1000);
        Sprite tree = Sprite(GardenLayout.ArtFolder + "Tree"), bush = Sprite(GardenLayout.ArtFolder + "Bush"), flowers = Sprite(GardenLayout.ArtFolder + "Flowers");
        SceneObject plants = Child(null, "Plants");
        foreach ((Vector2 at, int kind) in GardenLayout.Plants)
        {
            Sprite sprite = kind == 0 ? tree : kind == 1 ? bush : flowers;
            // Pictures stand on their bottom edge at the spot.
            float lift = sprite.Rect.Height / GardenLayout.PixelsPerUnit / 2f - 0.1f;
            SpriteRenderer renderer = WorldSprite(plants.Transform, "Plant", sprite, new Vector3(at.X, at.Y + lift, 0f), 0);
            renderer.SceneObject.AddComponent<DepthSort>();
        }
        SceneObject benches = Child(null, BenchesName);
        benches.AddComponent<PeoplePoint>();
        Sprite bench = Sprite(GardenLayout.ArtFolder + "Bench");
        foreach (Vector2 at in GardenLayout.Benches)
        {
            SceneObject spot = Child(benches.Transform, "Bench", new Vector3(at.X, at.Y, 0f));
            WorldSprite(spot.Transform, "Seat", bench, new Vector3(0f, 0.25f, 0f), 0).SceneObject.AddComponent<DepthSort>();
        }

        SpriteAnimatorController walker = SpriteCharacterContent.Load(SpriteCharacterNames.Walker);
        SceneObject walks = Child(null, WalksName);
        SceneObject people = Child(null, WalkersName);
        IReadOnlyList<Vector2[]> routes = GardenLayout.RoutesFor(walkers);
        var result = new PathGim[routes.Count];
        for (int i = 0; i < routes.Count; i++)
        {
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            Vector3[] points = routes[i].Select(p => new Vector3(p, 0f)).ToArray();
            SceneObject walk = Child(walks.Transform, "Walk_" + number);
            for (int k = 0; k < points.Length; k++)
            {
                Child(walk.Transform, "Point_" + k.ToString(CultureInfo.InvariantCulture), points[k]);
            }
            SceneObject soldier = Child(people.Transform, "Walker_" + number);
            SceneObject body = Child(soldier.Transform, "Body", new Vector3(0f, 0.36f, 0f));
            body.AddComponent<SpriteRenderer>();
            body.AddComponent<SpriteAnimator>().Controller = walker;
            soldier.AddComponent<DepthSort>();

            PathGim gim = walk.AddComponent<PathGim>();
            PathGim.MoveType type = i % 3 == 2 ? PathGim.MoveType.Wait : PathGim.MoveType.Back;
            gim.SetWalk(points, Speed, type);
            gim.SetAni(soldier.Transform);
            result[i] = gim;
        }
        new SceneObject("PathDemoPanel").AddComponent<PathDemoPanel>().Walks = result;
        return result;
    }

    /// <summary>The panel at the top left: the walkers' count, the overlay switch (G) and pause / resume for everyone.</summary>
    private sealed class PathDemoPanel : Behaviour
    {
        public PathGim[] Walks = Array.Empty<PathGim>();

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.G))
            {
                Engine.Gizmos.Gizmos.Enabled = !Engine.Gizmos.Gizmos.Enabled;
            }
        }

        protected override void OnGui()
        {
            Gui.Box(new Rect(10, 10, 250, 104));
            Gui.Label(new Rect(20, 16, 230, 24), $"{Walks.Length} walkers · gizmos {(Engine.Gizmos.Gizmos.Enabled ? "on" : "off")} (G)");
            if (Gui.Button(new Rect(20, 44, 110, 30), "Pause all"))
            {
                foreach (PathGim walk in Walks)
                {
                    walk.Pause();
                }
            }
            if (Gui.Button(new Rect(140, 44, 110, 30), "Resume all"))
            {
                foreach (PathGim walk in Walks)
                {
                    walk.Resume();
                }
            }
            if (Gui.Button(new Rect(20, 78, 230, 30), "Rest 3 s"))
            {
                foreach (PathGim walk in Walks)
                {
                    walk.Pause(3f);
                }
            }
        }
    }
}
