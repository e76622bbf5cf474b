/*
 * Blends a slot's neighbouring colour keys at the given time, then mixes the result into the
 * slot's current colour.
 */
using Engine.Maths;

namespace Engine.Animation;

/// <summary>A slot's colour over time (it tints the slot's attachment, alpha included).</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly Color[] _colors;

    internal ColorTimeline(int slotIndex, float[] times, TimelineCurve[] curves, Color[] colors) : base(times, curves)
    {
        SlotIndex = slotIndex;
        _colors = colors;
    }

    public int SlotIndex { get; }

    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>
    /// Slot 3 gives 0x04000003, distinct from the same slot's attachment timeline, 0x05000003.
    /// </summary>
    internal override int PropertyId => (4 << 24) | SlotIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int key = KeyAt(time);
        if (key < 0)
        {
            return;
        }
        Color color = _colors[key];
        // The last key has no successor to blend towards, so its colour holds.
        if (!IsLast(key))
        {
            color = Color.Lerp(color, _colors[key + 1], Fraction(key, time));
        }
        Slot slot = skeleton.Slots[SlotIndex];
        // Below 1 the result depends on earlier writes: 0.25 moves a quarter of the way from the
        // slot's present colour.
        slot.Color = alpha >= 1f ? color : Color.Lerp(slot.Color, color, alpha);
    }
}
