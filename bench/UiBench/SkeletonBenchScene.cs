/*
 * Builds the canvas for the skeleton scenario. Load draws a texture page, cuts it into sprites,
 * writes a skeleton description as JSON text and reads it back through SkeletonJson. The
 * constructor calls it once, and all graphics share the resulting data while each has its own
 * animation state. RunSkeletons later reads those states through Graphics to check that the
 * animation advanced.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Rect = Engine.Maths.Rect;

namespace UiBench;

/// <summary>
/// The skeleton benchmark's canvas: 300 skeleton graphics of 15 bones and 12 slots each (one atlas page),
/// all playing a looping animation that turns every bone and moves and scales some, on a 1080 x 1920
/// screen-space canvas. Each skeleton starts at a different point of the loop.
/// </summary>
internal sealed class SkeletonBenchScene
{
    public const int SkeletonCount = 300;
    /// <summary>
    /// Used only in printed text here, so it must be kept equal to the number of bones listed in
    /// Load.
    /// </summary>
    public const int BoneCount = 15;
    /// <summary>
    /// Also sets how many sprites Load cuts; the list of slot bones there must have the same
    /// length, since slot s uses sprite part s.
    /// </summary>
    public const int SlotCount = 12;

    public SkeletonBenchScene()
    {
        SkeletonData data = Load();
        var canvasObject = new SceneObject("SkeletonCanvas", isRect: true);
        Canvas = canvasObject.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        for (int i = 0; i < SkeletonCount; i++)
        {
            // Fifteen columns give twenty rows; the last skeleton sits at x 1044 and 1828 below
            // the top.
            int col = i % 15, row = i / 15;
            var go = new SceneObject("Skeleton " + i, isRect: true);
            // Stays inactive until the data asset and starting animation are set; after activation
            // the constructor relies on track 0 already holding an animation.
            go.SetActive(false);
            go.Transform.SetParent(canvasObject.Transform, false);
            RectTransform rect = go.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(36 + col * 72f, -(80 + row * 92f));
            rect.SizeDelta = new Vector2(60, 80);
            rect.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            SkeletonGraphic graphic = go.AddComponent<SkeletonGraphic>();
            graphic.SkeletonDataAsset = data;
            graphic.StartingAnimation = "idle";
            graphic.RaycastTarget = false;
            go.SetActive(true);
            // Spreads the skeletons over the 1.2 s loop: number 100 starts at 1.3 s, which is 0.1
            // s into the second pass.
            graphic.AnimationState.GetCurrent(0).TrackTime = i * 0.013f;
            Graphics.Add(graphic);
        }
    }

    public Canvas Canvas { get; }

    public List<SkeletonGraphic> Graphics { get; } = new();

    /// <summary>
    /// The skeleton: a root, a pelvis, a spine of three, a neck and a head, two arms of two and two legs of
    /// two (15 bones); twelve slots drawing rectangles of one atlas; an "idle" loop of 1.2 s turning every
    /// bone (Bezier and linear keys), moving the pelvis and scaling the spine.
    /// </summary>
    private static SkeletonData Load()
    {
        var page = new Texture("SkeletonBenchPage", 128, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                page.SetPixel(x, y, new Color32((byte)(80 + x), (byte)(60 + y), 200, 255));
            }
        }
        page.Apply();
        var sprites = new List<Sprite>();
        for (int s = 0; s < SlotCount; s++)
        {
            // Cells are 32 pixels apart but sprites only 30 wide, which leaves a gap of 2: part 5
            // starts at (32, 32).
            sprites.Add(new Sprite("part" + s, page, new Rect(s % 4 * 32, s / 4 * 32, 30, 30)));
        }
        var atlas = new SpriteAtlas("SkeletonBench_Atlas", sprites);

        (string Name, string Parent, float X, float Y)[] bones =
        {
            ("root", null, 0, 0), ("pelvis", "root", 0, 40), ("spine1", "pelvis", 0, 12), ("spine2", "spine1", 0, 12), ("spine3", "spine2", 0, 12),
            ("neck", "spine3", 0, 10), ("head", "neck", 0, 10), ("arm_l", "spine3", -14, 0), ("hand_l", "arm_l", 0, -18), ("arm_r", "spine3", 14, 0),
            ("hand_r", "arm_r", 0, -18), ("leg_l", "pelvis", -8, 0), ("foot_l", "leg_l", 0, -20), ("leg_r", "pelvis", 8, 0), ("foot_r", "leg_r", 0, -20),
        };
        // The position is the link between the parts: entry 5 becomes slot s5 on arm_l, with
        // attachment a5 showing sprite part5. Bones not listed, such as neck and foot_r, move but
        // draw nothing.
        string[] slotBones = { "pelvis", "spine1", "spine2", "spine3", "head", "arm_l", "hand_l", "arm_r", "hand_r", "leg_l", "foot_l", "leg_r" };
        var json = new StringBuilder();
        json.Append("{\"format\":\"brindlewick.skeleton\",\"version\":1,\"atlas\":\"SkeletonBench_Atlas\",\"bones\":[");
        json.AppendJoin(',', bones.Select(b => b.Parent == null
            ? $"{{\"name\":\"{b.Name}\"}}"
            : F($"{{\"name\":\"{b.Name}\",\"parent\":\"{b.Parent}\",\"x\":{b.X},\"y\":{b.Y}}}")));
        json.Append("],\"slots\":[");
        json.AppendJoin(',', slotBones.Select((bone, s) => $"{{\"name\":\"s{s}\",\"bone\":\"{bone}\",\"attachment\":\"a{s}\"}}"));
        json.Append("],\"attachments\":[");
        json.AppendJoin(',', slotBones.Select((_, s) => $"{{\"slot\":\"s{s}\",\"name\":\"a{s}\",\"sprite\":\"part{s}\",\"width\":16,\"height\":16}}"));
        json.Append("],\"animations\":[{\"name\":\"idle\",\"timelines\":[");
        var timelines = new List<string>();
        // Starts at 1, so the root gets no rotation. The angle grows with the index, from 7 for
        // the pelvis to 20 for foot_r, and the first and last keys are equal so that the loop
        // closes without a jump.
        for (int b = 1; b < bones.Length; b++)
        {
            float a = 6f + b;
            timelines.Add(F($"{{\"type\":\"rotate\",\"bone\":\"{bones[b].Name}\",\"keys\":[{{\"time\":0,\"angle\":{-a},\"curve\":[0.42,0,0.58,1]}},{{\"time\":0.6,\"angle\":{a}}},{{\"time\":1.2,\"angle\":{-a}}}]}}"));
        }
        timelines.Add("{\"type\":\"translate\",\"bone\":\"pelvis\",\"keys\":[{\"time\":0},{\"time\":0.6,\"y\":6,\"curve\":[0.42,0,0.58,1]},{\"time\":1.2}]}");
        timelines.Add("{\"type\":\"scale\",\"bone\":\"spine2\",\"keys\":[{\"time\":0},{\"time\":0.6,\"x\":1.1,\"y\":0.9},{\"time\":1.2}]}");
        json.AppendJoin(',', timelines);
        json.Append("]}]}");
        // The lookup knows only the atlas made above, so its name must match the one written in
        // the JSON; any other name gives null.
        return SkeletonJson.Read(Encoding.UTF8.GetBytes(json.ToString()), "SkeletonBench_SkeletonData", (_, name) => name == atlas.Name ? atlas : null);
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen. Under a
    /// culture with decimal commas, a fraction would otherwise break the JSON.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
