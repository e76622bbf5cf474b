using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.Typography;

namespace Engine.UI;

/// <summary>
/// A label: a string laid out in the rectangle with a font, size, style, alignment and wrapping,
/// optionally with rich text tags (&lt;color=#RRGGBBAA&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size&gt;).
/// Reports its preferred size to layout.
/// </summary>
/// <remarks>
/// Each visible character becomes four vertices going round it (top-left, top-right, bottom-right,
/// bottom-left) and the triangles (0, 1, 2), (2, 3, 0), so <see cref="VertexHelper.GetUIVertexStream"/>
/// hands mesh modifiers six vertices per character: top-left, top-right, bottom-right, bottom-right,
/// bottom-left, top-left. Glyphs come from the host's glyph atlas; a text whose glyphs lie on
/// several atlas pages builds one mesh per page (modifiers run on each), drawn one batch per page.
/// </remarks>
public sealed class Text : MaskableGraphic, ILayoutElement, ITextMeshTarget
{
    [Serialized]
    private string _text = "";

    [Serialized]
    private Font _font;

    [Serialized]
    private int _fontSize = 14;

    [Serialized]
    private FontStyle _fontStyle = FontStyle.Normal;

    [Serialized]
    private float _lineSpacing = 1f;

    [Serialized]
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    [Serialized]
    private bool _supportRichText = true;

    [Serialized]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [Serialized]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    [Serialized]
    private bool _resizeTextForBestFit;

    [Serialized]
    private int _resizeTextMinSize = 10;

    [Serialized]
    private int _resizeTextMaxSize = 40;

    [Serialized]
    private string _language;

    private readonly TextGenerator _generator = new();
    private readonly List<UIVertex> _quads = new();
    private readonly TextGenerationSettings _meshSettings = new();
    private readonly TextGenerationSettings _measureSettings = new();
    private TextLayout _layout;
    private TextLayout _measured;
    private MeasureKey _measuredKey;
    private string _warnedText;

    /// <summary>The string shown, tags included; null reads as empty.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
            {
                return;
            }
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The text's own font, tried before the fallback chain; null uses the chain only.</summary>
    public Font Font
    {
        get => _font;
        set => SetAll(ref _font, value);
    }

    /// <summary>Size in UI units; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => SetAll(ref _fontSize, Math.Max(1, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetAll(ref _fontStyle, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetAll(ref _lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetAll(ref _alignment, value);
    }

    /// <summary>Whether tags are applied and hidden (otherwise they are shown as typed).</summary>
    public bool SupportRichText
    {
        get => _supportRichText;
        set => SetAll(ref _supportRichText, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetAll(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetAll(ref _verticalOverflow, value);
    }

    /// <summary>Picks the largest size between the minimum and maximum that fits the rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => SetAll(ref _resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => SetAll(ref _resizeTextMinSize, Math.Max(1, value));
    }

    public int ResizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => SetAll(ref _resizeTextMaxSize, Math.Max(1, value));
    }

    /// <summary>Language code ("zh-cn", "ja", ...) choosing regional glyph forms; null for the font library's preference.</summary>
    public string Language
    {
        get => _language;
        set => SetAll(ref _language, value);
    }

    /// <summary>The layout of the last mesh build (lines, caret positions), or null before the first.</summary>
    public TextLayout Layout => _layout;

    /// <summary>The font size the last build used (the best-fit choice when best fit is on).</summary>
    public int FontSizeUsed => _layout?.FontSizeUsed ?? _fontSize;

    /// <summary>Canvas pixels per UI unit: glyphs are rasterized this much larger.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    public override Texture MainTexture => _layout != null && _layout.Batches.Count > 0 ? _layout.Batches[0].Texture : null;

    public float MinWidth => 0f;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => Measure().PreferredWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>Height of all lines, wrapped to the current width when wrapping is on.</summary>
    public float PreferredHeight => Measure().PreferredHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// Replaces the string without marking anything dirty or calling callbacks; for dirty-vertices
    /// callbacks that adjust the text the pending rebuild is about to use.
    /// </summary>
    public void SetTextWithoutNotify(string value) => _text = value ?? "";

    /// <summary>The settings the generator gets for a rectangle of the given size.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => FillGenerationSettings(new TextGenerationSettings(), extents);

    private TextGenerationSettings FillGenerationSettings(TextGenerationSettings settings, Vector2 extents)
    {
        settings.Extents = extents;
        settings.Pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        settings.Font = _font;
        settings.Language = _language;
        settings.FontSize = _fontSize;
        settings.FontStyle = _fontStyle;
        settings.LineSpacing = _lineSpacing;
        settings.Alignment = _alignment;
        settings.HorizontalOverflow = _horizontalOverflow;
        settings.VerticalOverflow = _verticalOverflow;
        settings.RichText = _supportRichText;
        settings.Color = Color;
        settings.BestFit = _resizeTextForBestFit;
        settings.MinSize = _resizeTextMinSize;
        settings.MaxSize = _resizeTextMaxSize;
        settings.ScaleFactor = PixelsPerUnit;
        return settings;
    }

    protected override int MeshPageCount => _layout?.Batches.Count ?? 0;

    protected override Texture GetMeshPageTexture(int page) =>
        _layout != null && page < _layout.Batches.Count ? _layout.Batches[page].Texture : null;

    /// <remarks>
    /// Without mesh modifiers the generator writes the glyph quads straight into the mesh's pages; the
    /// layout, the settings and the mesh keep their storage, so a label changing every frame allocates nothing.
    /// A text cut at the bottom of its box ends with an ellipsis and logs one warning per text.
    /// </remarks>
    protected override void UpdateGeometry()
    {
        Vector2 size = GetPixelAdjustedRect().Size;
        // The mesh's settings object is reused: the generator keeps nothing of it.
        TextGenerationSettings settings = FillGenerationSettings(_meshSettings, size);
        if (!HasMeshModifier())
        {
            _layout = _generator.GenerateMesh(_text, settings, _layout, this);
            FinishDirectGeometry();
        }
        else
        {
            _quads.Clear();
            _layout = _generator.Generate(_text, settings, _quads, _layout);
            base.UpdateGeometry();
        }
        WarnIfCut(size);
    }

    void ITextMeshTarget.SetPageCount(int count) => SetDirectPageCount(count);

    void ITextMeshTarget.ReservePage(int page, int vertexCount)
    {
        MeshPage mesh = DirectPage(page);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(mesh.Vertices, vertexCount);
        SetQuadIndices(mesh, vertexCount);
    }

    Span<UIVertex> ITextMeshTarget.PageVertices(int page) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(DirectPage(page).Vertices);

    private void WarnIfCut(Vector2 size)
    {
        if (!_layout.IsTruncated)
        {
            _warnedText = null;
            return;
        }
        if (ReferenceEquals(_warnedText, _text))
        {
            return;
        }
        if (size.X <= 0 || size.Y <= 0)
        {
            // A box with no area is not laid out yet (or is collapsed on purpose): nothing to tell.
            return;
        }
        _warnedText = _text;
        string preview = _text.Length > 40 ? _text[..40] + "…" : _text;
        Engine.Logging.Log.Warning(
            $"text \"{Name}\" does not fit its {size.X:0} x {size.Y:0} box at size {_layout.FontSizeUsed}: {_layout.LineCount} of {_layout.TotalLineCount} lines shown" +
            (_layout.HasEllipsis ? ", the last ending with an ellipsis" : "") + $": \"{preview.Replace('\n', ' ')}\"");
    }

    protected override void OnPopulateMeshPage(VertexHelper vh, int page)
    {
        vh.Clear();
        if (_layout == null || page >= _layout.Batches.Count)
        {
            return;
        }
        TextBatch batch = _layout.Batches[page];
        int end = Math.Min(batch.VertexStart + batch.VertexCount, _quads.Count);
        // The generator's quads go bottom-left, top-left, top-right, bottom-right.
        for (int q = batch.VertexStart; q + 3 < end; q += 4)
        {
            int start = vh.CurrentVertCount;
            vh.AddVert(_quads[q + 1]);
            vh.AddVert(_quads[q + 2]);
            vh.AddVert(_quads[q + 3]);
            vh.AddVert(_quads[q]);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh) => OnPopulateMeshPage(vh, 0);

    private TextLayout Measure()
    {
        var key = new MeasureKey(_text, RectTransform?.Rect.Width ?? 0f, _font, _language, _fontSize, _fontStyle, _lineSpacing,
            _horizontalOverflow, _supportRichText, PixelsPerUnit);
        if (_measured != null && key == _measuredKey)
        {
            return _measured;
        }
        TextGenerationSettings settings = FillGenerationSettings(_measureSettings, new Vector2(key.Width, 0f));
        settings.BestFit = false;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        _measured = _generator.Generate(_text, settings, null, _measured);
        _measuredKey = key;
        return _measured;
    }

    private void SetAll<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetAllDirty();
    }

    private readonly record struct MeasureKey(string Text, float Width, Font Font, string Language, int Size, FontStyle Style,
        float LineSpacing, HorizontalWrapMode Wrap, bool RichText, float Scale);
}
