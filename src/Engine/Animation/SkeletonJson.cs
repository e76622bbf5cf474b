/*
 * Turns a skeleton's JSON text into a SkeletonData whose name references are resolved. Read fills
 * one SkeletonData in stages that depend on each other: bones, then slots on those bones,
 * attachments in those slots, the slots' setup attachments, and last the animations, which look up
 * the rest. JsonFields wraps each JSON object for reading and for building errors that say where
 * they arose. Timelines hold bone and slot indexes instead of names, so the order of the stored
 * lists matters to them. A failed check throws, so a caller gets either a complete skeleton or
 * none.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// Reads the skeleton file format (docs/animation-formats.md): one JSON object with
/// "format": "brindlewick.skeleton", "version": 1, the sprite atlas it draws from ("atlas", optionally
/// "atlasBundle"), the bone tree ("bones"), the slots in draw order ("slots"), the region attachments
/// ("attachments") and the animations ("animations", each a list of timelines with keys).
/// </summary>
/// <remarks>
/// Loading is strict: an unknown member, a bone, slot, attachment or sprite name that does not exist,
/// a second root, a cycle of parents, a duplicate name, keys out of time order or a malformed value is
/// an <see cref="InvalidDataException"/> whose message names the file and the element. Bones may be
/// listed in any order; they are stored parents first.
/// </remarks>
public static class SkeletonJson
{
    public const string Format = "brindlewick.skeleton";
    public const int Version = 1;

    private const string Kind = "skeleton";

    /// <summary>Reads a skeleton file named <paramref name="name"/>; <paramref name="findAtlas"/> gives the atlas by bundle (null: the file's own) and name, or null when there is none.</summary>
    /// <exception cref="InvalidDataException">The file is malformed; the message says where.</exception>
    public static SkeletonData Read(ReadOnlyMemory<byte> json, string name, Func<string, string, SpriteAtlas> findAtlas)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(findAtlas);
        using JsonDocument document = JsonFields.Parse(json, Kind, name);
        // The elements behind these fields belong to the JsonDocument, which is disposed when Read
        // returns. Whatever the skeleton keeps must therefore be read out as strings, numbers or
        // colours before then; no JsonFields or JsonElement may be stored in it.
        JsonFields root = JsonFields.Of(document.RootElement, Kind, name, "the file");
        SpriteAtlas atlas = root.Header(Format, Version, findAtlas);

        var data = new SkeletonData(name, atlas);
        ReadBones(root, data);
        // Slots and attachments refer to each other: an attachment names its slot, and a slot
        // names its setup attachment. The slots come first, and their fields are kept so that the
        // second half of the check can still report the slot concerned.
        List<(JsonFields Fields, SlotData Slot)> slots = ReadSlots(root, data);
        ReadAttachments(root, data, atlas);
        foreach ((JsonFields fields, SlotData slot) in slots)
        {
            // A slot without an attachment name is legal and is simply left without a setup
            // attachment.
            if (slot.AttachmentName != null)
            {
                slot.SetupAttachment = data.GetAttachment(slot.Index, slot.AttachmentName)
                    ?? throw fields.Error($"its setup attachment \"{slot.AttachmentName}\" is not an attachment of the slot");
            }
        }
        // Attachment keys are checked against the attachments, and draw orders against the number
        // of slots, so both must be complete by now.
        ReadAnimations(root, data);
        root.Done();

        // A temporary skeleton measures the setup pose. Its constructor applies that pose and
        // computes the world transforms GetBounds needs, so the setup attachments must be assigned
        // first. One unscaled, centred 10 x 20 picture on a root at the origin without rotation or
        // scaling spans x -5 to 5 and y -10 to 10.
        var skeleton = new Skeleton(data);
        data.Bounds = skeleton.GetBounds();
        return data;
    }

    /// <summary>
    /// Works in passes because a bone may name a parent listed after it: collect the names, resolve
    /// the parents to file positions, reject cycles, then create the bones from the root down. The
    /// positions used here are those of the file; a bone's final index is given only in the last
    /// pass.
    /// </summary>
    private static void ReadBones(JsonFields root, SkeletonData data)
    {
        JsonElement[] items = root.Array("bones");
        if (items.Length == 0)
        {
            throw root.Error("\"bones\" is empty: a skeleton needs a root bone");
        }
        var fields = new JsonFields[items.Length];
        var names = new string[items.Length];
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Length; i++)
        {
            fields[i] = root.Child(items[i], JsonFields.Index("bones", i));
            names[i] = fields[i].String("name");
            fields[i].Named(names[i]);
            if (!byName.TryAdd(names[i], i))
            {
                throw fields[i].Error($"a second bone named \"{names[i]}\"");
            }
        }
        var parents = new int[items.Length];
        int rootIndex = -1;
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields bone = fields[i];
            string parent = bone.OptionalString("parent");
            if (parent == null)
            {
                if (rootIndex >= 0)
                {
                    throw bone.Error($"has no parent, but \"{names[rootIndex]}\" is already the root bone");
                }
                rootIndex = i;
                // -1 marks the root, and is what ends the walk up the parents in the cycle check.
                parents[i] = -1;
            }
            else if (!byName.TryGetValue(parent, out parents[i]))
            {
                throw bone.Error($"parent \"{parent}\" is not a bone of the skeleton");
            }
            else if (parents[i] == i)
            {
                // The cycle check would catch this too, as a chain of one bone; testing it here
                // gives a plainer message.
                throw bone.Error("is its own parent");
            }
        }
        if (rootIndex < 0)
        {
            throw root.Error("no root bone: every bone names a parent, so the parents form a cycle");
        }
        // A root may exist while other bones form a ring apart from it. The creation pass starts
        // at the root and would never reach such bones, so they would go missing without an error.
        // Each walk climbs from one bone until it meets the root's -1 or a bone it has already
        // passed.
        for (int i = 0; i < items.Length; i++)
        {
            var seen = new List<int> { i };
            for (int p = parents[i]; p >= 0; p = parents[p])
            {
                if (seen.Contains(p))
                {
                    // Drops the bones that only lead into the ring. If a's parent is b, b's is c
                    // and c's is b, the walk from a has seen a, b, c when it meets b again, and
                    // the chain reads "b -> c -> b".
                    string chain = string.Join(" -> ", seen.SkipWhile(s => s != p).Append(p).Select(s => names[s]));
                    throw fields[i].Error($"its parents form a cycle ({chain})");
                }
                seen.Add(p);
            }
        }

        // Parents first, children in file order.
        var created = new BoneData[items.Length];
        // The list grows while the loop runs over it, which walks the tree level by level. With
        // the file order hand (parent arm), root, arm and leg (parent root), it becomes 1, 2, 3,
        // 0, so the bones are stored as root, arm, leg, hand.
        var queue = new List<int> { rootIndex };
        for (int q = 0; q < queue.Count; q++)
        {
            int i = queue[q];
            // The current count is the position the bone is about to take, which keeps its index
            // equal to its place in data.Bones. The parent was dequeued earlier, so its entry in
            // created is filled; the Skeleton constructor relies on the same order to find a
            // parent already built.
            var boneData = new BoneData(data.Bones.Count, names[i], parents[i] < 0 ? null : created[parents[i]]);
            JsonFields bone = fields[i];
            boneData.X = bone.OptionalFloat("x", 0f);
            boneData.Y = bone.OptionalFloat("y", 0f);
            boneData.Rotation = bone.OptionalFloat("rotation", 0f);
            boneData.ScaleX = bone.OptionalFloat("scaleX", 1f);
            boneData.ScaleY = bone.OptionalFloat("scaleY", 1f);
            boneData.ShearX = bone.OptionalFloat("shearX", 0f);
            boneData.ShearY = bone.OptionalFloat("shearY", 0f);
            boneData.Length = bone.OptionalFloat("length", 0f);
            bone.Done();
            created[i] = boneData;
            data.AddBone(boneData);
            for (int c = 0; c < items.Length; c++)
            {
                // A bone has a single parent, so it is queued once, and the queue ends after
                // items.Length bones.
                if (parents[c] == i)
                {
                    queue.Add(c);
                }
            }
        }
    }

    /// <summary>The slots, with their fields for the check of their setup attachments once those are read.</summary>
    private static List<(JsonFields, SlotData)> ReadSlots(JsonFields root, SkeletonData data)
    {
        var result = new List<(JsonFields, SlotData)>();
        JsonElement[] items = root.Array("slots");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields slot = root.Child(items[i], JsonFields.Index("slots", i));
            string name = slot.String("name");
            slot.Named(name);
            if (data.FindSlot(name) != null)
            {
                throw slot.Error($"a second slot named \"{name}\"");
            }
            string boneName = slot.String("bone");
            BoneData bone = data.FindBone(boneName) ?? throw slot.Error($"bone \"{boneName}\" is not a bone of the skeleton");
            // The index is the slot's place in the file and also its place in data.Slots, since an
            // entry is either added or ends the load. AddSlot opens the slot's attachment table at
            // the same index. The attachment name is only noted here, as no attachments exist yet.
            var slotData = new SlotData(i, name, bone)
            {
                Color = slot.OptionalColor("color", Color.White),
                AttachmentName = slot.OptionalString("attachment"),
            };
            slot.Done();
            data.AddSlot(slotData);
            // The fields are already finished; they travel on only so that Read can raise an error
            // about this slot.
            result.Add((slot, slotData));
        }
        return result;
    }

    private static void ReadAttachments(JsonFields root, SkeletonData data, SpriteAtlas atlas)
    {
        JsonElement[] items = root.OptionalArray("attachments");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("attachments", i));
            string name = item.String("name");
            item.Named(name);
            // An attachment without a type counts as a region.
            string type = item.OptionalString("type") ?? "region";
            if (type != "region")
            {
                throw item.Error($"type \"{type}\" is not an attachment type (only \"region\")");
            }
            string slotName = item.String("slot");
            SlotData slot = data.FindSlot(slotName) ?? throw item.Error($"slot \"{slotName}\" is not a slot of the skeleton");
            string spriteName = item.String("sprite");
            Sprite sprite = atlas.GetSprite(spriteName) ?? throw item.Error($"sprite \"{spriteName}\" is not in the atlas \"{atlas.Name}\"");
            // Width and height fall back to the sprite's own size separately: a 64 x 32 sprite
            // with only "width": 40 becomes 40 x 32. Scale is kept apart from the size and is
            // applied in UpdateOffsets.
            var attachment = new RegionAttachment(name, sprite)
            {
                X = item.OptionalFloat("x", 0f),
                Y = item.OptionalFloat("y", 0f),
                Rotation = item.OptionalFloat("rotation", 0f),
                ScaleX = item.OptionalFloat("scaleX", 1f),
                ScaleY = item.OptionalFloat("scaleY", 1f),
                Width = item.OptionalFloat("width", sprite.Rect.Width),
                Height = item.OptionalFloat("height", sprite.Rect.Height),
                Color = item.OptionalColor("color", Color.White),
            };
            item.Done();
            // Only the size must be positive. A negative scale passes and mirrors the picture
            // through its corner offsets.
            if (attachment.Width <= 0f || attachment.Height <= 0f)
            {
                throw item.Error($"size {attachment.Width} x {attachment.Height} is not positive");
            }
            // Must follow the placement values, because the corners are computed once from them.
            // Without this call all four corners would stay at the bone's origin, and bounds would
            // see a single point.
            attachment.UpdateOffsets();
            // Names need to be unique only within a slot, so two slots may each have an attachment
            // of the same name.
            if (!data.AddAttachment(slot.Index, attachment))
            {
                throw item.Error($"slot \"{slotName}\" already has an attachment named \"{name}\"");
            }
        }
    }

    private static void ReadAnimations(JsonFields root, SkeletonData data)
    {
        JsonElement[] items = root.OptionalArray("animations");
        for (int i = 0; i < items.Length; i++)
        {
            JsonFields item = root.Child(items[i], JsonFields.Index("animations", i));
            string name = item.String("name");
            item.Named(name);
            if (data.FindAnimation(name) != null)
            {
                throw item.Error($"a second animation named \"{name}\"");
            }
            // This is a lower limit, since SkeletonAnimation takes the larger of it and the last
            // key's time. With the last key at 1.5, a duration of 1 gives 1.5, and 2 gives 2 with
            // the final pose held for the rest.
            float duration = item.OptionalFloat("duration", 0f);
            if (duration < 0f)
            {
                throw item.Error($"duration {duration} is negative");
            }
            JsonElement[] timelineItems = item.Array("timelines");
            var timelines = new List<Timeline>();
            // A property id combines the kind of timeline with the index of its target: rotation
            // of bone 2 is (1 << 24) | 2, and its scale is (3 << 24) | 2. One animation can thus
            // rotate and scale the same bone, but not rotate it through two timelines. The set
            // starts afresh for each animation.
            var properties = new HashSet<int>();
            for (int t = 0; t < timelineItems.Length; t++)
            {
                JsonFields timeline = item.Child(timelineItems[t], $"{item.Where} {JsonFields.Index("timelines", t)}");
                Timeline read = ReadTimeline(timeline, data);
                if (!properties.Add(read.PropertyId))
                {
                    throw timeline.Error("a second timeline for the same property");
                }
                timelines.Add(read);
            }
            item.Done();
            data.AddAnimation(new SkeletonAnimation(name, timelines, duration));
        }
    }

    /// <summary>
    /// Reads what the timeline types share, the type and the key times, and leaves the target and
    /// the key values to the case for the type. Every key must be finished once: Curves does it for
    /// types that interpolate, the case's own loop for the others.
    /// </summary>
    private static Timeline ReadTimeline(JsonFields timeline, SkeletonData data)
    {
        string type = timeline.String("type");
        JsonElement[] keyItems = timeline.Array("keys");
        if (keyItems.Length == 0)
        {
            throw timeline.Error("\"keys\" is empty");
        }
        var keys = new JsonFields[keyItems.Length];
        var times = new float[keyItems.Length];
        for (int k = 0; k < keyItems.Length; k++)
        {
            keys[k] = timeline.Child(keyItems[k], $"{timeline.Where} {JsonFields.Index("keys", k)}");
            times[k] = keys[k].Float("time");
            if (times[k] < 0f)
            {
                throw keys[k].Error($"time {times[k]} is negative");
            }
            // Times must rise strictly, so 0, 0.5, 0.5 is refused. Every stretch between
            // neighbouring keys then has a length above zero to interpolate over.
            if (k > 0 && times[k] <= times[k - 1])
            {
                throw keys[k].Error($"time {times[k]} is not after the previous key's {times[k - 1]}");
            }
        }
        Timeline result;
        switch (type)
        {
            case "rotate":
            {
                BoneData bone = TimelineBone(timeline, data);
                var angles = new float[keys.Length];
                for (int k = 0; k < keys.Length; k++)
                {
                    angles[k] = keys[k].Float("angle");
                }
                // Curves finishes the keys, so it has to run after the angles have been read from
                // them. The same holds for the other types that call it.
                result = new RotateTimeline(bone.Index, times, Curves(keys), angles);
                break;
            }
            case "translate":
            case "scale":
            {
                BoneData bone = TimelineBone(timeline, data);
                // An axis left out of a key takes the value that leaves the setup pose unchanged.
                // Scale values are factors, so a scale key with only "x": 2 is stored as (2, 1).
                float neutral = type == "scale" ? 1f : 0f;
                var xy = new float[keys.Length * 2];
                for (int k = 0; k < keys.Length; k++)
                {
                    xy[k * 2] = keys[k].OptionalFloat("x", neutral);
                    xy[k * 2 + 1] = keys[k].OptionalFloat("y", neutral);
                }
                result = type == "scale"
                    ? new ScaleTimeline(bone.Index, times, Curves(keys), xy)
                    : new TranslateTimeline(bone.Index, times, Curves(keys), xy);
                break;
            }
            case "color":
            {
                SlotData slot = TimelineSlot(timeline, data);
                var colors = new Color[keys.Length];
                for (int k = 0; k < keys.Length; k++)
                {
                    // Tested separately because OptionalColor would quietly turn a missing colour
                    // into white.
                    if (!keys[k].Has("color"))
                    {
                        throw keys[k].Error("\"color\" is missing (RRGGBBAA)");
                    }
                    colors[k] = keys[k].OptionalColor("color", Color.White);
                }
                result = new ColorTimeline(slot.Index, times, Curves(keys), colors);
                break;
            }
            case "attachment":
            {
                SlotData slot = TimelineSlot(timeline, data);
                var names = new string[keys.Length];
                for (int k = 0; k < keys.Length; k++)
                {
                    // Null is a real value here, meaning that the slot shows nothing from this key
                    // on, so a member that is absent has to be told apart from one that is null.
                    if (!keys[k].IsPresent("name"))
                    {
                        throw keys[k].Error("\"name\" is missing (an attachment name, or null to hide the slot)");
                    }
                    names[k] = keys[k].OptionalString("name");
                    if (names[k] != null && data.GetAttachment(slot.Index, names[k]) == null)
                    {
                        throw keys[k].Error($"\"{names[k]}\" is not an attachment of slot \"{slot.Name}\"");
                    }
                    // These keys carry no curve and do not pass through Curves, so they are
                    // finished here.
                    keys[k].Done();
                }
                result = new AttachmentTimeline(slot.Index, times, names);
                break;
            }
            case "drawOrder":
            {
                // One entry per key: slot indexes in drawing order, or null for the setup order.
                var orders = new int[keys.Length][];
                for (int k = 0; k < keys.Length; k++)
                {
                    orders[k] = DrawOrder(keys[k], data);
                    keys[k].Done();
                }
                result = new DrawOrderTimeline(times, orders);
                break;
            }
            default:
                // The type is judged only after the key times, so a file with both faults reports
                // the time first.
                throw timeline.Error($"type \"{type}\" is not a timeline type (rotate, translate, scale, color, attachment, drawOrder)");
        }
        // Comes after the switch because the cases still read the timeline's "bone" or "slot".
        timeline.Done();
        return result;
    }

    private static BoneData TimelineBone(JsonFields timeline, SkeletonData data)
    {
        string name = timeline.String("bone");
        return data.FindBone(name) ?? throw timeline.Error($"bone \"{name}\" is not a bone of the skeleton");
    }

    private static SlotData TimelineSlot(JsonFields timeline, SkeletonData data)
    {
        string name = timeline.String("slot");
        return data.FindSlot(name) ?? throw timeline.Error($"slot \"{name}\" is not a slot of the skeleton");
    }

    /// <summary>Each key's curve to the next; finishes the keys of curve-carrying timelines.</summary>
    private static TimelineCurve[] Curves(JsonFields[] keys)
    {
        // The last key's curve is read and checked like the rest, although no stretch follows it
        // and the timelines hold that key's value without interpolating.
        var curves = new TimelineCurve[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            curves[k] = Curve(keys[k]);
            keys[k].Done();
        }
        return curves;
    }

    private static TimelineCurve Curve(JsonFields key)
    {
        JsonElement? value = key.Get("curve");
        // Get gives null both for an absent member and for an explicit null, so either one means
        // linear.
        if (value == null)
        {
            return TimelineCurve.Linear;
        }
        JsonElement curve = value.Value;
        if (curve.ValueKind == JsonValueKind.String)
        {
            // There is no default case: an unknown word drops out of the switch to the error at
            // the end of the method.
            switch (curve.GetString())
            {
                case "linear":
                    return TimelineCurve.Linear;
                case "stepped":
                    return TimelineCurve.Stepped;
            }
        }
        else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4)
        {
            var c = new float[4];
            int i = 0;
            foreach (JsonElement n in curve.EnumerateArray())
            {
                c[i++] = key.Number("curve", n);
            }
            // The first and third numbers are the control points' positions in time. Within 0..1
            // they keep the curve from running backwards in time, so each moment has one value.
            // The other two are free, which lets a curve overshoot: [0.3, -0.5, 0.7, 1.5] is
            // accepted.
            if (c[0] < 0f || c[0] > 1f || c[2] < 0f || c[2] > 1f)
            {
                throw key.Error($"curve [{c[0]}, {c[1]}, {c[2]}, {c[3]}]: cx1 and cx2 must lie in 0..1");
            }
            return TimelineCurve.Bezier(c[0], c[1], c[2], c[3]);
        }
        // Reached by an unknown word, an array that does not have four elements, and any other
        // kind of value.
        throw key.Error($"\"curve\" must be \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2], not {JsonFields.Describe(curve)}");
    }

    private static int[] DrawOrder(JsonFields key, SkeletonData data)
    {
        // Get cannot tell an absent member from a null one, so IsPresent decides: null asks for
        // the setup order, absence is an error.
        if (key.Get("order") == null)
        {
            return key.IsPresent("order") ? null : throw key.Error("\"order\" is missing (every slot name in drawing order, or null for the setup order)");
        }
        JsonElement[] names = key.Array("order");
        // The right count, known names and no repeats together make the result a permutation of
        // all slots. With slots body, arm, head at 0, 1, 2, the order ["head", "body", "arm"]
        // becomes [2, 0, 1].
        if (names.Length != data.Slots.Count)
        {
            throw key.Error($"\"order\" lists {names.Length} slots; it must list all {data.Slots.Count} once each");
        }
        var order = new int[names.Length];
        var seen = new HashSet<int>();
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i].ValueKind == JsonValueKind.String ? names[i].GetString() : throw key.Error($"\"order\"[{i}] must be a slot name");
            SlotData slot = data.FindSlot(name) ?? throw key.Error($"\"order\"[{i}]: \"{name}\" is not a slot of the skeleton");
            if (!seen.Add(slot.Index))
            {
                throw key.Error($"\"order\" lists slot \"{name}\" twice");
            }
            order[i] = slot.Index;
        }
        return order;
    }
}
