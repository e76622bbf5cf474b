/*
 * Checks the positions and sizes that layout groups and fitters give to rectangles. Child makes
 * children with chosen preferred sizes, a frame or an explicit rebuild runs the layout, and
 * InParent turns the results into the parent's coordinates for comparison. Those coordinates start
 * at the parent's pivot, which is its centre in these scenes, with y growing upwards. A 300 wide
 * row therefore starts at -150, and the top of a 100 high one is at 50.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>A child's rectangle in its parent's local space.</summary>
    private static Rect InParent(RectTransform child)
    {
        // A Rect is relative to the child's own pivot, so adding the local position moves it into
        // the parent's space. This holds for children without rotation or scale, as used here.
        Rect r = child.Rect;
        Vector3 p = child.LocalPosition;
        return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
    }

    /// <summary>
    /// A size of -1 leaves that preference unset. Children start at 10 x 10, a size no test expects
    /// after layout, so a child the group failed to place would show up.
    /// </summary>
    private static RectTransform Child(Component parent, string name, float preferredWidth = -1, float preferredHeight = -1)
    {
        SceneObject so = UiScene.AddObject(parent, name, new Vector2(10, 10));
        LayoutElement element = so.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return so.RectTransform;
    }

    [Fact]
    public void HorizontalGroupAppliesPaddingSpacingAndForceExpand()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        HorizontalLayoutGroup group = UiScene.Add<HorizontalLayoutGroup>(canvas, "row", new Vector2(300, 100));
        // The arguments are left, right, top and bottom, as the assertions below show: 10 offsets
        // the first child, 5 lowers the top edge.
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 5;
        RectTransform[] children = { Child(group, "a", 50), Child(group, "b", 50), Child(group, "c", 50) };

        ui.Frame();

        // Preferred 10 + 3*50 + 2*5 + 20 = 190; 110 left over shared by three flexible children.
        float width = 50 + 110f / 3f;
        for (int i = 0; i < 3; i++)
        {
            Rect r = InParent(children[i]);
            // With a width of 86.667 the children start at -140, -48.333 and 43.333, and the last
            // one ends at 130, which leaves the right padding of 20.
            Assert.Equal(-150 + 10 + i * (width + 5), r.XMin, 3);
            Assert.Equal(width, r.Width, 3);
            Assert.Equal(50 - 5, r.YMax, 3);
            // Forced expansion stretches the height to 100 - 5 - 15 = 80, although the children
            // prefer none.
            Assert.Equal(80, r.Height, 3);
        }
    }

    [Fact]
    public void HorizontalGroupWithoutExpandAlignsPreferredSizes()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        HorizontalLayoutGroup group = UiScene.Add<HorizontalLayoutGroup>(canvas, "row", new Vector2(300, 100));
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = Engine.Typography.TextAnchor.MiddleCenter;
        RectTransform a = Child(group, "a", 40, 20);
        RectTransform b = Child(group, "b", 60, 30);

        ui.Frame();

        // The two widths total 100, so the centred block runs from -50 to 50 and b starts at -10.
        // Each child is centred vertically by its own height.
        Assert.Equal(new Rect(-50, -10, 40, 20), InParent(a));
        Assert.Equal(new Rect(-10, -15, 60, 30), InParent(b));
        Assert.Equal(100f, group.PreferredWidth);
        // Along the row sizes add up, 40 + 60; across it the tallest child decides, 30.
        Assert.Equal(30f, group.PreferredHeight);
    }

    [Fact]
    public void GridWithFixedColumnsFillsRowsFromTheUpperLeft()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        GridLayoutGroup grid = UiScene.Add<GridLayoutGroup>(canvas, "grid", new Vector2(400, 400));
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.AddObject(grid, "cell" + i, new Vector2(1, 1)).RectTransform).ToArray();

        ui.Frame();

        for (int i = 0; i < 7; i++)
        {
            Rect r = InParent(cells[i]);
            // Index modulo 3 is the column and integer division by 3 the row. Steps are cell plus
            // spacing, 60 across and 45 down, so cell 6 starts row 2 at x -200 with its top at
            // 110.
            Assert.Equal(-200 + i % 3 * 60, r.XMin, 3);
            Assert.Equal(200 - i / 3 * 45, r.YMax, 3);
            Assert.Equal(new Vector2(50, 40), r.Size);
        }
        Assert.Equal(3 * 50 + 2 * 10, grid.PreferredWidth);
        // Seven cells in three columns need three rows, the last one partly filled.
        Assert.Equal(3 * 40 + 2 * 5, grid.PreferredHeight);
    }

    [Fact]
    public void GridStartCornerAndVerticalAxisReorderCells()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        GridLayoutGroup grid = UiScene.Add<GridLayoutGroup>(canvas, "grid", new Vector2(100, 100));
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        grid.CellSize = new Vector2(10, 10);
        grid.StartCorner = GridCorner.LowerRight;
        grid.StartAxis = GridAxis.Vertical;
        grid.ChildAlignment = Engine.Typography.TextAnchor.LowerRight;
        var cells = Enumerable.Range(0, 3).Select(i => UiScene.AddObject(grid, "cell" + i, new Vector2(1, 1)).RectTransform).ToArray();

        ui.Frame();

        // Two rows, two columns; the first cell at the lower right, the second above it.
        Assert.Equal(new Rect(40, -50, 10, 10), InParent(cells[0]));
        // The vertical axis fills a column before moving on. With two rows, the third cell starts
        // a new column to the left at x 30.
        Assert.Equal(new Rect(40, -40, 10, 10), InParent(cells[1]));
        Assert.Equal(new Rect(30, -50, 10, 10), InParent(cells[2]));
    }

    [Fact]
    public void ContentSizeFitterTakesThePreferredSizeAndFollowsChildrenSwitchedOff()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        VerticalLayoutGroup column = UiScene.Add<VerticalLayoutGroup>(canvas, "column", new Vector2(200, 10));
        column.Padding = new RectOffset(0, 0, 5, 5);
        column.Spacing = 10;
        ContentSizeFitter fitter = column.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        RectTransform[] children = { Child(column, "a", -1, 30), Child(column, "b", -1, 30), Child(column, "c", -1, 30) };

        ui.Frame();
        // Three children of 30, two gaps of 10 and padding of 5 + 5 make 120. The first child's
        // top is then 5 below the column's top edge at 60.
        Assert.Equal(120f, column.RectTransform.Rect.Height);
        Assert.Equal(60 - 5, InParent(children[0]).YMax, 3);

        children[1].SceneObject.SetActive(false);
        ui.Frame();
        // An inactive child drops out together with its gap: 60 + 10 + 10 = 80, and the third
        // child moves up to follow the first.
        Assert.Equal(80f, column.RectTransform.Rect.Height);
        Assert.Equal(InParent(children[0]).YMin - 10, InParent(children[2]).YMax, 3);
    }

    [Fact]
    public void ForceRebuildLaysOutAtOnceAndIgnoreLayoutSkipsAChild()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        VerticalLayoutGroup column = UiScene.Add<VerticalLayoutGroup>(canvas, "column", new Vector2(100, 100));
        column.ChildForceExpandHeight = false;
        RectTransform ignored = Child(column, "ignored", -1, 30);
        ignored.GetComponent<LayoutElement>().IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(7, 7);
        RectTransform placed = Child(column, "placed", -1, 30);

        // No frame runs in this test, so the result can come just from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column.RectTransform);

        // The placed child sits at the very top, from 20 to 50. Had the ignored one kept a slot,
        // it would be 30 lower. The width of 100 comes from forced horizontal expansion.
        Assert.Equal(new Rect(-50, 20, 100, 30), InParent(placed));
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
    }

    [Fact]
    public void LayoutRunsBeforeMeshesSoTheFirstFrameDrawsLaidOutSizes()
    {
        using var ui = new UiScene(540, 960);
        Canvas canvas = ui.AddCanvas();
        HorizontalLayoutGroup row = UiScene.Add<HorizontalLayoutGroup>(canvas, "row", new Vector2(200, 50));
        Image image = UiScene.Add<Image>(row, "img", new Vector2(10, 10));

        var list = ui.Frame();

        // The row is 200 wide around the screen centre at 270. A mesh built before layout would
        // use the image's initial width of 10 and span 265 to 275.
        Assert.Equal(new[] { 170f, 370f }, list.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray());
        Assert.Equal(200f, image.RectTransform.Rect.Width);
    }

    [Fact]
    public void AspectRatioFitterAdjustsOneSideOrFitsTheParent()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        var parent = UiScene.AddObject(canvas, "parent", new Vector2(400, 200));
        AspectRatioFitter fitter = UiScene.Add<AspectRatioFitter>(parent.Transform, "fitted", new Vector2(100, 100));
        fitter.AspectRatio = 2f;
        fitter.AspectMode = AspectMode.WidthControlsHeight;
        ui.Frame();
        // The width stays at 100 and the height follows as 100 / 2 = 50.
        Assert.Equal(new Vector2(100, 50), fitter.RectTransform.Rect.Size);

        fitter.AspectRatio = 1f;
        fitter.AspectMode = AspectMode.FitInParent;
        ui.Frame();
        // For a square in a 400 x 200 parent, fitting takes the shorter side, 200; enveloping
        // takes the longer one, 400, and overflows vertically.
        Assert.Equal(new Vector2(200, 200), fitter.RectTransform.Rect.Size);

        fitter.AspectMode = AspectMode.EnvelopeParent;
        ui.Frame();
        Assert.Equal(new Vector2(400, 400), fitter.RectTransform.Rect.Size);
    }
}
