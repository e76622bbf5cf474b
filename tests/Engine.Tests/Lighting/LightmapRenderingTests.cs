using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Lighting;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

/// <summary>Renderers multiply their colour by their area of their lightmap.</summary>
[Collection("Engine")]
public sealed class LightmapRenderingTests
{
    /// <summary>A lightmap dark on the left, bright on the right (4 x 1 pixels: 0, 85, 170, 255).</summary>
    private static Texture Ramp()
    {
        var texture = new Texture("ramp", 4, 1);
        for (int x = 0; x < 4; x++)
        {
            byte v = (byte)(x * 85);
            texture.SetPixel(x, 0, new Color32(v, v, v, 255));
        }
        return texture;
    }

    /// <summary>A white 100 x 100 pixel sprite (one unit) centred on the origin, seen by no camera (world units are pixels).</summary>
    private static SpriteRenderer Square()
    {
        var white = new Texture("white", 4, 4);
        for (int i = 0; i < white.Pixels.Length; i++)
        {
            white.Pixels[i] = 255;
        }
        var obj = new SceneObject("square");
        obj.Transform.LocalScale = new Vector3(100, 100, 1);
        obj.Transform.Position = new Vector3(200, 200, 0);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("white", white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), default, 4f);
        return renderer;
    }

    private static UIVertex[] Drawn(HeadlessHost run, Renderer renderer)
    {
        run.Frames(1);
        DrawList list = run.Host.Rendering.List;
        DrawCommand command = list.Commands.Single(c => c.Source == renderer.Name);
        return list.Vertices.Skip(command.VertexStart).Take(command.VertexCount).ToArray();
    }

    [Fact]
    public void AnUnlitRendererDrawsOneQuadInItsOwnColour()
    {
        using var run = new HeadlessHost();
        SpriteRenderer square = Square();
        LightmapSettings.Lightmaps = new[] { new LightmapData { LightmapColor = Ramp() } };
        UIVertex[] vertices = Drawn(run, square);
        Assert.Equal(4, vertices.Length);
        Assert.All(vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));

        // A slot that does not exist, or one without a colour texture, leaves it unlit too.
        square.LightmapIndex = 3;
        Assert.Equal(4, Drawn(run, square).Length);
        LightmapSettings.Lightmaps = new[] { new LightmapData() };
        square.LightmapIndex = 0;
        Assert.Equal(4, Drawn(run, square).Length);
    }

    [Fact]
    public void ALitSpriteIsDarkWhereItsAreaOfTheLightmapIsDarkAndBrightWhereItIsBright()
    {
        using var run = new HeadlessHost();
        SpriteRenderer square = Square();
        square.Color = new Color(1f, 0.5f, 1f, 0.8f);
        LightmapSettings.Lightmaps = new[] { new LightmapData { LightmapColor = Ramp() } };
        square.LightmapIndex = 0;

        UIVertex[] vertices = Drawn(run, square);
        Assert.Equal(8 * 8 * 4, vertices.Length);
        // Left edge (x 150) samples u 0: the dark end; right edge (x 250) samples u 1: the bright end; alpha is kept.
        UIVertex left = vertices.OrderBy(v => v.Position.X).First();
        UIVertex right = vertices.OrderBy(v => v.Position.X).Last();
        Assert.Equal(150f, left.Position.X, 2);
        Assert.Equal(250f, right.Position.X, 2);
        Assert.True(left.Color.R < 10, $"left {left.Color}");
        Assert.True(right.Color.R > 245, $"right {right.Color}");
        Assert.InRange(right.Color.G, 120, 130);
        Assert.All(vertices, v => Assert.Equal(204, v.Color.A));

        // The right half of the lightmap only: the whole sprite is brighter than the middle grey.
        square.LightmapScaleOffset = new Vector4(0.5f, 1f, 0.5f, 0f);
        Assert.All(Drawn(run, square), v => Assert.True(v.Color.R >= 127, $"{v.Color}"));
    }

    [Fact]
    public void DirectionalLightmapsShadeByTheDirectionTexture()
    {
        using var run = new HeadlessHost();
        SpriteRenderer square = Square();
        var full = new Texture("full", 1, 1);
        full.SetPixel(0, 0, new Color32(200, 200, 200, 255));
        var away = new Texture("away", 1, 1);
        // Light from behind the surface (+z): half-Lambert gives 0 against a viewer-facing surface.
        away.SetPixel(0, 0, new Color32(128, 128, 255, 255));
        LightmapSettings.Lightmaps = new[] { new LightmapData { LightmapColor = full, LightmapDir = away } };
        square.LightmapIndex = 0;

        Assert.All(Drawn(run, square), v => Assert.Equal(200, v.Color.R));
        LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        Assert.All(Drawn(run, square), v => Assert.True(v.Color.R < 3, $"{v.Color}"));
    }

    [Fact]
    public void ASkeletonRendererIsLitByItsAreaOfTheLightmapAcrossItsSetUpBounds()
    {
        using var run = new HeadlessHost();
        var go = new SceneObject("Hero");
        go.SetActive(false);
        SkeletonRenderer renderer = go.AddComponent<SkeletonRenderer>();
        renderer.SkeletonDataAsset = Engine.Tests.Animation.TestSkeleton.Load();
        renderer.Scale = 2f;
        go.Transform.LocalPosition = new Vector3(200, 300, 0);
        go.SetActive(true);
        UIVertex[] unlit = Drawn(run, renderer);

        // A lightmap dark in its lower half and bright in its upper half.
        var halves = new Texture("halves", 1, 2);
        halves.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        halves.SetPixel(0, 1, new Color32(255, 255, 255, 255));
        halves.FilterMode = FilterMode.Point;
        LightmapSettings.Lightmaps = new[] { new LightmapData { LightmapColor = halves } };
        renderer.LightmapIndex = 0;
        UIVertex[] lit = Drawn(run, renderer);

        Assert.True(lit.Length > unlit.Length, "the lit slots are cut finer");
        // The lowest vertex (the bottom of the set-up bounds) is dark, the highest bright.
        Assert.True(lit.OrderByDescending(v => v.Position.Y).First().Color.R < 80);
        Assert.True(lit.OrderBy(v => v.Position.Y).First().Color.R > 170);
    }
}
