namespace Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes of the curve arriving at it and leaving it.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;

    public float Value;

    /// <summary>Slope of the curve (value per second) as it arrives at this key from the previous one.</summary>
    public float InTangent;

    /// <summary>Slope of the curve (value per second) as it leaves this key towards the next one.</summary>
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        Time == other.Time && Value == other.Value && InTangent == other.InTangent && OutTangent == other.OutTangent;

    public override readonly bool Equals(object obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
