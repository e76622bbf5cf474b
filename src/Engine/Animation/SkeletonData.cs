using Engine.Assets;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// A skeleton as loaded from its file (see <see cref="SkeletonJson"/>): the bone tree, the slots in setup
/// draw order, the region attachments each slot can show, the named animations and the sprite atlas
/// the attachments are cut from. Shared by every <see cref="Skeleton"/> made from it; never changed after loading.
/// </summary>
public sealed class SkeletonData : Asset
{
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Dictionary<string, RegionAttachment>> _attachments = new();
    private readonly List<SkeletonAnimation> _animations = new();

    internal SkeletonData(string name, SpriteAtlas atlas) : base(name)
    {
        Atlas = atlas;
    }

    /// <summary>The atlas the attachments' sprites come from.</summary>
    public SpriteAtlas Atlas { get; }

    /// <summary>Every bone, parents before children; the first is the root.</summary>
    public IReadOnlyList<BoneData> Bones => _bones;

    /// <summary>Every slot in setup draw order.</summary>
    public IReadOnlyList<SlotData> Slots => _slots;

    /// <summary>The animations in file order.</summary>
    public IReadOnlyList<SkeletonAnimation> Animations => _animations;

    /// <summary>The box around the setup pose's attachments, in skeleton space.</summary>
    public Rect Bounds { get; internal set; }

    /// <summary>Width of the setup pose (what views that show the skeleton size themselves by).</summary>
    public float Width => Bounds.Width;

    /// <summary>Height of the setup pose.</summary>
    public float Height => Bounds.Height;

    public BoneData FindBone(string name) => _bones.Find(b => b.Name == name);

    public SlotData FindSlot(string name) => _slots.Find(s => s.Name == name);

    public SkeletonAnimation FindAnimation(string name)
    {
        foreach (SkeletonAnimation animation in _animations)
        {
            if (animation.Name == name)
            {
                return animation;
            }
        }
        return null;
    }

    /// <summary>The attachment <paramref name="name"/> of slot <paramref name="slotIndex"/>, or null.</summary>
    public RegionAttachment GetAttachment(int slotIndex, string name) =>
        slotIndex >= 0 && slotIndex < _attachments.Count && name != null && _attachments[slotIndex].TryGetValue(name, out RegionAttachment a) ? a : null;

    /// <summary>The names of the attachments of slot <paramref name="slotIndex"/>.</summary>
    public IEnumerable<string> AttachmentNames(int slotIndex) => _attachments[slotIndex].Keys;

    internal void AddBone(BoneData bone) => _bones.Add(bone);

    internal void AddSlot(SlotData slot)
    {
        _slots.Add(slot);
        _attachments.Add(new Dictionary<string, RegionAttachment>(StringComparer.Ordinal));
    }

    /// <summary>Adds an attachment to a slot; false when the slot already has one of that name.</summary>
    internal bool AddAttachment(int slotIndex, RegionAttachment attachment) => _attachments[slotIndex].TryAdd(attachment.Name, attachment);

    internal void AddAnimation(SkeletonAnimation animation) => _animations.Add(animation);
}
