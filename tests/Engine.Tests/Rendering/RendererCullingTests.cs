using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A renderer wholly off the screen adds nothing to the draw list; one partly on it is drawn whole.</summary>
[Collection("Engine")]
public sealed class RendererCullingTests
{
    [Theory]
    [InlineData(50f, 50f, true)]
    [InlineData(-40f, 50f, true)]
    [InlineData(-70f, 50f, false)]
    [InlineData(50f, 170f, false)]
    [InlineData(260f, 50f, false)]
    public void OnlyRenderersThatReachTheScreenAreDrawn(float x, float y, bool drawn)
    {
        using var run = new HeadlessHost();
        Engine.Services.Screen.SetSize(200, 100);
        var obj = new SceneObject("square");
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.Transform.LocalScale = new Vector3(100, 100, 1);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        // One unit (100 pixels with no camera) square about its centre: 50 pixels each way.
        renderer.Sprite = new Sprite("white", new Texture("white", 4, 4), new Rect(0, 0, 4, 4), null, default, 4f);

        run.Frames(1);
        Assert.Equal(drawn, run.Host.Rendering.List.Commands.Any(c => c.Source == "square"));
    }
}
