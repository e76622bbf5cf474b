/*
 * Holds four mutable integer insets and sums them per axis; setters store any number, negatives
 * included, and raise no notification, so a holder learns of an edit only by rereading the values
 * or comparing Hash.
 */
using Engine.Objects;

namespace Engine.UI;

/// <summary>Insets of a rectangle's four edges, in UI units (layout group padding).</summary>
[Serializable]
public sealed class RectOffset
{
    [Serialized]
    private int _left;

    [Serialized]
    private int _right;

    [Serialized]
    private int _top;

    [Serialized]
    private int _bottom;

    public RectOffset()
    {
    }

    /// <summary>
    /// Both horizontal edges come first, unlike the left, bottom, right, top order of
    /// RectMask2D.Padding.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public int Left
    {
        get => _left;
        set => _left = value;
    }

    public int Right
    {
        get => _right;
        set => _right = value;
    }

    public int Top
    {
        get => _top;
        set => _top = value;
    }

    public int Bottom
    {
        get => _bottom;
        set => _bottom = value;
    }

    /// <summary>Left plus right.</summary>
    public int Horizontal => _left + _right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => _top + _bottom;

    /// <summary>
    /// HashCode.Combine is seeded per process, so compare this only within one run and never save
    /// it.
    /// </summary>
    internal int Hash => HashCode.Combine(_left, _right, _top, _bottom);

    public override string ToString() => $"RectOffset(left {_left}, right {_right}, top {_top}, bottom {_bottom})";
}
