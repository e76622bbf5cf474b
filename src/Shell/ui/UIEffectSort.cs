using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Keeps the renderers of an effect (particles, sprites) on a UI screen drawn just above the canvas
/// they sit in: on the first frame, and on each <see cref="sort"/>, every renderer on the object and
/// its active descendants gets <see cref="Order"/>, which follows the nearest canvas's sorting order + 1
/// while <see cref="IsAutoOrder"/> is set.
/// </summary>
public class UIEffectSort : Behaviour
{
    public bool IsAutoOrder = true;

    public int Order;

    protected override void Start() => sort();

    /// <summary>Recomputes <see cref="Order"/> (when automatic) and gives it to every renderer on the object and its active descendants.</summary>
    public void sort()
    {
        if (IsAutoOrder)
        {
            Canvas canvas = GetComponentInParent<Canvas>();
            if (canvas != null)
            {
                Order = canvas.SortingOrder + 1;
            }
        }
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>())
        {
            renderer.SortingOrder = Order;
        }
    }

    /// <summary>Fixes the order (automatic ordering stops) and sorts.</summary>
    public void SetOrder(int order)
    {
        IsAutoOrder = false;
        Order = order;
        sort();
    }
}
