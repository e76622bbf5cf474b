/*
 * Copies a UI element's anchors, size, pivot and anchored position into plain fields and later
 * writes them back to that same element; passing the element to the constructor captures at once.
 */
using System.Numerics;
using Engine.Objects;

/// <summary>A captured layout of one UI element that can be applied again.</summary>
[Serializable]
public sealed class RectInfo
{
    public SceneObject element;
    public Vector3 anchoredPosition;
    public Vector2 anchorMax;
    public Vector2 anchorMin;
    public Vector2 sizeDelta;
    public Vector2 pivot;
    public bool IsShow;

    public RectInfo()
    {
    }

    public RectInfo(SceneObject go)
    {
        element = go;
        RefreshTramsform();
    }

    /// <summary>Captures the element's current layout.</summary>
    public void RefreshTramsform()
    {
        // A null element fails this pattern too; either way the values captured earlier stay as
        // they were.
        if (element?.Transform is not RectTransform rect)
        {
            Engine.Logging.Log.Error("请添加正确的对象[" + element?.Name + "]");
            return;
        }
        // Z is only padding: applying reads back X and Y.
        anchoredPosition = new Vector3(rect.AnchoredPosition, 0);
        anchorMax = rect.AnchorMax;
        anchorMin = rect.AnchorMin;
        sizeDelta = rect.SizeDelta;
        pivot = rect.Pivot;
    }

    /// <summary>Writes the captured layout back to the element.</summary>
    public void ApplyRectTramsform()
    {
        // Needs an element with a RectTransform; unlike the capture, a wrong one throws here.
        var rect = (RectTransform)element.Transform;
        rect.AnchoredPosition = new Vector2(anchoredPosition.X, anchoredPosition.Y);
        rect.AnchorMax = anchorMax;
        rect.AnchorMin = anchorMin;
        rect.SizeDelta = sizeDelta;
        rect.Pivot = pivot;
    }
}
