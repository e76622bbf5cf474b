namespace Engine.Animation;

/// <summary>The order slots are drawn in over time; a key's order holds until the next key.</summary>
/// <remarks>Applied with an alpha below one half (the early part of a mix into it) it changes nothing.</remarks>
public sealed class DrawOrderTimeline : Timeline
{
    private readonly int[][] _orders;

    internal DrawOrderTimeline(float[] times, int[][] orders) : base(times, new TimelineCurve[times.Length])
    {
        _orders = orders;
    }

    /// <summary>The slot indices of key <paramref name="key"/> in drawing order, or null for the setup order.</summary>
    public IReadOnlyList<int> OrderAt(int key) => _orders[key];

    internal override int PropertyId => 6 << 24;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int key = KeyAt(time);
        if (key < 0 || alpha < 0.5f)
        {
            return;
        }
        int[] order = _orders[key];
        List<Slot> drawOrder = skeleton.DrawOrderList;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            drawOrder[i] = skeleton.Slots[order == null ? i : order[i]];
        }
    }
}
