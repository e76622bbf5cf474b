using Engine.Loop;
using Engine.Rendering;
using Engine.Services;

namespace Engine.Tests.Rendering;

/// <summary>The simulated cut-outs are drawn black over the frame, where they are on the screen.</summary>
[Collection("Engine")]
public sealed class CutoutOverlayTests
{
    [Fact]
    public void EachCutOutIsABlackQuadAfterEverythingElseInListPixels()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(540, 960);
        Screen.SetSimulatedCutouts(80, 40);
        RenderPipeline.Current.Register(new CutoutOverlay());
        host.Frames(1);

        DrawCommand[] commands = RenderPipeline.Current.List.Commands.Where(c => c.Source == nameof(CutoutOverlay)).ToArray();
        Assert.Single(commands);
        Assert.Same(commands[0], RenderPipeline.Current.List.Commands[^1]);
        var quads = RenderPipeline.Current.List.Vertices.Skip(commands[0].VertexStart).Take(commands[0].VertexCount).ToArray();
        Assert.All(quads, v => Assert.Equal(new Maths.Color32(0, 0, 0, 255), v.Color));
        // The list's pixels run from the top left: the top cut-out is y 0..80, the bottom one y 920..960.
        Assert.Equal(new[] { (0f, 80f), (0f, 0f), (540f, 0f), (540f, 80f), (0f, 960f), (0f, 920f), (540f, 920f), (540f, 960f) },
            quads.Select(v => (v.Position.X, v.Position.Y)));

        Screen.SetSimulatedCutouts(0);
        host.Frames(1);
        Assert.DoesNotContain(RenderPipeline.Current.List.Commands, c => c.Source == nameof(CutoutOverlay));
    }
}
