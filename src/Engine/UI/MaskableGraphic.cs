using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A graphic that <see cref="Mask"/> and <see cref="RectMask2D"/> above it clip: it draws only inside
/// their rectangles and is culled (not drawn at all) when it lies wholly outside them.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    [Serialized]
    private bool _maskable = true;

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool Maskable
    {
        get => _maskable;
        set
        {
            if (_maskable == value)
            {
                return;
            }
            _maskable = value;
            SetMaterialDirty();
        }
    }

    /// <summary>True when the last frame's masks left nothing of this graphic visible.</summary>
    public bool IsCulled { get; private set; }

    /// <summary>The clip rectangle of the last frame, in screen pixels with the origin at the bottom left; null when unclipped.</summary>
    public Rect? ClipRect { get; private set; }

    /// <summary>Raised when <see cref="IsCulled"/> changes, with the new value.</summary>
    public event Action<bool> CullStateChanged;

    internal void SetCulled(bool culled, Rect? clip)
    {
        ClipRect = clip;
        if (culled == IsCulled)
        {
            return;
        }
        IsCulled = culled;
        CullStateChanged?.Invoke(culled);
    }
}
