using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// One posable instance of a <see cref="SkeletonData"/>: bones with local poses and world transforms,
/// slots with colours and attachments, and the current draw order.
/// </summary>
/// <remarks>
/// Pose first (<see cref="AnimationState.Apply"/> or by hand), then <see cref="UpdateWorldTransform"/>,
/// which computes the world transforms parent-first. <see cref="X"/>, <see cref="Y"/>, <see cref="ScaleX"/>
/// and <see cref="ScaleY"/> place the root in skeleton space; a negative scale mirrors the skeleton.
/// </remarks>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly List<Slot> _drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            BoneData boneData = data.Bones[i];
            _bones[i] = new Bone(boneData, this, boneData.Parent == null ? null : _bones[boneData.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        _drawOrder = new List<Slot>(_slots.Length);
        for (int i = 0; i < _slots.Length; i++)
        {
            SlotData slotData = data.Slots[i];
            _slots[i] = new Slot(slotData, _bones[slotData.Bone.Index]);
            _drawOrder.Add(_slots[i]);
        }
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Every bone, parents before children.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Every slot in setup order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The slots in the order they are drawn (first drawn first).</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    internal List<Slot> DrawOrderList => _drawOrder;

    public Bone RootBone => _bones.Length == 0 ? null : _bones[0];

    public float X { get; set; }

    public float Y { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    /// <summary>A tint multiplied into every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone FindBone(string name)
    {
        foreach (Bone bone in _bones)
        {
            if (bone.Data.Name == name)
            {
                return bone;
            }
        }
        return null;
    }

    public Slot FindSlot(string name)
    {
        foreach (Slot slot in _slots)
        {
            if (slot.Data.Name == name)
            {
                return slot;
            }
        }
        return null;
    }

    /// <summary>Shows the attachment <paramref name="attachmentName"/> (null: none) in the slot <paramref name="slotName"/>.</summary>
    /// <exception cref="ArgumentException">There is no such slot, or the slot has no such attachment.</exception>
    public void SetAttachment(string slotName, string attachmentName)
    {
        Slot slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton \"{Data.Name}\" has no slot \"{slotName}\"", nameof(slotName));
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = Data.GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"slot \"{slotName}\" of skeleton \"{Data.Name}\" has no attachment \"{attachmentName}\"", nameof(attachmentName));
    }

    /// <summary>Puts bones, slots and the draw order back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone bone in _bones)
        {
            bone.SetToSetupPose();
        }
    }

    /// <summary>Puts the slots' colours and attachments and the draw order back to the setup pose.</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].SetToSetupPose();
            _drawOrder[i] = _slots[i];
        }
    }

    /// <summary>Computes every bone's world transform from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (Bone bone in _bones)
        {
            bone.UpdateWorldTransform();
        }
    }

    /// <summary>The box around every shown attachment, in skeleton space (zero when nothing is shown); needs current world transforms.</summary>
    public Rect GetBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Slot slot in _drawOrder)
        {
            RegionAttachment attachment = slot.Attachment;
            if (attachment == null)
            {
                continue;
            }
            Bone bone = slot.Bone;
            ReadOnlySpan<float> o = attachment.Offsets;
            for (int i = 0; i < 8; i += 2)
            {
                float x = bone.A * o[i] + bone.B * o[i + 1] + bone.WorldX;
                float y = bone.C * o[i] + bone.D * o[i + 1] + bone.WorldY;
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
            }
        }
        return x0 > x1 ? Rect.Zero : Rect.MinMax(x0, y0, x1, y1);
    }

    public override string ToString() => Data.Name;
}
