using Engine.Maths;

namespace Engine.Animation;

/// <summary>A slot of a skeleton as stored: the bone it follows, its setup colour and the attachment it shows in the setup pose.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Position in <see cref="SkeletonData.Slots"/>, which is the setup draw order (first drawn first).</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string AttachmentName { get; internal set; }

    /// <summary>The attachment of <see cref="AttachmentName"/>, found once the slot's attachments are loaded.</summary>
    internal RegionAttachment SetupAttachment { get; set; }

    public override string ToString() => Name;
}
