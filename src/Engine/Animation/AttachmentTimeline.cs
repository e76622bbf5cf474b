namespace Engine.Animation;

/// <summary>Which attachment a slot shows over time; a key's attachment holds until the next key.</summary>
/// <remarks>Applied with an alpha below one half (the early part of a mix into it) it changes nothing.</remarks>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string[] _names;

    internal AttachmentTimeline(int slotIndex, float[] times, string[] names) : base(times, new TimelineCurve[times.Length])
    {
        SlotIndex = slotIndex;
        _names = names;
    }

    public int SlotIndex { get; }

    /// <summary>The attachment of each key; null hides the slot.</summary>
    public ReadOnlySpan<string> Names => _names;

    internal override int PropertyId => (5 << 24) | SlotIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int key = KeyAt(time);
        if (key < 0 || alpha < 0.5f)
        {
            return;
        }
        Slot slot = skeleton.Slots[SlotIndex];
        string name = _names[key];
        slot.Attachment = name == null ? null : skeleton.Data.GetAttachment(SlotIndex, name);
    }
}
