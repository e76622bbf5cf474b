using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Draws a texture (or part of it, by <see cref="UvRect"/>) over its rectangle, tinted by the colour.</summary>
public sealed class RawImage : MaskableGraphic
{
    [Serialized]
    private Texture _texture;

    [Serialized]
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; null draws the material's texture or plain white.</summary>
    public Texture Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
            {
                return;
            }
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in UV units (origin bottom-left); moving it scrolls the texture.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
            {
                return;
            }
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => _texture ?? base.MainTexture;

    /// <summary>Sizes the rectangle to the texels shown (texture size times the UV rectangle's size).</summary>
    public override void SetNativeSize()
    {
        Texture tex = MainTexture;
        if (tex == null || RectTransform == null)
        {
            return;
        }
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(MathF.Round(tex.Width * _uvRect.Width), MathF.Round(tex.Height * _uvRect.Height));
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        Color32 c = Color;
        Rect uv = _uvRect;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(uv.XMin, uv.YMin));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(uv.XMin, uv.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.XMax, uv.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(uv.XMax, uv.YMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
