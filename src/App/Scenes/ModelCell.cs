using Engine.Animation;
using Engine.Events;
using Engine.Objects;

namespace Brindlewick.App.Scenes;

/// <summary>A cell of the animation gallery: a click plays the model's "attack" once, then its "idle" loop again.</summary>
public sealed class ModelCell : Behaviour, IPointerClickHandler
{
    public SkeletonGraphic Model;

    /// <summary>How many attacks a click started.</summary>
    public int Attacks { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        AnimationState state = Model?.AnimationState;
        if (state == null || Model.SkeletonData.FindAnimation("attack") == null)
        {
            return;
        }
        state.SetAnimation(0, "attack", false);
        state.AddAnimation(0, "idle", true, 0f);
        Attacks++;
    }
}
