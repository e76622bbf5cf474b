/*
 * Checks how anchors, pivot, size delta and offsets turn into rectangles, positions and corners.
 * The rows of the case table feed three theories, which run the layout forwards, backwards from
 * its offsets, and through a moved local position. Other tests pick rows by index, so reordering
 * the table breaks them. The trees are built from detached objects and need no host. Y grows
 * upwards, and a rectangle is given in its owner's space, with the pivot at the origin.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>
/// Rect transform layout against hand-computed numbers. The parent is a 1080x1920 root with a
/// centred pivot unless a case says otherwise, so its rectangle is (-540,-960)..(540,960).
/// </summary>
public sealed class RectTransformTests
{
    /// <summary>
    /// The inputs come first, then the results. ExpectedRect is relative to the child's own pivot,
    /// ExpectedLocal is that pivot in the parent's space, and the expected offsets run from the
    /// anchor corners to the matching corners of the rectangle.
    /// </summary>
    public sealed record Layout(
        string Case, Vector2 ParentSize, Vector2 ParentPivot,
        Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta,
        Rect ExpectedRect, Vector2 ExpectedLocal, Vector2 ExpectedOffsetMin, Vector2 ExpectedOffsetMax)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's full list of values.
        /// </summary>
        public override string ToString() => Case;
    }

    private static readonly Vector2 Portrait = new(1080, 1920);
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// Size is the anchor span times the parent's size, plus the size delta; the rectangle starts
    /// at minus pivot times size. In the last row the width is 0.5 * 200 + 10 = 110 and the height
    /// 0.5 * 100 - 10 = 40, so with pivot (1,0) it starts at (-110,0). OffsetMin is the anchored
    /// position minus pivot times size delta, here (-10,0); OffsetMax is OffsetMin plus the size
    /// delta, here (0,-10). Rows 0, 2 and 3 are also used by index.
    /// </summary>
    private static readonly Layout[] Rows =
    {
        // Point anchor at the parent's top-left, pivot top-left, 10 in and 20 down: spans x 10..110 and y -70..-20 from that corner.
        new Layout("top-left point", Portrait, Half, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50),
            new Rect(0, -50, 100, 50), new(-530, 940), new(10, -70), new(110, -20)),
        // Fills the parent exactly.
        new Layout("full stretch", Portrait, Half, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero,
            new Rect(-540, -960, 1080, 1920), Vector2.Zero, Vector2.Zero, Vector2.Zero),
        // Stretch with margins left 20, bottom 30, right 40, top 50: edges at x -520..500, y -930..910.
        new Layout("stretch with margins", Portrait, Half, Vector2.Zero, Vector2.One, Half, new(-10, -10), new(-60, -80),
            new Rect(-510, -920, 1020, 1840), new(-10, -10), new(20, 30), new(-40, -50)),
        // A top bar stretched across, 80 high, 10 below the top, 10 in from each side.
        new Layout("top bar", Portrait, Half, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-20, 80),
            new Rect(-530, -80, 1060, 80), new(0, 950), new(10, -90), new(-10, -10)),
        // Parent 200x100 with pivot bottom-left, so its rectangle is (0,0)..(200,100); centred child nudged by (5,5).
        new Layout("bottom-left parent", new(200, 100), Vector2.Zero, Half, Half, Half, new(5, 5), new(50, 20),
            new Rect(-25, -10, 50, 20), new(105, 55), new(-20, -5), new(30, 15)),
        // Anchors x 0.25..0.75 (50..150), y 0..0.5 (0..50); pivot bottom-right; 10 wider and 10 shorter than the anchors.
        new Layout("partial stretch, corner pivot", new(200, 100), Vector2.Zero, new(0.25f, 0), new(0.75f, 0.5f), new(1, 0), Vector2.Zero, new(10, -10),
            new Rect(-110, 0, 110, 40), new(150, 0), new(-10, 0), new(0, -10)),
    };

    public static TheoryData<Layout> Layouts
    {
        get
        {
            var data = new TheoryData<Layout>();
            foreach (Layout row in Rows)
            {
                data.Add(row);
            }
            return data;
        }
    }

    /// <summary>
    /// With no parent of its own, the canvas gets its size from the size delta alone. Its pivot
    /// stays at the world origin, so world corners of a child can be read as coordinates in the
    /// canvas's space.
    /// </summary>
    private static RectTransform Parent(Vector2 size, Vector2 pivot)
    {
        RectTransform parent = SceneObject.CreateDetached("canvas", isRect: true).RectTransform;
        parent.Pivot = pivot;
        parent.SizeDelta = size;
        return parent;
    }

    /// <summary>
    /// Anchors and pivot keep their defaults, so callers set whatever their case depends on.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name = "child")
    {
        RectTransform child = SceneObject.CreateDetached(name, isRect: true).RectTransform;
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>
    /// Assigns the five stored layout values and leaves the rectangle, local position and offsets
    /// to be derived by the transform.
    /// </summary>
    private static RectTransform Build(Layout c)
    {
        RectTransform child = Child(Parent(c.ParentSize, c.ParentPivot));
        child.AnchorMin = c.AnchorMin;
        child.AnchorMax = c.AnchorMax;
        child.Pivot = c.Pivot;
        child.AnchoredPosition = c.AnchoredPosition;
        child.SizeDelta = c.SizeDelta;
        return child;
    }

    /// <summary>
    /// The tolerance of 0.001 units absorbs float rounding, and the message shows both values on
    /// failure.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(expected.Approximately(actual, 1e-3f), $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(expected.Approximately(actual, 1e-3f), $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the lower-left corner and the size separately, so a failure tells which of them is
    /// off.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.Position, actual.Position);
        Near(expected.Size, actual.Size);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndOffsetsGiveTheExpectedRect(Layout c)
    {
        // For "top-left point" the anchor lies at (-540,960) in the parent. Adding (10,-20) puts
        // the pivot at (-530,940), and with pivot (0,1) the 100x50 rectangle hangs below it,
        // starting at (0,-50).
        RectTransform child = Build(c);

        Near(c.ExpectedRect, child.Rect);
        Near(c.ExpectedLocal, child.LocalPosition.ToVector2());
        Near(c.ExpectedOffsetMin, child.OffsetMin);
        Near(c.ExpectedOffsetMax, child.OffsetMax);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void SettingOffsetsGivesBackTheSameLayout(Layout c)
    {
        RectTransform child = Child(Parent(c.ParentSize, c.ParentPivot));
        child.AnchorMin = c.AnchorMin;
        child.AnchorMax = c.AnchorMax;
        child.Pivot = c.Pivot;

        // The reverse of Build: the offsets go in, position and size delta must come out. For the
        // margins row the size delta is (-40-20, -50-30) = (-60,-80), and the anchored position is
        // 20 - 30 = -10 across and 30 - 40 = -10 up. Both offsets are needed, because one alone
        // leaves the opposite edge where the defaults put it.
        child.OffsetMin = c.ExpectedOffsetMin;
        child.OffsetMax = c.ExpectedOffsetMax;

        Near(c.AnchoredPosition, child.AnchoredPosition);
        Near(c.SizeDelta, child.SizeDelta);
        Near(c.ExpectedRect, child.Rect);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void SettingTheLocalPositionMovesTheAnchoredPosition(Layout c)
    {
        RectTransform child = Build(c);
        // Moving the pivot by (7,-3) must move the anchored position by the same amount, whatever
        // the anchors: the first row goes from (10,-20) to (17,-23). Z takes no part in the layout
        // and comes back exactly.
        child.LocalPosition = new Vector3(c.ExpectedLocal + new Vector2(7, -3), 4);
        Near(c.AnchoredPosition + new Vector2(7, -3), child.AnchoredPosition);
        Assert.Equal(4, child.LocalPosition.Z);
        Assert.Equal(4, child.AnchoredPosition3D.Z);
    }

    [Fact]
    public void WorldCornersOfATopLeftChild()
    {
        RectTransform child = Build(Rows[0]);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corners run bottom-left, top-left, top-right, bottom-right. Other tests rely on this,
        // reading index 0 as the minimum and index 2 as the maximum. The first one is the pivot
        // (-530,940) plus (0,-50).
        Near(new Vector3(-530, 890, 0), corners[0]);
        Near(new Vector3(-530, 940, 0), corners[1]);
        Near(new Vector3(-430, 940, 0), corners[2]);
        Near(new Vector3(-430, 890, 0), corners[3]);

        // The same array is filled again, now relative to the child's pivot.
        child.GetLocalCorners(corners);
        Near(new Vector3(0, -50, 0), corners[0]);
        Near(new Vector3(100, 0, 0), corners[2]);
        // An array with room for fewer than four corners is refused.
        Assert.Throws<ArgumentException>(() => child.GetWorldCorners(new Vector3[3]));
    }

    [Fact]
    public void NestedRectsLayOutInsideTheirParentsRect()
    {
        RectTransform child = Build(Rows[0]);
        // Inner keeps its default centred pivot and a zero anchored position, so it stays centred
        // in the child's rectangle.
        RectTransform inner = Child(child, "inner");
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        inner.SizeDelta = new Vector2(-10, -10);

        // The parent rect is (0,-50)..(100,0) around its top-left pivot; inset by 5 on each side.
        Near(new Rect(-45, -20, 90, 40), inner.Rect);
        // The centre of (0,-50)..(100,0). In world space that is (-530,940) + (50,-25) =
        // (-480,915), and half of 90x40 to either side gives the corners below.
        Near(new Vector2(50, -25), inner.LocalPosition.ToVector2());
        var corners = new Vector3[4];
        inner.GetWorldCorners(corners);
        Near(new Vector3(-525, 895, 0), corners[0]);
        Near(new Vector3(-435, 935, 0), corners[2]);

        // Resizing the parent moves the stretched child with it.
        child.SizeDelta = new Vector2(200, 50);
        inner.GetWorldCorners(corners);
        Near(new Vector3(-335, 935, 0), corners[2]);
    }

    [Fact]
    public void ScaleChangesWorldCornersButNotTheRect()
    {
        RectTransform child = Build(Rows[0]);
        RectTransform canvas = (RectTransform)child.Parent;
        var corners = new Vector3[4];

        // Scaling works around the pivot, so the top-left corner stays at (-530,940) while the
        // width doubles to 200 and the height halves to 25. Rect reports the size before scaling.
        child.LocalScale = new Vector3(2, 0.5f, 1);
        Near(new Rect(0, -50, 100, 50), child.Rect);
        child.GetWorldCorners(corners);
        Near(new Vector3(-530, 915, 0), corners[0]);
        Near(new Vector3(-330, 940, 0), corners[2]);

        child.LocalScale = Vector3.One;
        // The canvas pivot is the world origin, so halving its scale halves the child's corner
        // coordinates: (-530,890) becomes (-265,445).
        canvas.LocalScale = new Vector3(0.5f, 0.5f, 1);
        child.GetWorldCorners(corners);
        Near(new Vector3(-265, 445, 0), corners[0]);
        Near(new Vector3(-215, 470, 0), corners[2]);
    }

    [Fact]
    public void RotationTurnsTheCornersAroundThePivot()
    {
        RectTransform canvas = Parent(new Vector2(200, 100), Half);
        // A positive Z angle turns anticlockwise.
        canvas.LocalEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        canvas.GetWorldCorners(corners);
        // (-100,-50) turned a quarter anticlockwise is (50,-100).
        Near(new Vector3(50, -100, 0), corners[0]);
        // Indices stay with the rectangle's own corners. After the turn, index 0 is no longer the
        // lower-left point in world space.
        Near(new Vector3(-50, 100, 0), corners[2]);
    }

    [Fact]
    public void ARectWithoutARectParentLaysOutAgainstNothing()
    {
        RectTransform orphan = SceneObject.CreateDetached("orphan", isRect: true).RectTransform;
        Transform plain = SceneObject.CreateDetached("plain").Transform;
        // A plain transform has no rectangle, so the stretched anchors span nothing. The size is
        // then just the size delta, 40x30, and the anchored position is measured from the parent's
        // origin.
        orphan.SetParent(plain, false);
        orphan.AnchorMin = Vector2.Zero;
        orphan.AnchorMax = Vector2.One;
        orphan.SizeDelta = new Vector2(40, 30);
        orphan.AnchoredPosition = new Vector2(3, 4);
        Assert.Equal(Rect.Zero, orphan.ParentRect);
        Near(new Rect(-20, -15, 40, 30), orphan.Rect);
        Near(new Vector2(3, 4), orphan.LocalPosition.ToVector2());
    }

    /// <summary>
    /// The arguments are the row index, the axis and the requested size, then the expected width,
    /// height and lower-left corner. The other axis must keep its size: the stretched row stays
    /// 1840 high when its width is set.
    /// </summary>
    [Theory]
    // Point-anchored: the size is the size delta; the top-left pivot stays put.
    [InlineData(0, RectAxis.Horizontal, 300f, 300f, 50f, 0f, -50f)]
    [InlineData(0, RectAxis.Vertical, 80f, 100f, 80f, 0f, -80f)]
    // Stretched across 1080 with 20/40 margins: 500 wide means a size delta of -580, centred on the pivot.
    [InlineData(2, RectAxis.Horizontal, 500f, 500f, 1840f, -250f, -920f)]
    // Top bar: point-anchored vertically at the top.
    [InlineData(3, RectAxis.Vertical, 120f, 1060f, 120f, -530f, -120f)]
    public void SetSizeWithCurrentAnchorsKeepsAnchorsAndPivot(int row, RectAxis axis, float size, float width, float height, float xMin, float yMin)
    {
        Layout c = Rows[row];
        RectTransform child = Build(c);
        child.SetSizeWithCurrentAnchors(axis, size);

        // Compared exactly, without a tolerance, since the call should leave these values
        // untouched and not recompute them.
        Assert.Equal(c.AnchorMin, child.AnchorMin);
        Assert.Equal(c.AnchorMax, child.AnchorMax);
        Assert.Equal(c.AnchoredPosition, child.AnchoredPosition);
        Near(new Rect(xMin, yMin, width, height), child.Rect);
    }

    /// <summary>
    /// The arguments are edge, inset, size and pivot, then the expected low and high edge along
    /// that edge's axis. Right with inset 10 and size 100 ends at 540 - 10 = 530 and begins at 430.
    /// The pivot varies to show that it does not shift the result.
    /// </summary>
    [Theory]
    // Edges are read back in the parent's space, which runs x -540..540 and y -960..960.
    [InlineData(RectEdge.Left, 10f, 100f, 0.5f, -530f, -430f)]
    [InlineData(RectEdge.Right, 10f, 100f, 0.5f, 430f, 530f)]
    [InlineData(RectEdge.Right, 0f, 300f, 0f, 240f, 540f)]
    [InlineData(RectEdge.Top, 20f, 50f, 0.5f, 890f, 940f)]
    [InlineData(RectEdge.Bottom, 20f, 50f, 0f, -940f, -890f)]
    [InlineData(RectEdge.Bottom, 0f, 60f, 1f, -960f, -900f)]
    public void SetInsetAndSizeFromParentEdgePlacesTheEdges(RectEdge edge, float inset, float size, float pivot, float low, float high)
    {
        RectTransform child = Child(Parent(Portrait, Half));
        child.Pivot = new Vector2(pivot, pivot);
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Only the axis of the given edge is checked; the other one plays no part in the
        // expectations.
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        float min = vertical ? corners[0].Y : corners[0].X;
        float max = vertical ? corners[2].Y : corners[2].X;
        Assert.Equal(low, min, 3);
        Assert.Equal(high, max, 3);
        // Both anchors collapse onto the chosen edge: 1 for top and right, 0 for bottom and left.
        float anchor = edge is RectEdge.Top or RectEdge.Right ? 1f : 0f;
        Assert.Equal(anchor, vertical ? child.AnchorMin.Y : child.AnchorMin.X);
        Assert.Equal(anchor, vertical ? child.AnchorMax.Y : child.AnchorMax.X);
    }

    [Fact]
    public void StretchToParentFillsIt()
    {
        // Starts from a row with its own offset and size, so corners that match the canvas exactly
        // show that both were reset.
        RectTransform child = Build(Rows[0]);
        child.StretchToParent();
        // The top-left pivot is kept: the rect hangs below and right of it.
        Near(new Rect(0, -1920, 1080, 1920), child.Rect);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Near(new Vector3(-540, -960, 0), corners[0]);
        Near(new Vector3(540, 960, 0), corners[2]);
    }

    [Fact]
    public void AddingARectTransformKeepsPositionAndHierarchy()
    {
        // A chain of three plain objects, so that links to the swapped transform can be checked
        // from above and from below.
        var parent = SceneObject.CreateDetached("parent");
        var obj = SceneObject.CreateDetached("obj");
        obj.Transform.SetParent(parent.Transform, false);
        var child = SceneObject.CreateDetached("child");
        child.Transform.SetParent(obj.Transform, false);
        obj.Transform.LocalPosition = new Vector3(5, 6, 7);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);

        // The new component takes the place of the plain transform instead of joining it; parent
        // and child must both point to the new one.
        RectTransform rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Same(rect, child.Transform.Parent);
        // Position, including Z, and scale are carried over from the replaced transform.
        Near(new Vector3(5, 6, 7), rect.LocalPosition);
        Near(new Vector3(2, 2, 2), rect.LocalScale);
        // Asking again returns the existing rect transform and does not replace it a second time.
        Assert.Same(rect, obj.AddComponent<RectTransform>());
    }
}
