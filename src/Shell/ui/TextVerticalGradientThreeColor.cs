using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A mesh modifier of a UI text that splits every character at its vertical middle and colours it
/// from <see cref="colorTop"/> through <see cref="colorCenter"/> to <see cref="colorBottom"/>; with
/// <see cref="MultiplyTextColor"/> the gradient is multiplied into the text's own colours.
/// </summary>
/// <remarks>
/// Each character's six vertices (top-left, top-right, bottom-right, bottom-right, bottom-left,
/// top-left) become twelve: the top half T0, T1, CR, CR, CL, T0 and the bottom half CL, CR, B1, B1,
/// B0, CL, where CL and CR are the middles of the left and right edges; four triangles per character.
/// Triangles past the last complete group are kept unchanged.
/// </remarks>
public class TextVerticalGradientThreeColor : Behaviour, IMeshModifier
{
    public Color colorTop = new(1, 0, 0, 1);

    public Color colorCenter = new(0, 0, 1, 1);

    public Color colorBottom = new(0, 1, 0, 1);

    /// <summary>Multiply the gradient into the vertex colours instead of replacing them.</summary>
    public bool MultiplyTextColor;

    private readonly List<UIVertex> _input = new();
    private readonly List<UIVertex> _output = new();

    /// <inheritdoc />
    public void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(_input);
        vh.Clear();
        Color32 top = colorTop;
        Color32 bottom = colorBottom;
        _output.Clear();
        int i = 0;
        for (; i + 5 < _input.Count; i += 6)
        {
            UIVertex t0 = Colored(_input[i], top);
            UIVertex t1 = Colored(_input[i + 1], top);
            UIVertex b1 = Colored(_input[i + 3], bottom);
            UIVertex b0 = Colored(_input[i + 4], bottom);
            UIVertex cl = Center(_input[i], _input[i + 4]);
            UIVertex cr = Center(_input[i + 1], _input[i + 2]);
            _output.Add(t0);
            _output.Add(t1);
            _output.Add(cr);
            _output.Add(cr);
            _output.Add(cl);
            _output.Add(t0);
            _output.Add(cl);
            _output.Add(cr);
            _output.Add(b1);
            _output.Add(b1);
            _output.Add(b0);
            _output.Add(cl);
        }
        for (; i < _input.Count; i++)
        {
            _output.Add(_input[i]);
        }
        vh.AddUIVertexTriangleStream(_output);
        _input.Clear();
        _output.Clear();
    }

    /// <summary>Per-channel product of two 8-bit colours, each channel (c1 × c2) shifted right by 8 bits (255 × 255 gives 254).</summary>
    public static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)((a.R * b.R) >> 8),
        (byte)((a.G * b.G) >> 8),
        (byte)((a.B * b.B) >> 8),
        (byte)((a.A * b.A) >> 8));

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    private UIVertex Colored(UIVertex vertex, Color32 color)
    {
        vertex.Color = MultiplyTextColor ? Multiply(vertex.Color, color) : color;
        return vertex;
    }

    private UIVertex Center(UIVertex a, UIVertex b)
    {
        Color32 center = colorCenter;
        return new UIVertex(
            (a.Position + b.Position) * 0.5f,
            MultiplyTextColor ? Multiply(Halfway(a.Color, b.Color), center) : center,
            (a.Uv0 + b.Uv0) * 0.5f);
    }

    private static Color32 Halfway(Color32 a, Color32 b) => new(
        (byte)(a.R + (b.R - a.R) * 0.5f),
        (byte)(a.G + (b.G - a.G) * 0.5f),
        (byte)(a.B + (b.B - a.B) * 0.5f),
        (byte)(a.A + (b.A - a.A) * 0.5f));
}
