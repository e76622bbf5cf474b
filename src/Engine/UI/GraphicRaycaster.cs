using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its object's canvas under a screen point, topmost (last drawn) first.
/// A graphic counts when it is active, a raycast target, not culled, its rectangle contains the
/// point and every raycast filter above it accepts the point (masks, canvas groups that block,
/// alpha hit tests). Nested canvases with override sorting need a raycaster of their own.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private static readonly List<DrawItem> ScratchItems = new();

    [Serialized]
    private bool _ignoreReversedGraphics = true;

    /// <summary>Skips graphics turned away from the viewer.</summary>
    public bool IgnoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    /// <summary>The canvas on the same object.</summary>
    public Canvas Canvas => GetComponent<Canvas>();

    /// <summary>Null for screen-space canvases (points are tested in screen pixels); the canvas's camera for world-space ones.</summary>
    public override IScreenProjector EventCamera => Canvas?.Projector;

    public override void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Canvas canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || !IsActiveAndEnabled)
        {
            return;
        }
        IScreenProjector camera = canvas.Projector;
        Canvas sorting = canvas.SortingCanvas;
        long drawOrder = canvas.DrawOrder;
        List<DrawItem> items = ScratchItems;
        items.Clear();
        CanvasTraversal.Collect(canvas, items);
        Vector3 viewForward = camera is Component c && c.Transform != null ? c.Transform.Forward : Vector3.UnitZ;
        Ray ray = RectTransformUtility.ScreenPointToRay(camera, screenPosition);
        int first = results.Count;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            Graphic g = items[i].Graphic;
            RectTransform rt = g.RectTransform;
            if (!g.RaycastTarget || g.Cull || rt == null)
            {
                continue;
            }
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screenPosition, camera))
            {
                continue;
            }
            if (_ignoreReversedGraphics && Vector3.Dot(viewForward, g.Transform.Forward) <= 0)
            {
                continue;
            }
            if (!g.Raycast(screenPosition, camera))
            {
                continue;
            }
            float distance = 0f;
            Vector3 world = default;
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screenPosition, camera, out Vector3 hit))
            {
                world = hit;
                distance = camera == null ? 0f : Vector3.Distance(ray.Origin, hit);
            }
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Graphic = g,
                Module = this,
                Distance = distance,
                Index = results.Count - first,
                Depth = g.Depth,
                SortingLayer = sorting.SortingLayerId,
                SortingOrder = sorting.SortingOrder,
                DrawOrder = drawOrder,
                ScreenPosition = screenPosition,
                WorldPosition = world,
                WorldNormal = -g.Transform.Forward,
            });
        }
        items.Clear();
    }
}
