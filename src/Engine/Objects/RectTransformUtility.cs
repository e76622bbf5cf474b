using System.Numerics;
using Engine.Maths;

namespace Engine.Objects;

/// <summary>Conversions between screen points and rect transforms.</summary>
/// <remarks>
/// Screen points have their origin at the bottom-left. Without a camera (screen-space overlay
/// canvases) world space is screen space: x and y are pixels and the view looks along +z.
/// </remarks>
public static class RectTransformUtility
{
    public static Ray ScreenPointToRay(IScreenProjector camera, Vector2 screenPoint) =>
        camera?.ScreenPointToRay(screenPoint) ?? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);

    public static Vector2 WorldToScreenPoint(IScreenProjector camera, Vector3 worldPoint) =>
        camera?.WorldToScreenPoint(worldPoint) ?? new Vector2(worldPoint.X, worldPoint.Y);

    /// <summary>The point of the rect's plane under the screen point, in the rect's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
        {
            return false;
        }
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of the rect's plane under the screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        Ray ray = ScreenPointToRay(camera, screenPoint);
        Vector3 normal = rect.TransformDirection(Vector3.UnitZ);
        Vector3 dir = Vector3.Normalize(ray.Direction);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f)
        {
            return false;
        }
        float t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
        worldPoint = ray.Origin + dir * t;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IScreenProjector camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.Rect.Contains(local);
}
