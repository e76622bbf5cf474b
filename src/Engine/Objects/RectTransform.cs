using System.Numerics;
using Engine.Maths;

namespace Engine.Objects;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle; the anchored position places the pivot
/// relative to the anchor reference point (the point of the anchor rectangle at the pivot's
/// fractions); the size is the anchor rectangle's size plus the size delta. A rect transform whose
/// parent has none lays out against an empty rectangle at its parent's origin. The local position's
/// x and y are derived from these values; setting it sets the anchored position.
/// </remarks>
public sealed class RectTransform : Transform
{
    [Serialized]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 _anchoredPosition;

    [Serialized]
    private Vector2 _sizeDelta = new(100f, 100f);

    [Serialized]
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkChanged();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkChanged();
        }
    }

    /// <summary>Position of the pivot in 3D: anchored position plus the z of the local position.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPositionValue.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            LocalPositionValue.Z = value.Z;
            MarkChanged();
        }
    }

    /// <summary>The parent's rectangle in the parent's local space (empty when the parent has no rect transform).</summary>
    public Rect ParentRect => ParentTransform is RectTransform parent ? parent.Rect : Rect.Zero;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot * size, size);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            Vector2 xy = AnchorReference() + _anchoredPosition;
            return new Vector3(xy, LocalPositionValue.Z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            LocalPositionValue.Z = value.Z;
            MarkChanged();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect.Size;
        Vector2 delta = _sizeDelta;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
        {
            delta.X = size - span;
        }
        else
        {
            delta.Y = size - span;
        }
        SizeDelta = delta;
    }

    /// <summary>Anchors to one edge of the parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge == RectEdge.Top || edge == RectEdge.Bottom;
        bool end = edge == RectEdge.Top || edge == RectEdge.Right;
        float anchor = end ? 1f : 0f;
        float pivot = vertical ? _pivot.Y : _pivot.X;
        float position = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (vertical)
        {
            _anchorMin.Y = anchor;
            _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = position;
        }
        else
        {
            _anchorMin.X = anchor;
            _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = position;
        }
        MarkChanged();
    }

    /// <summary>Stretches to fill the parent exactly (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkChanged();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            throw new ArgumentException("needs an array of four corners", nameof(corners));
        }
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    internal void CopyRectFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        _pivot = other._pivot;
    }

    private Vector2 AnchorReference()
    {
        Rect parent = ParentRect;
        Vector2 anchorAtPivot = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parent.Position + parent.Size * anchorAtPivot;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        field = value;
        MarkChanged();
    }
}
