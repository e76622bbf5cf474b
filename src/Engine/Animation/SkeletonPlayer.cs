using Engine.Logging;

namespace Engine.Animation;

/// <summary>The skeleton and animation state of a skeleton component: made from its data, advanced and posed each frame.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton Skeleton { get; private set; }

    public AnimationState State { get; private set; }

    public bool IsValid => Skeleton != null;

    /// <summary>Replaces the skeleton with a fresh one of <paramref name="data"/> (none when null), playing <paramref name="animation"/> on track 0 when given.</summary>
    public void Initialize(SkeletonData data, string animation, bool loop, string owner)
    {
        if (data == null)
        {
            Skeleton = null;
            State = null;
            return;
        }
        Skeleton = new Skeleton(data);
        State = new AnimationState(new AnimationStateData(data));
        if (!string.IsNullOrEmpty(animation))
        {
            SkeletonAnimation found = data.FindAnimation(animation);
            if (found == null)
            {
                Log.Warning($"{owner}: skeleton \"{data.Name}\" has no animation \"{animation}\" to start with");
            }
            else
            {
                State.SetAnimation(0, found, loop);
            }
        }
        Pose();
    }

    /// <summary>Advances the animation state by <paramref name="deltaTime"/> and poses the skeleton.</summary>
    public void Advance(float deltaTime)
    {
        State.Update(deltaTime);
        Pose();
    }

    public void Pose()
    {
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
