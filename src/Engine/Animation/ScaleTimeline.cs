namespace Engine.Animation;

/// <summary>A bone's scale over time, as factors that multiply its setup scale.</summary>
public sealed class ScaleTimeline : Timeline
{
    private readonly float[] _values;

    internal ScaleTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] xy) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _values = xy;
    }

    public int BoneIndex { get; }

    /// <summary>x and y factors of each key, in pairs.</summary>
    public ReadOnlySpan<float> Values => _values;

    internal override int PropertyId => (3 << 24) | BoneIndex;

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
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}
