using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The layout pass. For a layout root it calls, children first, every layout element's horizontal
/// calculation; then, parents first, every controller's horizontal placement (self controllers
/// before groups on one object); then the same for the vertical axis.
/// </summary>
/// <remarks>
/// A root is the top of a chain of objects with layout groups; a subtree below an object with no
/// layout element or group is not measured, and a controller below an object with no controller is
/// a root of its own. The frame's layout phase rebuilds every root, outer roots first.
/// </remarks>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and what it controls now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null)
        {
            return;
        }
        Rebuild(layoutRoot);
    }

    /// <summary>Asks for a layout pass in this frame's layout phase (the rect's layout may have changed).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => CanvasUpdateRegistry.CurrentOrNull?.MarkLayoutDirty();

    // Scratch of the pass (the main thread's), kept so that a frame whose layout pass finds no controller allocates nothing.
    [ThreadStatic]
    private static List<(int Depth, RectTransform Root)> _roots;

    [ThreadStatic]
    private static HashSet<RectTransform> _seen;

    [ThreadStatic]
    private static List<Behaviour> _controllers;

    internal static void RebuildAll(IReadOnlyList<Behaviour> controllers)
    {
        if (controllers.Count == 0)
        {
            return;
        }
        List<(int Depth, RectTransform Root)> roots = _roots ?? new List<(int Depth, RectTransform Root)>();
        HashSet<RectTransform> seen = _seen ?? new HashSet<RectTransform>();
        // A copy: a controller may be enabled or disabled while layout runs. A nested pass gets fresh lists.
        List<Behaviour> copy = _controllers ?? new List<Behaviour>();
        _roots = null;
        _seen = null;
        _controllers = null;
        try
        {
            copy.AddRange(controllers);
            RebuildAll(copy, roots, seen);
        }
        finally
        {
            roots.Clear();
            seen.Clear();
            copy.Clear();
            _roots = roots;
            _seen = seen;
            _controllers = copy;
        }
    }

    private static void RebuildAll(List<Behaviour> controllers, List<(int Depth, RectTransform Root)> roots, HashSet<RectTransform> seen)
    {
        foreach (Behaviour controller in controllers)
        {
            if (!controller.IsActiveAndEnabled || controller.Transform is not RectTransform rect)
            {
                continue;
            }
            RectTransform root = rect;
            for (Transform p = rect.Parent; p is RectTransform parent && HasEnabled<ILayoutGroup>(parent); p = p.Parent)
            {
                root = parent;
            }
            if (seen.Add(root))
            {
                roots.Add((DepthOf(root), root));
            }
        }
        roots.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var (_, root) in roots)
        {
            Rebuild(root);
        }
    }

    private static void Rebuild(RectTransform root)
    {
        Calculate(root, e => e.CalculateLayoutInputHorizontal());
        Control(root, c => c.SetLayoutHorizontal());
        Calculate(root, e => e.CalculateLayoutInputVertical());
        Control(root, c => c.SetLayoutVertical());
    }

    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        if (rect == null)
        {
            return;
        }
        List<ILayoutElement> elements = Enabled<ILayoutElement>(rect);
        if (elements.Count == 0 && !HasEnabled<ILayoutGroup>(rect))
        {
            return;
        }
        foreach (Transform child in rect.Children)
        {
            Calculate(child as RectTransform, action);
        }
        foreach (ILayoutElement element in elements)
        {
            action(element);
        }
    }

    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        if (rect == null)
        {
            return;
        }
        List<ILayoutController> controllers = Enabled<ILayoutController>(rect);
        if (controllers.Count == 0)
        {
            return;
        }
        foreach (ILayoutController c in controllers)
        {
            if (c is ILayoutSelfController)
            {
                action(c);
            }
        }
        foreach (ILayoutController c in controllers)
        {
            if (c is not ILayoutSelfController)
            {
                action(c);
            }
        }
        foreach (Transform child in rect.Children)
        {
            Control(child as RectTransform, action);
        }
    }

    private static List<T> Enabled<T>(RectTransform rect) where T : class
    {
        var list = new List<T>();
        foreach (Component c in rect.SceneObject.Components)
        {
            if (c is T t && !c.IsDestroyed && !(c is Behaviour b && !b.IsActiveAndEnabled))
            {
                list.Add(t);
            }
        }
        return list;
    }

    private static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        foreach (Component c in rect.SceneObject.Components)
        {
            if (c is T && !c.IsDestroyed && !(c is Behaviour b && !b.IsActiveAndEnabled))
            {
                return true;
            }
        }
        return false;
    }

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (Transform p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }
}
