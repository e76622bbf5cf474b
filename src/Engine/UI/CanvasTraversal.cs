/*
 * Turns the hierarchy under one canvas into the flat item list that Canvas.Emit draws from.
 * Collect first works out the alpha and clip imposed from above the canvas, then Walk.Visit
 * recurses from the canvas's own transform. Alpha and clip go down by value, so one sibling's
 * groups and masks do not affect the next, while a single depth counter runs by reference through
 * the whole walk. Items are appended without clearing the list, so the caller must empty it first.
 * Clips are screen rectangles with y up, which Emit flips later.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's hierarchy in drawing order (depth first, siblings in order), skipping inactive
/// objects and nested canvases that draw separately, and collects each enabled graphic with the clip
/// rectangle of the masks above it and the alpha of its canvas groups. Assigns <see cref="Graphic.Depth"/>.
/// </summary>
/// <remarks>
/// With <c>worlds</c> set it also stores each graphic's world matrix for the given transform
/// version, multiplied down the hierarchy (the same products <see cref="Transform.LocalToWorldMatrix"/>
/// forms going up, so the same values) instead of walking up from every graphic. The walk allocates nothing.
/// </remarks>
internal static class CanvasTraversal
{
    /// <summary>
    /// Leaves the graphics' stored world matrices untouched, so the version 0 is never read; depths
    /// are still reassigned.
    /// </summary>
    public static void Collect(Canvas canvas, List<DrawItem> items) => Collect(canvas, canvas.Projector, items, false, 0);

    public static void Collect(Canvas canvas, IScreenProjector projector, List<DrawItem> items, bool worlds, int version)
    {
        Transform parent = canvas.Transform.Parent;
        // A canvas with override sorting can sit in the middle of a tree, so the walk starts with
        // what its ancestors would have passed down. The search starts at the parent because Visit
        // applies the canvas object's own groups and masks.
        float alpha = InheritedAlpha(parent);
        Rect? clip = InheritedClip(parent, projector);
        int depth = 0;
        var walk = new Walk(canvas, projector, items, worlds, version);
        Matrix4x4 world = worlds ? canvas.Transform.LocalToWorldMatrix : default;
        walk.Visit(canvas.Transform, in world, alpha, clip, ref depth);
    }

    /// <summary>
    /// Holds what stays constant during one walk, so the recursion passes only the values that
    /// change from level to level.
    /// </summary>
    private readonly struct Walk
    {
        private readonly Canvas _root;
        private readonly IScreenProjector _projector;
        private readonly List<DrawItem> _items;
        private readonly bool _worlds;
        private readonly int _version;

        public Walk(Canvas root, IScreenProjector projector, List<DrawItem> items, bool worlds, int version)
        {
            _root = root;
            _projector = projector;
            _items = items;
            _worlds = worlds;
            _version = version;
        }

        public void Visit(Transform t, in Matrix4x4 world, float alpha, Rect? clip, ref int depth)
        {
            SceneObject so = t.SceneObject;
            if (!so.ActiveInHierarchy)
            {
                return;
            }
            // All components are scanned before any graphic is added, so a group or mask affects
            // the graphics on its object even when it is listed after them.
            IReadOnlyList<Component> components = so.Components;
            int count = components.Count;
            Mask mask = null;
            bool hasRectMask = false;
            bool hasGraphic = false;
            for (int i = 0; i < count; i++)
            {
                switch (components[i])
                {
                    case Canvas nested when nested != _root && nested.IsActiveAndEnabled && nested.OverrideSorting:
                        // Leaves before a depth is taken or an item added, which drops the nested
                        // canvas's whole subtree; that canvas collects it in its own Emit.
                        return;
                    case CanvasGroup group when group.IsActiveAndEnabled:
                        // With 0.5 inherited and a group alpha of 0.4 the result is 0.2, or 0.4
                        // when the group ignores its parents.
                        alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                        break;
                    case Mask m when m.IsActiveAndEnabled:
                        mask = m;
                        break;
                    case RectMask2D r when r.IsActiveAndEnabled:
                        hasRectMask = true;
                        break;
                    case Graphic:
                        hasGraphic = true;
                        break;
                }
            }
            // The two clips differ because a RectMask2D limits the graphics on its own object as
            // well as its children, while a Mask limits only the children. Both use screen bounds,
            // so a rotated mask clips to the upright box around it.
            Rect? ownClip = clip;
            Rect? childClip = clip;
            if (t is RectTransform rt)
            {
                if (hasRectMask)
                {
                    for (int i = 0; i < count; i++)
                    {
                        if (components[i] is RectMask2D r && r.IsActiveAndEnabled)
                        {
                            childClip = Intersect(childClip, Canvas.ScreenBounds(rt, r.ClipRectLocal, _projector));
                        }
                    }
                    ownClip = childClip;
                }
                if (mask != null)
                {
                    childClip = Intersect(childClip, Canvas.ScreenBounds(rt, rt.Rect, _projector));
                }
            }
            if (hasGraphic)
            {
                // A hidden mask graphic still gets a depth and an item; Emit skips it by this
                // flag.
                bool hidden = mask != null && !mask.ShowMaskGraphic;
                for (int i = 0; i < count; i++)
                {
                    if (components[i] is not Graphic g || !g.IsActiveAndEnabled)
                    {
                        continue;
                    }
                    // Only a MaskableGraphic with Maskable off escapes the clip; other graphics
                    // count as maskable.
                    bool maskable = g is not MaskableGraphic mg || mg.Maskable;
                    g.Depth = depth++;
                    if (_worlds)
                    {
                        g.World = world;
                        // Emit compares this stamp with Transform.GlobalVersion and recomputes the
                        // matrix when they differ.
                        g.WorldVersion = _version;
                        g.HasWorld = true;
                    }
                    _items.Add(new DrawItem(g, maskable ? ownClip : null, alpha, hidden));
                }
            }
            List<Transform> children = t.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                Transform child = children[i];
                if (_worlds)
                {
                    // Local comes first because System.Numerics transforms row vectors: a point
                    // goes through the child's matrix, then the parent's.
                    Matrix4x4 childWorld = child.LocalMatrix * world;
                    Visit(child, in childWorld, alpha, childClip, ref depth);
                }
                else
                {
                    Visit(child, in world, alpha, childClip, ref depth);
                }
            }
        }
    }

    private static float InheritedAlpha(Transform from)
    {
        float alpha = 1f;
        for (Transform t = from; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.IsActiveAndEnabled)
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

    /// <summary>
    /// Intersection does not depend on order, so going upwards gives the same rectangle as Visit
    /// going down. Null means that no mask was found and nothing is clipped.
    /// </summary>
    private static Rect? InheritedClip(Transform from, IScreenProjector projector)
    {
        Rect? clip = null;
        for (Transform t = from; t != null; t = t.Parent)
        {
            if (t is not RectTransform rt)
            {
                continue;
            }
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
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

    /// <summary>
    /// A null first operand is unbounded, so the first mask's rectangle becomes the clip as it is.
    /// </summary>
    private static Rect? Intersect(Rect? a, Rect b) => a.HasValue ? Rect.Intersect(a.Value, b) : b;
}
