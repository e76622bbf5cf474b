using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.Tests.Core;

/// <summary>Screen points to rect-local points, with no camera (overlay: world is screen) and with a projector.</summary>
public sealed class RectTransformUtilityTests
{
    /// <summary>An orthographic view looking along +z where one world unit is 100 pixels.</summary>
    private sealed class Ortho100 : IScreenProjector
    {
        public Ray ScreenPointToRay(Vector2 screenPoint) => new(new Vector3(screenPoint / 100f, -10f), Vector3.UnitZ);

        public Vector2 WorldToScreenPoint(Vector3 worldPoint) => new Vector2(worldPoint.X, worldPoint.Y) * 100f;
    }

    /// <summary>A 1080x1920 overlay canvas centred on the screen, with the top-left child of the layout table.</summary>
    private static (RectTransform Canvas, RectTransform Child) Screen(float scale = 1f)
    {
        RectTransform canvas = SceneObject.CreateDetached("canvas", isRect: true).RectTransform;
        canvas.SizeDelta = new Vector2(1080, 1920);
        canvas.LocalScale = new Vector3(scale, scale, 1);
        canvas.LocalPosition = new Vector3(540 * scale, 960 * scale, 0);
        RectTransform child = SceneObject.CreateDetached("child", isRect: true).RectTransform;
        child.SetParent(canvas, false);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(10, -20);
        child.SizeDelta = new Vector2(100, 50);
        return (canvas, child);
    }

    [Theory]
    // The child's pivot sits at screen (10, 1900); its rect spans local x 0..100, y -50..0.
    [InlineData(1f, 20f, 1890f, 10f, -10f, true)]
    [InlineData(1f, 5f, 1890f, -5f, -10f, false)]
    [InlineData(1f, 109.9f, 1851f, 99.9f, -49f, true)]
    [InlineData(1f, 110f, 1890f, 100f, -10f, false)]
    // Canvas scaled to half (a 540x960 screen): the pivot is at (5, 950) and one local unit is half a pixel.
    [InlineData(0.5f, 10f, 945f, 10f, -10f, true)]
    [InlineData(0.5f, 60f, 945f, 110f, -10f, false)]
    public void ScreenPointToLocalPointWithoutCamera(float scale, float sx, float sy, float lx, float ly, bool inside)
    {
        var (_, child) = Screen(scale);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(sx, sy), null, out Vector2 local));
        Assert.True(new Vector2(lx, ly).Approximately(local, 1e-2f), $"got {local}");
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(sx, sy)));
    }

    [Fact]
    public void CanvasCentreIsLocalOrigin()
    {
        var (canvas, _) = Screen();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, new Vector2(540, 960), null, out Vector2 local));
        Assert.True(Vector2.Zero.Approximately(local));
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas, new Vector2(100, 200), null, out Vector3 world));
        Assert.True(new Vector3(100, 200, 0).Approximately(world));
        Assert.Equal(new Vector2(3, 4), RectTransformUtility.WorldToScreenPoint(null, new Vector3(3, 4, 5)));
    }

    [Fact]
    public void RotatedRectTurnsTheScreenOffsetBack()
    {
        RectTransform rect = SceneObject.CreateDetached("r", isRect: true).RectTransform;
        rect.LocalPosition = new Vector3(100, 100, 0);
        rect.LocalEulerAngles = new Vector3(0, 0, 90);

        // 10 pixels up on screen is along the rect's own +x after a quarter turn anticlockwise.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(100, 110), null, out Vector2 local));
        Assert.True(new Vector2(10, 0).Approximately(local, 1e-3f), $"got {local}");
    }

    [Fact]
    public void RectSeenEdgeOnHasNoPointUnderTheScreen()
    {
        RectTransform rect = SceneObject.CreateDetached("r", isRect: true).RectTransform;
        rect.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(0, 0), null, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, Vector2.Zero));
    }

    [Fact]
    public void ProjectorMapsScreenPixelsIntoWorldUnits()
    {
        // A 2x1 world-unit rect centred at (3, 2): on screen it spans x 200..400 and y 150..250.
        RectTransform rect = SceneObject.CreateDetached("r", isRect: true).RectTransform;
        rect.SizeDelta = new Vector2(2, 1);
        rect.LocalPosition = new Vector3(3, 2, 5);
        var camera = new Ortho100();

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(350, 210), camera, out Vector2 local));
        Assert.True(new Vector2(0.5f, 0.1f).Approximately(local, 1e-3f), $"got {local}");
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(210, 160), camera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(190, 160), camera));
        Assert.Equal(new Vector2(300, 200), RectTransformUtility.WorldToScreenPoint(camera, new Vector3(3, 2, 5)));
    }
}
