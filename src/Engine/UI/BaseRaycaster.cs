using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A source of pointer hits (graphics of a canvas, colliders seen by a camera). Enabled raycasters
/// are listed in <see cref="All"/>; <see cref="RaycastAll"/> merges their hits topmost first.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The enabled raycasters of the current host.</summary>
    public static IReadOnlyList<BaseRaycaster> All => (IReadOnlyList<BaseRaycaster>)RaycasterSet.Current?.Raycasters ?? Array.Empty<BaseRaycaster>();

    /// <summary>The camera pointer positions are projected with, or null when hits are tested in screen pixels.</summary>
    public abstract IScreenProjector EventCamera { get; }

    /// <summary>Appends what lies under <paramref name="screenPosition"/> (pixels, origin bottom-left).</summary>
    public abstract void Raycast(Vector2 screenPosition, List<RaycastResult> results);

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the hits of every enabled raycaster, topmost
    /// first: later-drawn sources first (<see cref="RaycastResult.DrawOrder"/>), then higher depth,
    /// then nearer distance.
    /// </summary>
    public static void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (BaseRaycaster raycaster in All.ToArray())
        {
            if (raycaster.IsActiveAndEnabled)
            {
                raycaster.Raycast(screenPosition, results);
            }
        }
        var ordered = results.Select((r, i) => (Result: r, Order: i)).ToList();
        ordered.Sort((a, b) =>
        {
            int c = b.Result.DrawOrder.CompareTo(a.Result.DrawOrder);
            if (c == 0)
            {
                c = b.Result.Depth.CompareTo(a.Result.Depth);
            }
            if (c == 0)
            {
                c = a.Result.Distance.CompareTo(b.Result.Distance);
            }
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        results.Clear();
        foreach (var entry in ordered)
        {
            results.Add(entry.Result);
        }
    }

    protected override void OnEnable()
    {
        // Something to hit exists: make sure pointer events are dispatched.
        _ = Engine.Events.EventSystem.Current;
        RaycasterSet set = RaycasterSet.Current;
        if (set != null && !set.Raycasters.Contains(this))
        {
            set.Raycasters.Add(this);
        }
    }

    protected override void OnDisable() => RaycasterSet.Current?.Raycasters.Remove(this);
}
