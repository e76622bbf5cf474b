/*
 * Checks the tree menu through its public rows and node data, with no rendering involved. Menu
 * builds the smallest canvas the component can work with, the tests build NodeData trees, and Init
 * turns a tree into a flat list of rows. Clicks are simulated by invoking the buttons' events or
 * the row's handlers, after which positions, colours and reported ids are read back. The node data
 * outlives the rows, so a second Init on the same tree starts from the state the first one left.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;
using TreeMenuSpace;

namespace Shell.Tests.Tools;

/// <summary>The tree menu: rows in pre-order, their layout as subtrees open and close, and selection by depth.</summary>
[Collection("Shell")]
public sealed class TreeMenuTests : IDisposable
{
    private readonly ShellTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A tree menu under a canvas with an inactive row template: its own button, a text and an arrow button.</summary>
    private static TreeMenu Menu()
    {
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.AddComponent<Canvas>();
        var rows = new SceneObject("Rows", isRect: true);
        // The rows get a parent apart from the template, so counting its children counts only rows
        // made by the menu.
        rows.Transform.SetParent(canvas.Transform, false);

        var template = new SceneObject("Row", isRect: true);
        template.Transform.SetParent(canvas.Transform, false);
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        var label = new SceneObject("Text", isRect: true);
        label.Transform.SetParent(template.Transform, false);
        var arrow = new SceneObject("Arrow", isRect: true);
        arrow.Transform.SetParent(template.Transform, false);
        arrow.AddComponent<Image>();
        NodeUI row = template.AddComponent<NodeUI>();
        row.textName = label.AddComponent<Text>();
        row.btnArrow = arrow.AddComponent<Button>();
        // The template is switched off so that it does not appear as a row itself.
        template.SetActive(false);

        // The template and the row parent must both be assigned before Init is called.
        TreeMenu menu = canvas.AddComponent<TreeMenu>();
        menu.NodeUIItem = row;
        menu.TreeMenuParent = rows.Transform;
        return menu;
    }

    /// <summary>root(1) with a(2) and b(3); a has a1(4).</summary>
    private static NodeData SmallTree()
    {
        var root = new NodeData(1, "root");
        var a = new NodeData(2, "a");
        root.AddNodeDatas(a, new NodeData(3, "b"));
        // Added after "a" is already under the root, yet its row must still come directly after
        // "a" and before "b".
        a.AddNodeDatas(new NodeData(4, "a1"));
        return root;
    }

    /// <summary>
    /// Follows the order of nodeUIs, so an expected array can be read against the pre-order list of
    /// names.
    /// </summary>
    private static float[] Ys(TreeMenu menu) => menu.nodeUIs.Select(r => r.rectTransform.AnchoredPosition.Y).ToArray();

    [Fact]
    public void RowsStackInPreOrderAndClosingASubtreeMovesItsRowsOutOfView()
    {
        TreeMenu menu = Menu();
        NodeData root = SmallTree();
        menu.Init(root, 0);

        Assert.Equal(new[] { "root", "a", "a1", "b" }, menu.nodeUIs.Select(r => r.textName.Value));
        // Each row takes 50 units downwards: the first sits at -50 and the fourth at -200.
        Assert.Equal(new[] { -50f, -100f, -150f, -200f }, Ys(menu));
        // The indent is 10 units a level, so "a" and "b" share 10 while "a1" gets 20.
        Assert.Equal(new[] { 0f, 10f, 20f, 10f }, menu.nodeUIs.Select(r => r.rectTransform.AnchoredPosition.X));
        Assert.All(menu.nodeUIs, r => Assert.Same(menu.TreeMenuParent, r.Transform.Parent));
        // Only nodes with children show the arrow.
        Assert.Equal(new[] { true, true, false, false }, menu.nodeUIs.Select(r => r.btnArrow.SceneObject.ActiveSelf));

        NodeUI a = menu.nodeUIs[1];
        // Closing "a" sends "a1" to 5000 and moves "b" up one place, from -200 to -150. The arrow
        // turns to 90 degrees, and opening again restores both the positions and the angle.
        a.btnArrow.OnClick.Invoke();
        Assert.False(a.Data.NodeIsOpen);
        Assert.Equal(new[] { -50f, -100f, 5000f, -150f }, Ys(menu));
        Assert.Equal(NodeData.HiddenLevelY, menu.nodeUIs[2].Data.LevelY);
        Assert.True(menu.nodeUIs[2].SceneObject.ActiveSelf, "a hidden row is moved, not deactivated");
        Assert.Equal(90f, a.btnArrow.Transform.LocalEulerAngles.Z, 3);

        a.btnArrow.OnClick.Invoke();
        Assert.Equal(new[] { -50f, -100f, -150f, -200f }, Ys(menu));
        Assert.Equal(0f, a.btnArrow.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void OnlyRowsThreeLevelsDeepSelectAndTheSelectionMovesTheRedText()
    {
        TreeMenu menu = Menu();
        var root = new NodeData(1, "root");
        // GetChildNode creates the child when the id is not there yet and returns it, which lets
        // the tree be built level by level.
        NodeData chapter = root.GetChildNode(10, "chapter");
        NodeData level = chapter.GetChildNode(100, "level");
        NodeData stage1 = level.GetChildNode(1001, "stage 1");
        NodeData stage2 = level.GetChildNode(1002, "stage 2");
        Assert.Equal(new[] { 0, 1, 2, 3, 3 }, new[] { root, chapter, level, stage1, stage2 }.Select(n => n.LevelX));
        var reported = new List<int>();
        // Set before Init, because Init can itself select a row and report it.
        menu.SelectNode = reported.Add;
        menu.Init(root, 0);
        // Single throws unless exactly one row belongs to the node, so a missing or doubled row
        // fails here.
        NodeUI Row(NodeData n) => menu.nodeUIs.Single(r => r.Data == n);

        // Depth 2 ignores the click; depth 3 turns red, reports its id and logs it.
        Row(level).SceneObject.GetComponent<Button>().OnClick.Invoke();
        Assert.Null(menu.currNodeUI);
        Row(stage1).SceneObject.GetComponent<Button>().OnClick.Invoke();
        Assert.Same(Row(stage1), menu.currNodeUI);
        Assert.Equal(Color.Red, Row(stage1).textName.Color);
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Info && e.Message == "1001");

        // Clicking the selected row again reports nothing; another row takes the red text.
        Row(stage1).OnClickSelf();
        Row(stage2).OnClickSelf();
        // The row that loses the selection must go back to black, so at most one of the two is
        // red.
        Assert.Equal(Color.Black, Row(stage1).textName.Color);
        Assert.Equal(Color.Red, Row(stage2).textName.Color);
        // Three clicks reached selectable rows but only two ids arrive: the repeated click on
        // stage 1 added nothing.
        Assert.Equal(new[] { 1001, 1002 }, reported);
    }

    /// <summary>
    /// The cases are an id at depth 3, an id not in the tree, an id at depth 2, and 0. Only the
    /// first selects a row.
    /// </summary>
    [Theory]
    [InlineData(1002, 1002)]
    [InlineData(4242, 0)]
    [InlineData(100, 0)]
    [InlineData(0, 0)]
    public void InitSelectsTheRowOfTheIdOnlyWhenItIsDeepEnough(int selectId, int expected)
    {
        TreeMenu menu = Menu();
        var root = new NodeData(1, "root");
        NodeData level = root.GetChildNode(10, "chapter").GetChildNode(100, "level");
        level.GetChildNode(1001, "stage 1");
        level.GetChildNode(1002, "stage 2");
        // Stays 0 when nothing is reported; none of the nodes has id 0, so the expected 0 stands
        // for no selection.
        int reported = 0;
        menu.SelectNode = id => reported = id;

        menu.Init(root, selectId);
        Assert.Equal(expected, reported);
        Assert.Equal(expected, menu.currNodeUI?.Data.id ?? 0);
    }

    [Fact]
    public void ANewInitReplacesTheRowsKeepsTheOpenStateAndEmptiesTheSelection()
    {
        TreeMenu menu = Menu();
        NodeData root = SmallTree();
        // Goes under "a1", which puts "deep" at depth 3 and so makes it selectable by the Init
        // below.
        root.NodeDatas[0].NodeDatas[0].AddNodeDatas(new NodeData(5, "deep"));
        menu.Init(root, 5);
        Assert.Equal(5, menu.currNodeUI.Data.id);
        // Copied before the second Init so that the old rows can still be examined once the menu
        // has replaced its list.
        NodeUI[] old = menu.nodeUIs.ToArray();
        // Row 1 is "a". Its closed state is kept in the node data, so it carries over to rows that
        // are made later.
        menu.nodeUIs[1].OnClickBtn();

        menu.Init(root, 0);
        // One frame is run before the old rows are expected to be destroyed and gone from the
        // parent's children.
        _host.Headless.Frames(1);
        Assert.All(old, r => Assert.True(r.IsDestroyed));
        Assert.All(old, r => Assert.Null(r.Data));
        Assert.Null(menu.currNodeUI);
        Assert.Equal(5, menu.nodeUIs.Count);
        // Closing "a" hides its whole subtree, both "a1" and "deep", and "b" moves up to the third
        // place.
        Assert.Equal(new[] { -50f, -100f, 5000f, 5000f, -150f }, Ys(menu));
        Assert.Equal(5, menu.TreeMenuParent.ChildCount);
    }

    [Fact]
    public void GetChildNodeReturnsAnExistingChildWithoutAddingAnother()
    {
        var root = new NodeData(1, "root");
        NodeData first = root.GetChildNode(7, "seven");
        // The id alone decides the match: the other name is ignored and the first one is kept.
        Assert.Same(first, root.GetChildNode(7, "another name"));
        Assert.Single(root.NodeDatas);
        Assert.Equal("seven", first.Name);
        Assert.Equal(1, first.LevelX);
        Assert.Equal(50f * first.LevelY, first.PosY);
    }
}
