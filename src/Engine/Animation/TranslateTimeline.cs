namespace Engine.Animation;

/// <summary>A bone's position over time, as an offset in its parent's space added to its setup position.</summary>
public sealed class TranslateTimeline : PairTimeline
{
    internal TranslateTimeline(int boneIndex, float[] times, TimelineCurve[] curves, float[] xy) : base(boneIndex, times, curves, xy)
    {
    }

    internal override int PropertyId => (2 << 24) | BoneIndex;

    private protected override void Apply(Bone bone, float x, float y, float alpha)
    {
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}
