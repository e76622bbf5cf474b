namespace Engine.Animation;

/// <summary>A bone's rotation over time, in degrees added to its setup rotation; each step between keys turns the shorter way.</summary>
public sealed class RotateTimeline : Timeline
{
    private readonly float[] _angles;

    internal RotateTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] angles) : base(times, curves)
    {
        BoneIndex = boneIndex;
        _angles = angles;
    }

    public int BoneIndex { get; }

    public ReadOnlySpan<float> Angles => _angles;

    internal override int PropertyId => (1 << 24) | BoneIndex;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int key = KeyAt(time);
        if (key < 0)
        {
            return;
        }
        float angle = _angles[key];
        if (!IsLast(key))
        {
            angle += WrapDegrees(_angles[key + 1] - angle) * Fraction(key, time);
        }
        Bone bone = skeleton.Bones[BoneIndex];
        float target = bone.Data.Rotation + angle;
        bone.Rotation += WrapDegrees(target - bone.Rotation) * alpha;
    }
}
