using Engine.Objects;

namespace Engine.Cameras;

/// <summary>One member of a <see cref="TargetGroup"/>: a transform, how much it counts and how large it is.</summary>
[Serializable]
public sealed class TargetGroupMember
{
    public Transform Target;

    /// <summary>How much the member pulls the group's centre; 0 leaves it out.</summary>
    public float Weight = 1f;

    /// <summary>The member's size around its position, in world units.</summary>
    public float Radius;
}
