using CSF;
using Engine.Objects;
using Engine.UI;

/// <summary>
/// Gives the canvas on its object its own sorting, placed on the sorting layer of the UI node it is
/// opened in (or a custom one), with <see cref="layer"/> as an offset; the game script calls <see cref="SetLayer"/>.
/// </summary>
public class LayerManager : Behaviour
{
    /// <summary>The canvas on the same object, taken when enabled.</summary>
    public Canvas canvas;

    /// <summary>Order offset: added to the base order, or the whole order with <see cref="customLayer"/>.</summary>
    public int layer;

    /// <summary>Use <see cref="sortingLayer"/> and <see cref="layer"/> as they are, ignoring the node.</summary>
    public bool customLayer;

    /// <summary>The sorting layer name used with <see cref="customLayer"/>.</summary>
    public string sortingLayer = "";

    protected override void OnEnable() => canvas = GetComponent<Canvas>();

    /// <summary>
    /// Turns on the canvas's own sorting: on the sorting layer named <paramref name="UINode"/> with order
    /// <paramref name="baselayer"/> + <see cref="layer"/>, or with <see cref="customLayer"/> on
    /// <see cref="sortingLayer"/> with order <see cref="layer"/>.
    /// </summary>
    public void SetLayer(string UINode, int baselayer)
    {
        if (canvas == null)
        {
            canvas = GetComponent<Canvas>();
        }
        if (canvas == null)
        {
            CLog.Error("LayerManager[" + Name + "]: no canvas on the object; cannot set layer " + UINode);
            return;
        }
        canvas.OverrideSorting = true;
        if (customLayer)
        {
            canvas.SortingLayerName = sortingLayer;
            canvas.SortingOrder = layer;
        }
        else
        {
            canvas.SortingLayerName = UINode;
            canvas.SortingOrder = baselayer + layer;
        }
    }
}
