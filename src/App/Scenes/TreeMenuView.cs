using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using TreeMenuSpace;

namespace Brindlewick.App.Scenes;

/// <summary>
/// Keeps the tree menu scene's list the height of its visible rows (so it scrolls to the last one), tints the rows by
/// depth and reports the selected stage on the status line.
/// </summary>
public sealed class TreeMenuView : Behaviour
{
    public TreeMenu Menu;

    public Text Status;

    public Color[] Tints = Array.Empty<Color>();

    /// <summary>The last id the tree reported.</summary>
    public int SelectedId { get; private set; }

    public void OnSelect(int id)
    {
        SelectedId = id;
        NodeData node = Menu.currNodeUI?.Data;
        Status.Value = $"Selected stage {id}" + (node != null ? " · " + node.Name : "");
    }

    /// <summary>Tints the rows and sizes the list.</summary>
    public void Refresh()
    {
        float bottom = 0f;
        foreach (NodeUI row in Menu.nodeUIs)
        {
            if (row.Data == null)
            {
                continue;
            }
            Image face = row.SceneObject.GetComponent<Image>();
            if (face != null && Tints.Length > 0)
            {
                face.Color = Tints[Math.Min(row.Data.LevelX, Tints.Length - 1)];
            }
            if (row.Data.LevelY > 0)
            {
                bottom = MathF.Max(bottom, row.Data.widthPos * row.Data.LevelY);
            }
        }
        RectTransform rows = (RectTransform)Menu.TreeMenuParent;
        rows.SizeDelta = new Vector2(rows.SizeDelta.X, bottom + 20f);
    }

    protected override void LateUpdate() => Refresh();
}
