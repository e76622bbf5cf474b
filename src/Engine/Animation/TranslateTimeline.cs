namespace Engine.Animation;

/// <summary>A bone's position over time, as an offset in its parent's space added to its setup position.</summary>
public sealed class TranslateTimeline : Timeline
{
    private readonly float[] _values;

    internal TranslateTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] xy) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _values = xy;
    }

    public int BoneIndex { get; }

    /// <summary>x and y of each key, in pairs.</summary>
    public ReadOnlySpan<float> Values => _values;

    internal override int PropertyId => (2 << 24) | BoneIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int key = KeyAt(time);
        if (key < 0)
        {
            return;
        }
        float x = _values[key * 2], y = _values[key * 2 + 1];
        if (!IsLast(key))
        {
            float f = Fraction(key, time);
            x += (_values[key * 2 + 2] - x) * f;
            y += (_values[key * 2 + 3] - y) * f;
        }
        Bone bone = skeleton.Bones[BoneIndex];
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}
