namespace Engine.Animation;

/// <summary>A bone timeline whose keys hold an (x, y) pair, interpolated on both axes alike (translate and scale).</summary>
public abstract class PairTimeline : Timeline
{
    private readonly float[] _values;

    private protected PairTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] xy) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _values = xy;
    }

    public int BoneIndex { get; }

    /// <summary>x and y of each key, in pairs.</summary>
    public ReadOnlySpan<float> Values => _values;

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
        Apply(skeleton.Bones[BoneIndex], x, y, alpha);
    }

    /// <summary>Moves the bone towards the pair's value (<paramref name="x"/>, <paramref name="y"/>) by <paramref name="alpha"/>.</summary>
    private protected abstract void Apply(Bone bone, float x, float y, float alpha);
}
