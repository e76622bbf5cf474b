using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace UiBench;

/// <summary>What changes on the canvas each frame.</summary>
internal enum ChurnMode
{
    /// <summary>Nothing: the frame re-emits cached meshes.</summary>
    Static,

    /// <summary>A tenth of the graphics: 200 images change colour and 50 labels change text.</summary>
    Tenth,

    /// <summary>Everything: every image moves by a pixel and every label changes text.</summary>
    All,
}

/// <summary>Changes the bench canvas in its update according to <see cref="Mode"/>.</summary>
internal sealed class Churn : Behaviour
{
    private int _tick;

    public BenchScene Scene;

    public ChurnMode Mode;

    protected override void Update()
    {
        _tick++;
        switch (Mode)
        {
            case ChurnMode.Tenth:
                for (int i = 0; i < 200; i++)
                {
                    int index = (_tick * 200 + i) % Scene.Images.Count;
                    float shade = 0.6f + 0.4f * ((_tick + i) % 5) / 4f;
                    Scene.Images[index].Color = new Color(shade, shade, 1f, 1f);
                }
                for (int i = 0; i < 50; i++)
                {
                    int index = (_tick * 50 + i) % Scene.Labels.Count;
                    Scene.Labels[index].Value = $"Label {index:000} score {_tick % 1000}";
                }
                break;
            case ChurnMode.All:
                float dx = _tick % 2 == 0 ? 1f : -1f;
                foreach (Engine.UI.Image image in Scene.Images)
                {
                    image.RectTransform.AnchoredPosition += new Vector2(dx, 0);
                }
                for (int i = 0; i < Scene.Labels.Count; i++)
                {
                    Scene.Labels[i].Value = $"Label {i:000} score {(_tick + i) % 1000}";
                }
                break;
        }
    }
}
