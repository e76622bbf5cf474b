using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object, each frame before layout: a constant
/// factor, or the ratio of the screen to <see cref="ReferenceResolution"/>.
/// </summary>
/// <remarks>
/// With <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), <see cref="MatchWidthOrHeight"/>):
/// 0 matches the width, 1 the height, values between blend in log space so that halving one side
/// and doubling the other cancel out at 0.5.
/// </remarks>
public sealed class CanvasScaler : Behaviour
{
    [Serialized]
    private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;

    [Serialized]
    private float _scaleFactor = 1f;

    [Serialized]
    private Vector2 _referenceResolution = new(1080f, 1920f);

    [Serialized]
    private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    [Serialized]
    private float _matchWidthOrHeight;

    [Serialized]
    private float _referencePixelsPerUnit = 100f;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set
        {
            _uiScaleMode = value;
            Apply();
        }
    }

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = MathF.Max(0.01f, value);
            Apply();
        }
    }

    /// <summary>The resolution the UI is designed for (default 1080 x 1920); both sides must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"reference resolution {value} must be positive");
            }
            _referenceResolution = value;
            Apply();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set
        {
            _screenMatchMode = value;
            Apply();
        }
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Sprite pixels per UI unit, handed to the canvas.</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set
        {
            _referencePixelsPerUnit = value;
            Apply();
        }
    }

    /// <summary>The factor this scaler gives for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(Vector2Int screen)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }
        float rx = screen.X / _referenceResolution.X;
        float ry = screen.Y / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), _matchWidthOrHeight)),
        };
    }

    /// <summary>Writes the factor into the canvas on this object when it is a root canvas.</summary>
    internal void Apply()
    {
        if (!IsActiveAndEnabled || EngineHost.Current == null)
        {
            return;
        }
        Canvas canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }
        Vector2Int screen = RenderPipeline.Current.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }
        canvas.ScaleFactor = ComputeScaleFactor(screen);
        canvas.ReferencePixelsPerUnit = _referencePixelsPerUnit;
    }

    protected override void OnEnable()
    {
        Apply();
        GetComponent<Canvas>()?.UpdateRootPlacement();
    }

    protected override void OnDisable()
    {
        Canvas canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.ScaleFactor = 1f;
            canvas.ReferencePixelsPerUnit = 100f;
        }
    }
}
