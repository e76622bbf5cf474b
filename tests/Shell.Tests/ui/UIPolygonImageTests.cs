/*
 * Tests an image that draws nothing but takes pointer hits inside a polygon. Build lays the
 * polygon image over a full-screen one, so a miss shows up as a hit on "Back", and TopHit asks the
 * canvas raycaster which object comes first.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class UIPolygonImageTests
{
    /// <summary>A full-screen image behind a 200 x 200 polygon image at (100, 100) whose hit area is its lower-left triangle.</summary>
    private static UIPolygonImage Build(PointerRig rig, bool withPolygon = true)
    {
        rig.Target("Back", 0, 0, 540, 960);
        SceneObject area = rig.Target("Area", 100, 100, 200, 200);
        // The Image that comes with the target would be hit across the full square. A frame is run
        // so that it is gone before the polygon image is added.
        EngineObject.Destroy(area.GetComponent<Image>());
        rig.Frames(1);
        if (withPolygon)
        {
            area.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0, 0), new Vector2(200, 0), new Vector2(0, 200) };
        }
        return area.AddComponent<UIPolygonImage>();
    }

    /// <summary>
    /// Gives the name of the first result, or null when nothing is hit.
    /// </summary>
    private static string TopHit(PointerRig rig, float x, float y)
    {
        var results = new List<RaycastResult>();
        rig.Canvas.GetComponent<GraphicRaycaster>().Raycast(new Vector2(x, y), results);
        return results.Count == 0 ? null : results[0].SceneObject.Name;
    }

    /// <summary>
    /// Points count from the area's corner at (100, 100), and the triangle holds x + y up to 200.
    /// (110, 280) becomes (10, 180), sum 190, a hit; (210, 210) becomes (110, 110), sum 220, which
    /// falls through to Back.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Area")]
    [InlineData(110, 280, "Area")]
    [InlineData(280, 280, "Back")]
    [InlineData(210, 210, "Back")]
    [InlineData(50, 50, "Back")]
    public void OnlyPointsInsideThePolygonHit(float x, float y, string expected)
    {
        using var rig = new PointerRig();
        Build(rig);
        rig.Frames(1);

        Assert.Equal(expected, TopHit(rig, x, y));
    }

    /// <summary>
    /// The areaPolygon field is null until a raycast needs it. After the move to (300, 500) the old
    /// spot misses and (320, 520) hits.
    /// </summary>
    [Fact]
    public void ThePolygonFollowsTheElementAndIsFoundOnFirstUse()
    {
        using var rig = new PointerRig();
        UIPolygonImage image = Build(rig);
        Assert.Null(image.areaPolygon);
        image.RectTransform.AnchoredPosition = new Vector2(300, 500);
        rig.Frames(1);

        Assert.Equal("Back", TopHit(rig, 150, 150));
        Assert.Equal("Area", TopHit(rig, 320, 520));
        Assert.Same(image.GetComponent<PolygonCollider2D>(), image.areaPolygon);
    }

    [Fact]
    public void ItDrawsNothingAndWithoutAPolygonIsNeverHit()
    {
        using var rig = new PointerRig();
        UIPolygonImage image = Build(rig, withPolygon: false);
        rig.Frames(1);

        var vertices = new List<UIVertex>();
        image.GetBuiltMesh(vertices, new List<int>());
        Assert.Empty(vertices);
        Assert.Equal("Back", TopHit(rig, 150, 150));
    }
}
