using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

/// <summary>Scrolls the texture of the raw image on its object sideways: the texture rectangle's x grows by <see cref="speed"/> per second.</summary>
public class ImageScroll : Behaviour
{
    /// <summary>The raw image on the same object, taken on the first frame.</summary>
    public RawImage img;

    /// <summary>Texture widths per second.</summary>
    public float speed = 0.01f;

    protected override void Start()
    {
        img = GetComponent<RawImage>();
    }

    protected override void Update()
    {
        if (img == null)
        {
            return;
        }
        Rect uv = img.UvRect;
        uv.X += speed * Time.DeltaTime;
        img.UvRect = uv;
    }
}
