namespace Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to another, taken when all its conditions hold and, if
/// it has an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] _conditions;

    public AnimatorTransition(AnimatorState from, AnimatorState to, IEnumerable<AnimatorCondition> conditions, float? exitTime = null, bool canTransitionToSelf = false)
    {
        From = from;
        To = to ?? throw new ArgumentNullException(nameof(to));
        _conditions = (conditions ?? Array.Empty<AnimatorCondition>()).ToArray();
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The fraction of the clip (1: one pass) the state must have played first, or null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}
