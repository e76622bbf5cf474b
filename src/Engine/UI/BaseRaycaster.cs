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
        RaycasterSet set = RaycasterSet.Current;
        if (set == null)
        {
            return;
        }
        // A copy (reused), since a raycaster may be enabled or disabled while raycasting.
        List<BaseRaycaster> raycasters = set.TakeScratch();
        try
        {
            for (int i = 0; i < raycasters.Count; i++)
            {
                if (raycasters[i].IsActiveAndEnabled)
                {
                    raycasters[i].Raycast(screenPosition, results);
                }
            }
        }
        finally
        {
            set.ReturnScratch(raycasters);
        }
        // Insertion sort: stable, so equal hits keep the order the raycasters gave them; the lists are short.
        for (int i = 1; i < results.Count; i++)
        {
            RaycastResult r = results[i];
            int j = i - 1;
            for (; j >= 0 && Compare(results[j], r) > 0; j--)
            {
                results[j + 1] = results[j];
            }
            results[j + 1] = r;
        }
    }

    /// <summary>Whether every enabled raycaster tests graphics of a screen-space canvas, whose hits depend only on what the host tracks.</summary>
    internal static bool AllScreenSpaceGraphics()
    {
        RaycasterSet set = RaycasterSet.Current;
        if (set == null)
        {
            return true;
        }
        List<BaseRaycaster> raycasters = set.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i] is not GraphicRaycaster graphics || graphics.EventCamera != null)
            {
                return false;
            }
        }
        return true;
    }

    private static int Compare(in RaycastResult a, in RaycastResult b)
    {
        int c = b.DrawOrder.CompareTo(a.DrawOrder);
        if (c == 0)
        {
            c = b.Depth.CompareTo(a.Depth);
        }
        if (c == 0)
        {
            c = a.Distance.CompareTo(b.Distance);
        }
        return c;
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
