/*
 * Each test attaches Marker components whose Draw callback issues gizmo calls, runs one frame
 * through Overlay and inspects the commands and vertices that frame produced. The overlay switch,
 * the gizmo colour and the screen size are static, so a test sets the ones it depends on after
 * creating its host.
 */
using System.Numerics;
using Engine.Gizmos;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Gizmos;

/// <summary>The authoring overlay draws what gizmo components ask for, only while it is on.</summary>
[Collection("Engine")]
public sealed class GizmoOverlayTests
{
    /// <summary>
    /// Forwards the drawing callback to a delegate, so each test decides what is drawn; without one
    /// it draws nothing.
    /// </summary>
    private sealed class Marker : Behaviour, IDrawGizmos
    {
        public Action Draw;

        public void OnDrawGizmos() => Draw?.Invoke();
    }

    /// <summary>
    /// Runs a frame and copies its draw list. The commands are narrowed to the gizmos, but the
    /// vertices are the whole frame's, so a caller must cut out its own with VertexStart and
    /// VertexCount.
    /// </summary>
    private static (DrawCommand[] Commands, UIVertex[] Vertices) Overlay(HeadlessHost run)
    {
        run.Frames(1);
        DrawList list = run.Host.Rendering.List;
        return (list.Commands.Where(c => c.Source == "gizmos").ToArray(), list.Vertices.ToArray());
    }

    [Fact]
    public void NothingIsDrawnUntilTheOverlayIsSwitchedOn()
    {
        using var run = new HeadlessHost();
        Engine.Services.Screen.SetSize(200, 100);
        int calls = 0;
        new SceneObject("m").AddComponent<Marker>().Draw = () =>
        {
            calls++;
            Engine.Gizmos.Gizmos.DrawLine(Vector3.Zero, new Vector3(50, 0, 0));
        };
        Assert.Empty(Overlay(run).Commands);
        // The callback is not even called while the overlay is off, rather than its output being
        // discarded.
        Assert.Equal(0, calls);

        Engine.Gizmos.Gizmos.Enabled = true;
        Assert.True(Engine.Gizmos.Gizmos.Enabled);
        Assert.Single(Overlay(run).Commands);
        Assert.Equal(1, calls);

        Engine.Gizmos.Gizmos.Enabled = false;
        Assert.Empty(Overlay(run).Commands);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void LinesAndCirclesAreProjectedThroughTheMainCameraInTheirColour()
    {
        using var run = new HeadlessHost();
        Engine.Services.Screen.SetSize(200, 100);
        // The tag makes this the main camera, through which the gizmos are projected.
        var cameraObject = new SceneObject("cam") { Tag = CameraRegistry.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = cameraObject.AddComponent<Camera>();
        // Half-height 5 shows 10 units over 100 pixels, so one unit is 10 pixels and the world
        // origin lands at pixel (100, 50).
        camera.OrthographicSize = 5f;
        Engine.Gizmos.Gizmos.Enabled = true;
        new SceneObject("m").AddComponent<Marker>().Draw = () =>
        {
            // The colour holds for the draw calls after it until it is set again.
            Engine.Gizmos.Gizmos.Color = Color.Red;
            Engine.Gizmos.Gizmos.DrawLine(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
            Engine.Gizmos.Gizmos.Color = Color.Green;
            Engine.Gizmos.Gizmos.DrawWireSphere(new Vector3(0, 2.5f, 0), 1f);
        };

        (DrawCommand[] commands, UIVertex[] vertices) = Overlay(run);
        DrawCommand command = Assert.Single(commands);
        UIVertex[] mine = vertices.Skip(command.VertexStart).Take(command.VertexCount).ToArray();
        // One quad for the line, 40 for the circle.
        Assert.Equal(41 * 4, mine.Length);
        // Ten world units across a 200-pixel screen of half-height 5: the line spans 50..150 at mid-height, in red.
        UIVertex[] line = mine.Take(4).ToArray();
        Assert.All(line, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        // The ends at -5 and 5 units project to 50 and 150; the quad reaches one pixel past each,
        // hence 49 and 151.
        Assert.Equal(49f, line.Min(v => v.Position.X), 1);
        Assert.Equal(151f, line.Max(v => v.Position.X), 1);
        Assert.Equal(50f, line.Average(v => v.Position.Y), 1);
        // The circle: ten pixels per unit, about (100, 25) (y down), in green.
        UIVertex[] circle = mine.Skip(4).ToArray();
        Assert.All(circle, v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));
        // A height of 2.5 units is 25 pixels above the middle, so y is 50 - 25 = 25. The radius is
        // 10 pixels, and 1.6 either way leaves room for the stroke's width and the corners of its
        // quads.
        Assert.All(circle, v => Assert.InRange(Vector2.Distance(new Vector2(v.Position.X, v.Position.Y), new Vector2(100, 25)), 8.4f, 11.6f));
    }

    [Fact]
    public void InactiveOrDisabledComponentsDrawNothingAndAFailingOneIsLoggedWhileTheOthersDraw()
    {
        using var run = new HeadlessHost();
        Engine.Gizmos.Gizmos.Enabled = true;
        var drawn = new List<string>();
        Marker Make(string name)
        {
            Marker marker = new SceneObject(name).AddComponent<Marker>();
            marker.Draw = () =>
            {
                drawn.Add(name);
                Engine.Gizmos.Gizmos.DrawLine(Vector3.Zero, Vector3.One * 10);
            };
            return marker;
        }

        Make("off").Enabled = false;
        Make("hidden").SceneObject.SetActive(false);
        // Replaces the delegate set by Make, so this marker throws before it can add its name or
        // draw.
        Make("broken").Draw = () => throw new InvalidOperationException("boom");
        var parent = new SceneObject("parent");
        // A marker on a child object shows that drawing is not limited to root objects.
        Make("child").Transform.SetParent(parent.Transform);

        Assert.Single(Overlay(run).Commands);
        Assert.Equal(new[] { "child" }, drawn);
        Assert.Contains(run.Host.MemoryLog.Entries, e => e.Message.Contains("drawing the gizmos of \"broken\" failed"));

        // Outside a component's drawing the calls do nothing.
        Engine.Gizmos.Gizmos.DrawLine(Vector3.Zero, Vector3.One);
    }
}
