using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A mesh modifier of a UI text that colours every character from <see cref="colorTop"/> at its top
/// edge to <see cref="colorBottom"/> at its bottom edge, replacing the text colour.
/// </summary>
/// <remarks>
/// The mesh is read as six vertices per character (top-left, top-right, bottom-right, bottom-right,
/// bottom-left, top-left); vertices past the last complete group keep their colour.
/// </remarks>
public class TextVerticalGradientTwoColor : Behaviour, IMeshModifier
{
    public Color colorTop = new(1, 0, 0, 1);

    public Color colorBottom = new(0, 1, 0, 1);

    private readonly List<UIVertex> _vertices = new();

    /// <inheritdoc />
    public void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!IsActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(_vertices);
        Color32 top = colorTop;
        Color32 bottom = colorBottom;
        for (int i = 0; i + 5 < _vertices.Count; i += 6)
        {
            SetColor(i, top);
            SetColor(i + 1, top);
            SetColor(i + 2, bottom);
            SetColor(i + 3, bottom);
            SetColor(i + 4, bottom);
            SetColor(i + 5, top);
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(_vertices);
        _vertices.Clear();
    }

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    private void SetColor(int index, Color32 color)
    {
        UIVertex v = _vertices[index];
        v.Color = color;
        _vertices[index] = v;
    }
}
