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
/// <remarks>
/// The label texts are made once, eight per label, so that what the frame allocates is the engine's
/// and not the benchmark's own string formatting; a label never gets the text it already shows.
/// </remarks>
internal sealed class Churn : Behaviour
{
    private const int Variants = 8;

    private int _tick;
    private string[][] _texts;

    public BenchScene Scene;

    public ChurnMode Mode;

    private string TextFor(int label, int tick)
    {
        if (_texts == null)
        {
            _texts = new string[Scene.Labels.Count][];
            for (int i = 0; i < _texts.Length; i++)
            {
                _texts[i] = new string[Variants];
                for (int v = 0; v < Variants; v++)
                {
                    _texts[i][v] = $"Label {i:000} score {(v * 137 + i * 7) % 1000}";
                }
            }
        }
        return _texts[label][tick % Variants];
    }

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
                    Scene.Labels[index].Value = TextFor(index, _tick);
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
                    Scene.Labels[i].Value = TextFor(i, _tick + i);
                }
                break;
        }
    }
}
