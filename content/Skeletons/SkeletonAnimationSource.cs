using System.Text.Json;
using Engine.Animation;

namespace Brindlewick.Content;

/// <summary>One animation of a <see cref="SkeletonSource"/>: timelines of keys, written in the order they were added.</summary>
public sealed class SkeletonAnimationSource
{
    private readonly SkeletonSource _skeleton;
    private readonly List<Action<Utf8JsonWriter>> _timelines = new();

    internal SkeletonAnimationSource(SkeletonSource skeleton, string name, float duration)
    {
        _skeleton = skeleton;
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    public float Duration { get; }

    /// <summary>A bone's rotation: (time, degrees added to its setup rotation, how it goes on to the next key).</summary>
    public SkeletonAnimationSource Rotate(string bone, params (float Time, float Angle, KeyEase Ease)[] keys) =>
        BoneTimeline("rotate", bone, keys.Select(k => (k.Time, k.Ease, (Action<Utf8JsonWriter>)(j => SkeletonSource.Number(j, "angle", k.Angle)))));

    /// <summary>A bone's offset from its setup position.</summary>
    public SkeletonAnimationSource Translate(string bone, params (float Time, float X, float Y, KeyEase Ease)[] keys) =>
        BoneTimeline("translate", bone, keys.Select(k => (k.Time, k.Ease, Pair(k.X, k.Y))));

    /// <summary>A bone's scale factors.</summary>
    public SkeletonAnimationSource Scale(string bone, params (float Time, float X, float Y, KeyEase Ease)[] keys) =>
        BoneTimeline("scale", bone, keys.Select(k => (k.Time, k.Ease, Pair(k.X, k.Y))));

    /// <summary>A loop of <paramref name="period"/> seconds: the bone turns from <paramref name="rest"/> degrees to <paramref name="peak"/> at half time and back, easing in and out.</summary>
    public SkeletonAnimationSource RotateLoop(string bone, float period, float rest, float peak) =>
        Rotate(bone, (0f, rest, KeyEase.Smooth), (period / 2f, peak, KeyEase.Smooth), (period, rest, KeyEase.Linear));

    /// <summary>A loop of <paramref name="period"/> seconds: the bone moves from its setup position by (<paramref name="x"/>, <paramref name="y"/>) at half time and back.</summary>
    public SkeletonAnimationSource TranslateLoop(string bone, float period, float x, float y) =>
        Translate(bone, (0f, 0f, 0f, KeyEase.Smooth), (period / 2f, x, y, KeyEase.Smooth), (period, 0f, 0f, KeyEase.Linear));

    /// <summary>A loop of <paramref name="period"/> seconds: the bone's scale goes from 1 to (<paramref name="x"/>, <paramref name="y"/>) at half time and back.</summary>
    public SkeletonAnimationSource ScaleLoop(string bone, float period, float x, float y) =>
        Scale(bone, (0f, 1f, 1f, KeyEase.Smooth), (period / 2f, x, y, KeyEase.Smooth), (period, 1f, 1f, KeyEase.Linear));

    /// <summary>A slot's colour, "RRGGBBAA".</summary>
    public SkeletonAnimationSource Color(string slot, params (float Time, string Color, KeyEase Ease)[] keys)
    {
        CheckSlot(slot);
        _timelines.Add(json => Timeline(json, "color", "slot", slot, keys.Select(k => (k.Time, k.Ease, (Action<Utf8JsonWriter>)(j => j.WriteString("color", k.Color))))));
        return this;
    }

    /// <summary>Which attachment a slot shows from each time on (null: none).</summary>
    public SkeletonAnimationSource Attachment(string slot, params (float Time, string Name)[] keys)
    {
        CheckSlot(slot);
        foreach ((_, string name) in keys)
        {
            if (name != null && !_skeleton.HasAttachment(slot, name))
            {
                throw new ContentException(_skeleton.Name, $"skeleton \"{_skeleton.Name}\", animation \"{Name}\": slot \"{slot}\" has no attachment \"{name}\"");
            }
        }
        _timelines.Add(json => Timeline(json, "attachment", "slot", slot, keys.Select(k => (k.Time, KeyEase.Linear, (Action<Utf8JsonWriter>)(j =>
        {
            if (k.Name == null)
            {
                j.WriteNull("name");
            }
            else
            {
                j.WriteString("name", k.Name);
            }
        })))));
        return this;
    }

    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("name", Name);
        if (Duration > 0f)
        {
            SkeletonSource.Number(json, "duration", Duration);
        }
        json.WriteStartArray("timelines");
        foreach (Action<Utf8JsonWriter> timeline in _timelines)
        {
            timeline(json);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static Action<Utf8JsonWriter> Pair(float x, float y) => j =>
    {
        SkeletonSource.Number(j, "x", x);
        SkeletonSource.Number(j, "y", y);
    };

    private SkeletonAnimationSource BoneTimeline(string type, string bone, IEnumerable<(float Time, KeyEase Ease, Action<Utf8JsonWriter> Values)> keys)
    {
        if (!_skeleton.HasBone(bone))
        {
            throw new ContentException(_skeleton.Name, $"skeleton \"{_skeleton.Name}\", animation \"{Name}\": \"{bone}\" is not a bone");
        }
        var list = keys.ToList();
        _timelines.Add(json => Timeline(json, type, "bone", bone, list));
        return this;
    }

    private void CheckSlot(string slot)
    {
        if (!_skeleton.HasSlot(slot))
        {
            throw new ContentException(_skeleton.Name, $"skeleton \"{_skeleton.Name}\", animation \"{Name}\": \"{slot}\" is not a slot");
        }
    }

    private static void Timeline(Utf8JsonWriter json, string type, string targetKind, string target, IEnumerable<(float Time, KeyEase Ease, Action<Utf8JsonWriter> Values)> keys)
    {
        json.WriteStartObject();
        json.WriteString("type", type);
        json.WriteString(targetKind, target);
        json.WriteStartArray("keys");
        foreach ((float time, KeyEase ease, Action<Utf8JsonWriter> values) in keys)
        {
            json.WriteStartObject();
            SkeletonSource.Number(json, "time", time);
            values(json);
            switch (ease)
            {
                case KeyEase.Stepped:
                    json.WriteString("curve", "stepped");
                    break;
                case KeyEase.Smooth:
                    Curve(json, 0.42f, 0f, 0.58f, 1f);
                    break;
                case KeyEase.Out:
                    Curve(json, 0.2f, 0.8f, 0.4f, 1f);
                    break;
                case KeyEase.In:
                    Curve(json, 0.6f, 0f, 0.8f, 0.2f);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Curve(Utf8JsonWriter json, float cx1, float cy1, float cx2, float cy2)
    {
        json.WritePropertyName("curve");
        json.WriteStartArray();
        foreach (float v in new[] { cx1, cy1, cx2, cy2 })
        {
            AnimationJsonWriter.Number(json, v);
        }
        json.WriteEndArray();
    }
}
