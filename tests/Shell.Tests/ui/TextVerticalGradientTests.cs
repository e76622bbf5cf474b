/*
 * Checks how the two-colour and three-colour vertical gradients rewrite a text mesh. The direct
 * tests build character quads with Quads, hand them to a gradient's ModifyMesh and read the
 * resulting triangle stream back through Vertices, without running a frame. The last test goes
 * through a real Text under a canvas instead, where a frame runs after each change before the
 * built mesh is read again. Vertex order matters throughout, because colours and positions are
 * compared index by index.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Typography;
using Engine.UI;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class TextVerticalGradientTests
{
    /// <summary>
    /// These are the colours expected for top, bottom and centre when a test leaves the gradient's
    /// own colours alone, so changing the gradients' defaults breaks the colour lists below.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>A vertex helper holding one character quad per entry, as a text builds it (top-left, top-right, bottom-right, bottom-left).</summary>
    private static VertexHelper Quads(params (float X, Color32 Top, Color32 Bottom)[] characters)
    {
        var vh = new VertexHelper();
        foreach ((float x, Color32 top, Color32 bottom) in characters)
        {
            // Each quad is 4 wide and 10 high with V running from 1 at the top to 0 at the bottom,
            // so a centre line must land on y 5 and V 0.5.
            vh.AddUIVertexQuad(new[]
            {
                new UIVertex(new Vector3(x, 10, 0), top, new Vector2(0, 1)),
                new UIVertex(new Vector3(x + 4, 10, 0), top, new Vector2(0.5f, 1)),
                new UIVertex(new Vector3(x + 4, 0, 0), bottom, new Vector2(0.5f, 0)),
                new UIVertex(new Vector3(x, 0, 0), bottom, new Vector2(0, 0)),
            });
        }
        return vh;
    }

    /// <summary>
    /// The new object is not parented to the rig's canvas; the tests drive the modifier by calling
    /// ModifyMesh themselves.
    /// </summary>
    private static T Modifier<T>(PointerRig rig) where T : Behaviour, IMeshModifier, new() =>
        new SceneObject(typeof(T).Name, isRect: true).AddComponent<T>();

    private static List<UIVertex> Vertices(VertexHelper vh, out List<int> indices)
    {
        var vertices = new List<UIVertex>();
        indices = new List<int>();
        vh.CopyTo(vertices, indices);
        return vertices;
    }

    [Fact]
    public void TwoColoursPaintEachCharactersTopCornersAndBottomCorners()
    {
        using var rig = new PointerRig();
        var gradient = Modifier<TextVerticalGradientTwoColor>(rig);
        Color32 white = new(255, 255, 255, 255);
        VertexHelper vh = Quads((0, white, white), (6, white, white));

        gradient.ModifyMesh(vh);

        List<UIVertex> v = Vertices(vh, out List<int> indices);
        Assert.Equal(12, v.Count);
        // Two characters of two triangles each give 12 unshared vertices, so the indices simply
        // count from 0 to 11.
        Assert.Equal(Enumerable.Range(0, 12), indices);
        // One character's corners come out as top-left, top-right, bottom-right, bottom-right,
        // bottom-left, top-left, hence two tops, three bottoms and a closing top.
        Color32[] group = { Red, Red, Green, Green, Green, Red };
        Assert.Equal(group.Concat(group), v.Select(x => x.Color));
        // Vertex 6 opens the second character and vertex 8 is its bottom-right corner at x 6 + 4 =
        // 10, so painting has left the positions alone.
        Assert.Equal(new Vector3(6, 10, 0), v[6].Position);
        Assert.Equal(new Vector3(10, 0, 0), v[8].Position);
    }

    [Fact]
    public void ThreeColoursSplitOneCharacterIntoTwelveVerticesAndFourTriangles()
    {
        using var rig = new PointerRig();
        var gradient = Modifier<TextVerticalGradientThreeColor>(rig);
        // The value 9 is absent from the expected colours, which shows that without
        // MultiplyTextColor the gradient replaces the text colour, alpha included.
        VertexHelper vh = Quads((0, new Color32(9, 9, 9, 9), new Color32(9, 9, 9, 9)));

        gradient.ModifyMesh(vh);

        List<UIVertex> v = Vertices(vh, out List<int> indices);
        Assert.Equal(12, v.Count);
        Assert.Equal(12, indices.Count);
        Assert.Equal(Enumerable.Range(0, 12), indices);
        // T0, T1, CR, CR, CL, T0, CL, CR, B1, B1, B0, CL
        Vector3 t0 = new(0, 10, 0), t1 = new(4, 10, 0), cr = new(4, 5, 0), cl = new(0, 5, 0), b1 = new(4, 0, 0), b0 = new(0, 0, 0);
        Assert.Equal(new[] { t0, t1, cr, cr, cl, t0, cl, cr, b1, b1, b0, cl }, v.Select(x => x.Position));
        Assert.Equal(new[] { Red, Red, Blue, Blue, Blue, Red, Blue, Blue, Green, Green, Green, Blue }, v.Select(x => x.Color));
        // Vertices 2 and 4 are the right and left centre points: V is halfway between 1 and 0,
        // while U stays that of their own edge.
        Assert.Equal(new Vector2(0.5f, 0.5f), v[2].Uv0);
        Assert.Equal(new Vector2(0, 0.5f), v[4].Uv0);
        Assert.Equal(new Vector2(0.5f, 0), v[8].Uv0);
    }

    [Fact]
    public void MultiplyingWhiteTextTurnsEveryFullChannelInto254()
    {
        using var rig = new PointerRig();
        var gradient = Modifier<TextVerticalGradientThreeColor>(rig);
        gradient.MultiplyTextColor = true;
        Color32 white = new(255, 255, 255, 255);
        VertexHelper vh = Quads((0, white, white));

        gradient.ModifyMesh(vh);

        List<UIVertex> v = Vertices(vh, out _);
        // Full times full gives 254, which fits 255 * 255 / 256 rounded down. Alpha is multiplied
        // in the same way, and a zero channel stays zero.
        Color32 top = new(254, 0, 0, 254), center = new(0, 0, 254, 254), bottom = new(0, 254, 0, 254);
        Assert.Equal(new[] { top, top, center, center, center, top, center, center, bottom, bottom, bottom, center }, v.Select(x => x.Color));
    }

    /// <summary>
    /// The rows fit value * 255 / 256 rounded down: 200 gives 199 and 100 gives 99, and their
    /// halfway colour 150 gives 149. In the last row the halfway of 0 and 255 has to be cut to 127
    /// before multiplying to reach 126, since 127.5 would still give 127.
    /// </summary>
    [Theory]
    // top vertex colour, bottom vertex colour -> T0, CL (centre of the left edge), B0
    [InlineData(200, 100, 199, 149, 99)]
    [InlineData(128, 128, 127, 127, 127)]
    [InlineData(0, 255, 0, 126, 254)]
    public void Multiplying_uses_each_vertex_colour_and_the_halfway_colour_in_the_middle(byte top, byte bottom, byte t0, byte cl, byte b0)
    {
        using var rig = new PointerRig();
        var gradient = Modifier<TextVerticalGradientThreeColor>(rig);
        gradient.MultiplyTextColor = true;
        Color all = new(1, 1, 1, 1);
        // With all three gradient colours white, the differences between top, centre and bottom
        // can come only from the vertex colours.
        gradient.colorTop = all;
        gradient.colorCenter = all;
        gradient.colorBottom = all;
        VertexHelper vh = Quads((0, new Color32(top, top, top, 255), new Color32(bottom, bottom, bottom, 255)));

        gradient.ModifyMesh(vh);

        List<UIVertex> v = Vertices(vh, out _);
        // Indices 0, 4 and 10 are T0, CL and B0 in the twelve-vertex order. The colours are grey,
        // so any one of R, G and B can stand for all three.
        Assert.Equal(t0, v[0].Color.R);
        Assert.Equal(cl, v[4].Color.R);
        Assert.Equal(b0, v[10].Color.B);
    }

    [Fact]
    public void TheGradientsRewriteARealTextMeshOnlyWhileEnabled()
    {
        using var rig = new PointerRig();
        rig.Test.Host.SetService(new FontLibrary(Array.Empty<string>()));
        var go = new SceneObject("Label", isRect: true);
        go.Transform.SetParent(rig.Canvas.Transform, false);
        go.RectTransform.SizeDelta = new Vector2(300, 60);
        Text text = go.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "AB";
        var three = go.AddComponent<TextVerticalGradientThreeColor>();
        var vertices = new List<UIVertex>();
        var indices = new List<int>();

        rig.Frames(1);
        text.GetBuiltMesh(vertices, indices);
        // Two characters at twelve vertices each give 24; vertex 10 is the bottom-left corner of
        // the first character.
        Assert.Equal(24, vertices.Count);
        Assert.Equal(24, indices.Count);
        Assert.Equal(Red, vertices[0].Color);
        Assert.Equal(Green, vertices[10].Color);

        three.Enabled = false;
        var two = go.AddComponent<TextVerticalGradientTwoColor>();
        two.colorBottom = new Color(0, 0, 1, 1);
        rig.Frames(1);
        text.GetBuiltMesh(vertices, indices);
        // Back to two characters at six indices each, so the disabled three-colour gradient no
        // longer splits the quads. The count also shows that GetBuiltMesh replaces the lists'
        // contents, as appending would give 36.
        Assert.Equal(12, indices.Count);
        Assert.Equal(Red, vertices[0].Color);
        Assert.Equal(Blue, vertices[2].Color);

        two.Enabled = false;
        rig.Frames(1);
        text.GetBuiltMesh(vertices, indices);
        // With both gradients disabled the rebuilt mesh shows the text's own white again, so
        // neither gradient leaves a lasting mark on the text.
        Assert.Equal(new Color32(255, 255, 255, 255), vertices[0].Color);
    }
}
