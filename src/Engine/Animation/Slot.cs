using Engine.Maths;

namespace Engine.Animation;

/// <summary>A slot of a skeleton instance: its current colour and the attachment it shows (none hides it).</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public Color Color { get; set; } = Color.White;

    /// <summary>The attachment shown, or null for none.</summary>
    public RegionAttachment Attachment { get; set; }

    internal void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.SetupAttachment;
    }

    public override string ToString() => Name;
}
