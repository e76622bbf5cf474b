using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Bundles;

namespace Brindlewick.Content;

/// <summary>
/// A skeleton authored in code: bones placed in skeleton space (units = pixels, y up, the root at the
/// feet), painted parts (each one slot, one attachment and one sprite of the skeleton's own atlas
/// "&lt;name&gt;_Atlas"), extra attachments a slot can switch to, and animations. <see cref="ToJson"/> writes
/// the skeleton file; <see cref="AddTo"/> puts the atlas and the skeleton asset "&lt;name&gt;_SkeletonData" in a bundle.
/// </summary>
/// <remarks>
/// Bones are given at their skeleton-space positions with no setup rotation or scale, so a part placed
/// at a skeleton-space position lands there; animations turn each bone about its own position. The same
/// source always gives the same file and the same pictures.
/// </remarks>
public sealed class SkeletonSource
{
    private readonly List<(string Name, string Parent, Vector2 At)> _bones = new();
    private readonly List<(string Name, string Bone, string Attachment, string Color)> _slots = new();
    private readonly List<(string Slot, string Name, Vector2 At, float Rotation)> _attachments = new();
    private readonly List<(string Name, int Width, int Height, Func<ArtImage, ArtImage> Paint)> _sprites = new();
    private readonly List<SkeletonAnimationSource> _animations = new();

    public SkeletonSource(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _bones.Add(("root", null, Vector2.Zero));
    }

    public string Name { get; }

    public string AtlasName => Name + "_Atlas";

    /// <summary>The skeleton data asset's name.</summary>
    public string AssetName => Name + SkeletonNames.AssetSuffix;

    public IEnumerable<string> BoneNames => _bones.Select(b => b.Name);

    public IEnumerable<string> SlotNames => _slots.Select(s => s.Name);

    public IReadOnlyList<SkeletonAnimationSource> Animations => _animations;

    /// <summary>Adds a bone at (<paramref name="x"/>, <paramref name="y"/>) in skeleton space under <paramref name="parent"/>.</summary>
    public SkeletonSource Bone(string name, string parent, float x, float y)
    {
        if (_bones.Any(b => b.Name == name) || _bones.All(b => b.Name != parent))
        {
            throw new ContentException(Name, $"skeleton \"{Name}\": bone \"{name}\" is taken or its parent \"{parent}\" is not a bone yet");
        }
        _bones.Add((name, parent, new Vector2(x, y)));
        return this;
    }

    /// <summary>
    /// Adds a part drawn in front of the parts added before it: a slot <paramref name="slot"/> on
    /// <paramref name="bone"/> showing the sprite of the same name, <paramref name="width"/> x <paramref name="height"/>
    /// pixels painted by <paramref name="paint"/> into an empty picture, centred at (<paramref name="x"/>, <paramref name="y"/>).
    /// </summary>
    public SkeletonSource Part(string slot, string bone, int width, int height, float x, float y, Func<ArtImage, ArtImage> paint, float rotation = 0f, string color = null)
    {
        if (_slots.Any(s => s.Name == slot))
        {
            throw new ContentException(Name, $"skeleton \"{Name}\": a second slot \"{slot}\"");
        }
        _slots.Add((slot, BoneOf(bone), slot, color));
        return Attachment(slot, slot, width, height, x, y, paint, rotation);
    }

    /// <summary>
    /// Adds a part hung from its bone: the point (<paramref name="anchorX"/>, <paramref name="anchorY"/>) of the
    /// picture (fractions, y downwards) lies on the bone, so the part turns about that point (a limb about its joint).
    /// </summary>
    public SkeletonSource Hang(string slot, string bone, int width, int height, float anchorX, float anchorY, Func<ArtImage, ArtImage> paint, string color = null)
    {
        Vector2 at = BoneAt(BoneOf(bone)) + new Vector2((0.5f - anchorX) * width, (anchorY - 0.5f) * height);
        return Part(slot, bone, width, height, at.X, at.Y, paint, 0f, color);
    }

    /// <summary>Adds a further attachment of a slot, with its own sprite of the same name.</summary>
    public SkeletonSource Attachment(string slot, string name, int width, int height, float x, float y, Func<ArtImage, ArtImage> paint, float rotation = 0f)
    {
        if (_slots.All(s => s.Name != slot) || _sprites.Any(s => s.Name == name))
        {
            throw new ContentException(Name, $"skeleton \"{Name}\": attachment \"{name}\" of slot \"{slot}\" is taken or its slot missing");
        }
        _sprites.Add((name, width, height, paint));
        _attachments.Add((slot, name, new Vector2(x, y), rotation));
        return this;
    }

    /// <summary>Starts an animation; its duration is its last key's time unless <paramref name="duration"/> is longer.</summary>
    public SkeletonAnimationSource Animation(string name, float duration = 0f)
    {
        var animation = new SkeletonAnimationSource(this, name, duration);
        _animations.Add(animation);
        return animation;
    }

    /// <summary>The skeleton file (see the engine's skeleton loader for the format), indented, with a final line break.</summary>
    public string ToJson() => AnimationJsonWriter.Write(SkeletonJson.Format, SkeletonJson.Version, Name, AtlasName, json =>
    {
        json.WriteStartArray("bones");
        foreach ((string name, string parent, Vector2 at) in _bones)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            if (parent != null)
            {
                json.WriteString("parent", parent);
                Vector2 local = at - BoneAt(parent);
                Number(json, "x", local.X);
                Number(json, "y", local.Y);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("slots");
        foreach ((string name, string bone, string attachment, string color) in _slots)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("bone", bone);
            if (color != null)
            {
                json.WriteString("color", color);
            }
            json.WriteString("attachment", attachment);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("attachments");
        foreach ((string slot, string name, Vector2 at, float rotation) in _attachments)
        {
            Vector2 local = at - BoneAt(_slots.First(s => s.Name == slot).Bone);
            json.WriteStartObject();
            json.WriteString("slot", slot);
            json.WriteString("name", name);
            json.WriteString("sprite", name);
            Number(json, "x", local.X);
            Number(json, "y", local.Y);
            if (rotation != 0f)
            {
                Number(json, "rotation", rotation);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("animations");
        foreach (SkeletonAnimationSource animation in _animations)
        {
            animation.Write(json);
        }
        json.WriteEndArray();
    });

    /// <summary>Adds the atlas "&lt;name&gt;_Atlas" (its sprites painted at build time) and the skeleton asset to <paramref name="bundle"/>.</summary>
    public void AddTo(BundleSource bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        AtlasSource atlas = bundle.Atlas(AtlasName);
        foreach ((string name, int width, int height, Func<ArtImage, ArtImage> paint) in _sprites)
        {
            atlas.Sprite(name, () => ArtMemo.Image($"skeleton {Name}/{name}", () => paint(new ArtImage(width, height))));
        }
        bundle.Asset(AssetName, BundleAssetKind.SkeletonData, w => w.AddSkeletonData(AssetName, ToJson()));
    }

    internal bool HasBone(string name) => _bones.Any(b => b.Name == name);

    internal bool HasSlot(string name) => _slots.Any(s => s.Name == name);

    internal bool HasAttachment(string slot, string name) => _attachments.Any(a => a.Slot == slot && a.Name == name);

    internal static void Number(Utf8JsonWriter json, string name, float value) => AnimationJsonWriter.Number(json, name, value);

    private string BoneOf(string bone) =>
        HasBone(bone) ? bone : throw new ContentException(Name, $"skeleton \"{Name}\": \"{bone}\" is not a bone");

    private Vector2 BoneAt(string bone) => _bones.First(b => b.Name == bone).At;
}
