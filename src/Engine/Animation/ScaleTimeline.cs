namespace Engine.Animation;

/// <summary>A bone's scale over time, as factors that multiply its setup scale.</summary>
public sealed class ScaleTimeline : PairTimeline
{
    internal ScaleTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] xy) : base(boneIndex, times, curves, xy)
    {
    }

    internal override int PropertyId => (3 << 24) | BoneIndex;

    private protected override void Apply(Bone bone, float x, float y, float alpha)
    {
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}
