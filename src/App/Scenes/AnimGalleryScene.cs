using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Data;
using Engine.Events;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Typography;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Brindlewick.App.Scenes;

/// <summary>
/// The tool scene "animgallery": every monster and hero skeleton looping its idle animation with its
/// name (a click plays its attack), the walker and the race horse cycling through their sprite clips
/// by their controllers' parameters, and an animation curve plotted from its keys and tangents.
/// </summary>
/// <remarks>
/// The content comes from the built bundles (see <see cref="AnimGalleryContent"/>).
/// The screen is a camera canvas at the game's reference resolution (1080 x 1920); the sprite characters
/// are world sprite renderers placed in it, kept above the canvas by effect sorting. Objects that tests
/// look for have the names in the constants of this class.
/// </remarks>
public static class AnimGalleryScene
{
    public const string CanvasName = "AnimGalleryCanvas";
    public const string CellPrefix = "Cell_";
    public const string ModelName = "Model";
    public const string WalkerName = "Walker";
    public const string HorseName = "Horse";
    public const string PlotName = "CurvePlot";
    public const string CyclerName = "GalleryCycler";

    private const int Columns = 4;
    private const float CellWidth = 250f, CellHeight = 300f, GridTop = 176f;

    private static readonly Color CellFill = new(0.11f, 0.13f, 0.17f, 1f);
    private static readonly Color PanelFill = new(0.1f, 0.12f, 0.16f, 1f);
    private static readonly Color TextPrimary = new(0.91f, 0.93f, 0.95f, 1f);
    private static readonly Color TextSecondary = new(0.6f, 0.64f, 0.7f, 1f);

    /// <summary>Builds the gallery into <paramref name="scene"/> (the app's scene table entry).</summary>
    public static void Create(Scene scene, AppOptions options) => Build(scene);

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        AnimGalleryContent content = AnimGalleryContent.Load();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        Camera camera = cameraObject.AddComponent<Camera>();

        SceneObject template = Screen(content, camera);
        SceneObject screen = EngineObject.Instantiate(template);
        EngineObject.DestroyImmediate(template);
        screen.Name = CanvasName;
        screen.GetComponentInChildren<CurvePlot>().Curve = SpeedCurve();
    }

    /// <summary>A speed curve as the race scene builds them: keys of value 1 spread over 0..0.9 with random tangents, flat at both ends.</summary>
    public static AnimationCurve SpeedCurve()
    {
        var random = new Random(20241);
        var curve = new AnimationCurve();
        const int n = 10;
        for (int j = 0; j < n; j++)
        {
            float tangent = j == 0 || j == n - 1 ? 0f : random.Next(-n, n);
            curve.AddKey(new Keyframe(0.9f / n * j, 1f, tangent, tangent));
        }
        curve.AddKey(new Keyframe(0.9f, 1f));
        return curve;
    }

    private static SceneObject Screen(AnimGalleryContent content, Camera camera)
    {
        ObjectBuilder root = Engine.Data.Build.ScreenCanvas(CanvasName, matchWidthOrHeight: 0.5f, camera: camera);
        root.Child(Engine.Data.Build.UI("Backdrop").Stretch().With<RawImage>(r =>
        {
            r.Texture = Backdrop();
            r.RaycastTarget = false;
        }));
        ObjectBuilder page = Engine.Data.Build.UI("Page").Rect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000, 1920), new Vector2(0.5f, 1f));
        root.Child(page);
        page.Child(Label("Title", "Animation Gallery", 56, TextPrimary, 0, 40, 1000, 70, FontStyle.Bold));
        page.Child(Label("Subtitle", "Skeletons, sprite clips and a curve · click a model to see it attack", 26, TextSecondary, 2, 112, 1000, 40));

        for (int i = 0; i < content.Skeletons.Count; i++)
        {
            (string name, string kind, SkeletonData data) = content.Skeletons[i];
            page.Child(Cell(name, kind, data, (i % Columns) * CellWidth, GridTop + (i / Columns) * CellHeight));
        }

        float panelTop = GridTop + 4 * CellHeight + 24;
        ObjectBuilder characters = Panel("Characters", 0, panelTop, 490, 500);
        characters.Child(Label("CharactersTitle", "Sprite animators", 30, TextPrimary, 24, 18, 440, 44, FontStyle.Bold));
        characters.Child(SpriteCharacter(WalkerName, content.Walker, new Vector2(130, -300), 300f));
        characters.Child(SpriteCharacter(HorseName, content.Horse, new Vector2(330, -300), 170f));
        characters.Child(Label("WalkerLabel", "", 24, TextSecondary, 24, 410, 450, 36));
        characters.Child(Label("HorseLabel", "", 24, TextSecondary, 24, 446, 450, 36));
        page.Child(characters);

        ObjectBuilder curve = Panel("Curve", 510, panelTop, 490, 500);
        curve.Child(Label("CurveTitle", "Animation curve", 30, TextPrimary, 24, 18, 440, 44, FontStyle.Bold));
        curve.Child(Engine.Data.Build.UI(PlotName).TopLeft(24, 84, 442, 300).With<CurvePlot>(p =>
        {
            p.TimeRange = new Vector2(0f, 0.9f);
            p.ValueRange = new Vector2(0.55f, 1.45f);
            p.RaycastTarget = false;
        }));
        curve.Child(Label("PlotLabel", "", 24, TextSecondary, 24, 410, 450, 36));
        curve.Child(Label("CurveKeys", "11 keys, tangents drawn as handles", 22, TextSecondary, 24, 446, 450, 36));
        page.Child(curve);

        root.Child(Engine.Data.Build.UI(CyclerName).With<GalleryCycler>(c =>
        {
            c.Walker = characters.Object.Transform.Find(WalkerName).SceneObject.GetComponent<SpriteAnimator>();
            c.Horse = characters.Object.Transform.Find(HorseName).SceneObject.GetComponent<SpriteAnimator>();
            c.WalkerLabel = characters.Object.Transform.Find("WalkerLabel").SceneObject.GetComponent<UIText>();
            c.HorseLabel = characters.Object.Transform.Find("HorseLabel").SceneObject.GetComponent<UIText>();
            c.Plot = curve.Object.Transform.Find(PlotName).SceneObject.GetComponent<CurvePlot>();
            c.PlotLabel = curve.Object.Transform.Find("PlotLabel").SceneObject.GetComponent<UIText>();
        }));
        return root;
    }

    /// <summary>A cell with the model standing on its floor, fitted to the cell, and its name and kind below.</summary>
    private static ObjectBuilder Cell(string name, string kind, SkeletonData data, float x, float y)
    {
        float scale = MathF.Min(190f / data.Height, 220f / data.Width);
        ObjectBuilder cell = Engine.Data.Build.UI(CellPrefix + name).TopLeft(x + 5, y, CellWidth - 10, CellHeight - 10)
            .With<Image>(i => i.Color = CellFill)
            .With<ModelCell>();
        ObjectBuilder model = Engine.Data.Build.UI(ModelName).Rect(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 82), Vector2.One)
            .Scale(new Vector3(scale, scale, 1f))
            .With<SkeletonGraphic>(out SkeletonGraphic graphic, g =>
            {
                g.SkeletonDataAsset = data;
                g.StartingAnimation = data.Animations[0].Name;
                g.RaycastTarget = false;
                g.MatchRectTransformWithBounds();
            });
        cell.Object.GetComponent<ModelCell>().Model = graphic;
        cell.Child(Engine.Data.Build.UI("Floor").TopLeft(30, CellHeight - 10 - 86, CellWidth - 70, 6).With<Image>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0.08f);
            i.RaycastTarget = false;
        }));
        cell.Child(model);
        cell.Child(Label("Name", name, 28, TextPrimary, 0, CellHeight - 10 - 74, CellWidth - 10, 36, FontStyle.Bold, TextAnchor.MiddleCenter));
        cell.Child(Label("Kind", kind, 20, TextSecondary, 0, CellHeight - 10 - 40, CellWidth - 10, 28, FontStyle.Normal, TextAnchor.MiddleCenter));
        return cell;
    }

    /// <summary>A sprite character standing at <paramref name="feet"/> (from the panel's top-left), drawn above the canvas by effect sorting.</summary>
    private static ObjectBuilder SpriteCharacter(string name, SpriteAnimatorController controller, Vector2 feet, float scale) =>
        Engine.Data.Build.UI(name).Rect(new Vector2(0f, 1f), new Vector2(0f, 1f), feet, Vector2.One)
            .Scale(new Vector3(scale, scale, 1f))
            .With<SpriteRenderer>()
            .With<SpriteAnimator>(a => a.Controller = controller)
            .With<UIEffectSort>();

    private static ObjectBuilder Panel(string name, float x, float y, float w, float h) =>
        Engine.Data.Build.Panel(name, PanelFill, raycastTarget: false).TopLeft(x, y, w, h);

    private static ObjectBuilder Label(string name, string text, int size, Color color, float x, float y, float w, float h,
        FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Engine.Data.Build.Label(name, text, size, color, alignment, style).TopLeft(x, y, w, h);

    private static Texture Backdrop()
    {
        var texture = new Texture("AnimGalleryBackdrop", 4, 256) { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < 256; y++)
        {
            float t = y / 255f;
            Color c = Color.Lerp(new Color(0.05f, 0.06f, 0.09f, 1f), new Color(0.1f, 0.12f, 0.19f, 1f), t * t);
            for (int x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, (Color32)c);
            }
        }
        texture.Apply();
        return texture;
    }
}
