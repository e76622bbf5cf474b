using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's hierarchy in drawing order (depth first, siblings in order), skipping inactive
/// objects and nested canvases that draw separately, and collects each enabled graphic with the clip
/// rectangle of the masks above it and the alpha of its canvas groups. Assigns <see cref="Graphic.Depth"/>.
/// </summary>
internal static class CanvasTraversal
{
    public static void Collect(Canvas canvas, List<DrawItem> items)
    {
        IScreenProjector projector = canvas.Projector;
        Transform parent = canvas.Transform.Parent;
        float alpha = InheritedAlpha(parent);
        Rect? clip = InheritedClip(parent, canvas, projector);
        int depth = 0;
        Visit(canvas.Transform, canvas, projector, alpha, clip, items, ref depth);
    }

    private static void Visit(Transform t, Canvas root, IScreenProjector projector, float alpha, Rect? clip, List<DrawItem> items, ref int depth)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }
        Mask mask = null;
        bool hasRectMask = false;
        foreach (Component c in so.Components)
        {
            switch (c)
            {
                case Canvas nested when nested != root && nested.IsActiveAndEnabled && nested.OverrideSorting:
                    return;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    hasRectMask = true;
                    break;
            }
        }
        Rect? ownClip = clip;
        Rect? childClip = clip;
        if (t is RectTransform rt)
        {
            if (hasRectMask)
            {
                foreach (RectMask2D r in so.GetComponents<RectMask2D>())
                {
                    if (r.IsActiveAndEnabled)
                    {
                        childClip = Intersect(childClip, Canvas.ScreenBounds(rt, r.ClipRectLocal, projector));
                    }
                }
                ownClip = childClip;
            }
            if (mask != null)
            {
                childClip = Intersect(childClip, Canvas.ScreenBounds(rt, rt.Rect, projector));
            }
        }
        foreach (Component c in so.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled)
            {
                continue;
            }
            bool maskable = g is not MaskableGraphic mg || mg.Maskable;
            bool hidden = mask != null && !mask.ShowMaskGraphic;
            g.Depth = depth++;
            items.Add(new DrawItem(g, maskable ? ownClip : null, alpha, hidden));
        }
        foreach (Transform child in t.Children)
        {
            Visit(child, root, projector, alpha, childClip, items, ref depth);
        }
    }

    private static float InheritedAlpha(Transform from)
    {
        float alpha = 1f;
        for (Transform t = from; t != null; t = t.Parent)
        {
            foreach (CanvasGroup group in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.IsActiveAndEnabled)
                {
                    continue;
                }
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    return alpha;
                }
            }
        }
        return alpha;
    }

    private static Rect? InheritedClip(Transform from, Canvas canvas, IScreenProjector projector)
    {
        Rect? clip = null;
        for (Transform t = from; t != null; t = t.Parent)
        {
            if (t is not RectTransform rt)
            {
                continue;
            }
            foreach (Component c in t.SceneObject.Components)
            {
                if (c is RectMask2D r && r.IsActiveAndEnabled)
                {
                    clip = Intersect(clip, Canvas.ScreenBounds(rt, r.ClipRectLocal, projector));
                }
                else if (c is Mask m && m.IsActiveAndEnabled)
                {
                    clip = Intersect(clip, Canvas.ScreenBounds(rt, rt.Rect, projector));
                }
            }
        }
        return clip;
    }

    private static Rect? Intersect(Rect? a, Rect b) => a.HasValue ? Rect.Intersect(a.Value, b) : b;
}
