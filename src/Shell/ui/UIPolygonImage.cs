using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.UI;

/// <summary>
/// An invisible hit area shaped by the <see cref="PolygonCollider2D"/> on its object: it draws nothing,
/// and a pointer hits it only inside the polygon (and inside its rectangle, which the raycaster tests first).
/// </summary>
public class UIPolygonImage : Image
{
    /// <summary>The polygon on the same object; looked up on first use.</summary>
    public PolygonCollider2D areaPolygon;

    /// <summary>The polygon that shapes the hit area, looked up on the object when unset.</summary>
    public PolygonCollider2D Polygon
    {
        get
        {
            if (areaPolygon == null)
            {
                areaPolygon = GetComponent<PolygonCollider2D>();
            }
            return areaPolygon;
        }
    }

    /// <summary>True when the screen point, taken to the world on the element's plane through the event camera, lies inside the polygon.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, IScreenProjector eventCamera)
    {
        PolygonCollider2D polygon = Polygon;
        if (polygon == null)
        {
            return false;
        }
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector3 world)
            && polygon.OverlapPoint(world);
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
