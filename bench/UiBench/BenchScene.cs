/*
 * Builds the scene that the headless and window benchmarks measure. The constructor makes the
 * atlas, then the canvas, then one stretched parent for the images and a second for the labels, so
 * the labels follow the images in the hierarchy. Images and Labels keep the created components in
 * index order, and Churn picks its targets by that index. MinimumDrawCalls walks the canvas and
 * gives the figure that the headless run compares with the real draw calls.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;

namespace UiBench;

/// <summary>
/// The benchmark's canvas: 2,000 images using 16 sprites of one atlas in a grid, then 500 text
/// labels over them, on a 1080 x 1920 screen-space canvas.
/// </summary>
internal sealed class BenchScene
{
    public const int ImageCount = 2000;
    public const int LabelCount = 500;

    public BenchScene()
    {
        Atlas = BuildAtlas(out Sprite[] sprites);
        SceneObject canvasObject = EngineObject.Instantiate((SceneObject)Build.ScreenCanvas("BenchCanvas", matchWidthOrHeight: 0.5f));
        Canvas = canvasObject.GetComponent<Canvas>();

        var images = new SceneObject("Images", isRect: true);
        images.Transform.SetParent(canvasObject.Transform, false);
        Stretch(images.RectTransform);
        for (int i = 0; i < ImageCount; i++)
        {
            // Forty columns give fifty rows; image 1999 lands in column 39, row 49, at x 1043.5
            // and y 1823, so its 24 units still end inside 1080 x 1920.
            int col = i % 40, row = i / 40;
            var go = new SceneObject("Image " + i, isRect: true);
            go.Transform.SetParent(images.Transform, false);
            Place(go.RectTransform, 10 + col * 26.5f, 10 + row * 37f, 24, 24);
            Image image = go.AddComponent<Image>();
            image.Sprite = sprites[i % sprites.Length];
            // The 16 sprites are a multiple of four, so sprites 0, 4, 8 and 12 are always sliced
            // and the others always simple.
            image.Type = i % 4 == 0 ? ImageType.Sliced : ImageType.Simple;
            image.RaycastTarget = i % 10 == 0;
            Images.Add(image);
        }

        var labels = new SceneObject("Labels", isRect: true);
        labels.Transform.SetParent(canvasObject.Transform, false);
        Stretch(labels.RectTransform);
        for (int i = 0; i < LabelCount; i++)
        {
            // Five columns give a hundred rows; the last label ends at x 1058 and y 1911.
            int col = i % 5, row = i / 5;
            var go = new SceneObject("Label " + i, isRect: true);
            go.Transform.SetParent(labels.Transform, false);
            Place(go.RectTransform, 10 + col * 212, 12 + row * 19, 200, 18);
            Text text = go.AddComponent<Text>();
            text.FontSize = 14;
            text.Value = $"Label {i:000} score {i * 37 % 1000}";
            text.Color = new Color(0.9f, 0.92f, 0.95f, 1f);
            text.RaycastTarget = false;
            Labels.Add(text);
        }
    }

    public Texture Atlas { get; }

    public Canvas Canvas { get; }

    public List<Image> Images { get; } = new();

    public List<Text> Labels { get; } = new();

    /// <summary>
    /// Draw calls the canvas needs at best: the number of runs of consecutive graphics (in draw
    /// order) that share texture, material and clip.
    /// </summary>
    public int MinimumDrawCalls()
    {
        int runs = 0;
        (Texture, Material, Rect?) last = default;
        // The default key would equal a real one with no texture, material or clip, so a flag
        // marks the first graphic. Keys A, A, B, A count as 3 runs.
        bool first = true;
        foreach (Graphic g in Canvas.GetComponentsInChildren<Graphic>())
        {
            Rect? clip = g is MaskableGraphic m ? m.ClipRect : null;
            (Texture, Material, Rect?) key = (g.MainTexture, g.MaterialForRendering, clip);
            if (first || !Equals(key, last))
            {
                runs++;
                first = false;
                last = key;
            }
        }
        return runs;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Takes x and y from the parent's top-left corner with y growing downwards, hence the minus: y
    /// 47 becomes an anchored y of -47.
    /// </summary>
    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
    }

    private static Texture BuildAtlas(out Sprite[] sprites)
    {
        var atlas = new Texture("BenchAtlas", 256, 256);
        sprites = new Sprite[16];
        for (int s = 0; s < 16; s++)
        {
            int ox = s % 4 * 64, oy = s / 4 * 64;
            // At s = 15 the channels are 240, 65 and 240, so no cast to byte wraps.
            var color = new Color32((byte)(60 + s * 12), (byte)(200 - s * 9), (byte)(120 + s * 8));
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    // The white frame is 6 pixels wide and so lies within the 8-pixel border given
                    // to the sprite.
                    bool edge = x < 6 || y < 6 || x > 57 || y > 57;
                    atlas.SetPixel(ox + x, oy + y, edge ? new Color32(255, 255, 255) : color);
                }
            }
            sprites[s] = new Sprite("sprite" + s, atlas, new Rect(ox, oy, 64, 64), border: new Vector4(8));
        }
        atlas.Apply();
        return atlas;
    }
}
