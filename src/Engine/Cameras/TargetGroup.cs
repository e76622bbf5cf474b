using System.Numerics;
using Engine.Gizmos;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Cameras;

/// <summary>
/// A group of weighted targets that a virtual camera follows as one: the group's object stands at the
/// weighted centre of its members (the sum of weight times position over the sum of the weights).
/// </summary>
/// <remarks>
/// Members with a weight of 0 or less, or whose target is gone, do not count. A group with no member that
/// counts keeps its last position. The camera system moves the group's object once a frame, before the
/// brains place the cameras; <see cref="Position"/> gives the centre at any moment.
/// </remarks>
public sealed class TargetGroup : Behaviour, IDrawGizmos
{
    [Serialized]
    private List<TargetGroupMember> _targets = new();

    /// <summary>The members in order; change their weights in place.</summary>
    public List<TargetGroupMember> Targets => _targets;

    /// <summary>True when no member counts.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (TargetGroupMember member in _targets)
            {
                if (Counts(member))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The weighted centre of the members that count, or the object's position when none does.</summary>
    public Vector3 Position
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (TargetGroupMember member in _targets)
            {
                if (Counts(member))
                {
                    sum += member.Target.Position * member.Weight;
                    total += member.Weight;
                }
            }
            return total > 0f ? sum / total : Transform.Position;
        }
    }

    /// <summary>The radius of the smallest circle about <see cref="Position"/> that holds every member that counts, with its radius.</summary>
    public float BoundingRadius
    {
        get
        {
            Vector3 centre = Position;
            float radius = 0f;
            foreach (TargetGroupMember member in _targets)
            {
                if (Counts(member))
                {
                    radius = MathF.Max(radius, Vector3.Distance(centre, member.Target.Position) + member.Radius);
                }
            }
            return radius;
        }
    }

    /// <summary>Adds a member, or changes the weight and radius of the member that already holds <paramref name="target"/>.</summary>
    public TargetGroupMember AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        TargetGroupMember member = FindMember(target);
        if (member == null)
        {
            member = new TargetGroupMember { Target = target };
            _targets.Add(member);
        }
        member.Weight = weight;
        member.Radius = radius;
        return member;
    }

    public bool RemoveMember(Transform target) => _targets.RemoveAll(m => m.Target == target) > 0;

    /// <summary>The member holding <paramref name="target"/>, or null.</summary>
    public TargetGroupMember FindMember(Transform target) => _targets.Find(m => m.Target == target);

    /// <summary>The overlay marks the centre in magenta, with the circle that holds every member that counts.</summary>
    public void OnDrawGizmos()
    {
        if (IsEmpty)
        {
            return;
        }
        Gizmos.Gizmos.Color = new Color(1f, 0.3f, 0.9f, 1f);
        Vector3 centre = Position;
        Gizmos.Gizmos.DrawWireSphere(centre, 0.2f);
        Gizmos.Gizmos.DrawWireSphere(centre, BoundingRadius);
    }

    /// <summary>Moves the group's object to the centre of its members (when any counts).</summary>
    public void DoUpdate()
    {
        if (!IsEmpty)
        {
            Transform.Position = Position;
        }
    }

    protected override void OnEnable() => CameraSystem.CurrentOrNull?.Add(this);

    protected override void OnDisable() => CameraSystem.CurrentOrNull?.Remove(this);

    private static bool Counts(TargetGroupMember member) => member != null && member.Weight > 0f && member.Target.IsAlive();
}
