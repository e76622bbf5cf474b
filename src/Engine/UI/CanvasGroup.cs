using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Settings shared by everything below an object: an alpha multiplied into what is drawn, whether
/// controls respond (<see cref="Interactable"/>) and whether pointer hits land (<see cref="BlocksRaycasts"/>).
/// Groups combine with the groups above unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [Serialized]
    private float _alpha = 1f;

    [Serialized]
    private bool _interactable = true;

    [Serialized]
    private bool _blocksRaycasts = true;

    [Serialized]
    private bool _ignoreParentGroups;

    /// <summary>Opacity multiplied into every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>When false, graphics below cannot be hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            _blocksRaycasts = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    /// <summary>When set, groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            EngineHost.MarkHitTestsChanged();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera) => _blocksRaycasts;

    /// <summary>True unless an enabled group on the object or above (up to one ignoring its parents) is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (Transform t = obj?.Transform; t != null; t = t.Parent)
        {
            foreach (CanvasGroup group in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.IsActiveAndEnabled)
                {
                    continue;
                }
                if (!group._interactable)
                {
                    return false;
                }
                if (group._ignoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }

    /// <summary>The alpha the groups on the object and above give it.</summary>
    public static float CombinedAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (Transform t = obj?.Transform; t != null; t = t.Parent)
        {
            foreach (CanvasGroup group in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.IsActiveAndEnabled)
                {
                    continue;
                }
                alpha *= group._alpha;
                if (group._ignoreParentGroups)
                {
                    return alpha;
                }
            }
        }
        return alpha;
    }
}
