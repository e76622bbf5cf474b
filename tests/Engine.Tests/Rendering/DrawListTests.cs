/*
 * Checks how DrawList.Add joins or splits draw commands and how it treats an index that fits no
 * vertex. Quad makes the vertices for both tests, and each test reads the result back through the
 * list's commands, vertices and indices.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// A unit square whose left edge is at x, so a quad can be recognised in the list by its X:
    /// vertex 4 with X 10 is the start of Quad(10).
    /// </summary>
    private static UIVertex[] Quad(float x) => new[]
    {
        new UIVertex(new Vector3(x, 0, 0), new Color32(255, 255, 255, 255), Vector2.Zero),
        new UIVertex(new Vector3(x, 1, 0), new Color32(255, 255, 255, 255), Vector2.UnitY),
        new UIVertex(new Vector3(x + 1, 1, 0), new Color32(255, 255, 255, 255), Vector2.One),
        new UIVertex(new Vector3(x + 1, 0, 0), new Color32(255, 255, 255, 255), Vector2.UnitX),
    };

    [Fact]
    public void SameStateMergesWithIndicesRebasedAndAnyChangeStartsACommand()
    {
        var texture = new Texture("t", 2, 2);
        var list = new DrawList();
        // Enough indices for the block paths of the copy as well as the tail.
        int[] triangles = Enumerable.Range(0, 19).SelectMany(_ => new[] { 0, 1, 2, 2, 3, 0 }).ToArray();

        // Each call adds 4 vertices and 19 * 6 = 114 indices. The first two share one state and
        // become a command of 8 and 228; then the clip rectangle, the texture and the source name
        // change in turn.
        list.Add(texture, null, null, Quad(0), triangles, "a");
        list.Add(texture, null, null, Quad(10), triangles, "a");
        list.Add(texture, null, new Rect(0, 0, 5, 5), Quad(20), triangles, "a");
        list.Add(null, null, new Rect(0, 0, 5, 5), Quad(30), triangles, "a");
        list.Add(null, null, new Rect(0, 0, 5, 5), Quad(40), triangles, "b");

        Assert.Equal(new[] { (0, 8, 0, 228), (8, 4, 228, 114), (12, 4, 342, 114), (16, 4, 456, 114) },
            list.Commands.Select(c => (c.VertexStart, c.VertexCount, c.IndexStart, c.IndexCount)));
        Assert.Equal(20, list.Vertices.Count);
        // The second quad's indices count on from the first's four vertices, within the command.
        Assert.Equal(triangles.Select(i => i + 4), list.Indices.Skip(114).Take(114));
        // Indices count from their own command's VertexStart: this command starts at vertex 8, yet
        // its indices begin at 0 again.
        Assert.Equal(triangles, list.Indices.Skip(228).Take(114));
        Assert.Equal(10f, list.Vertices[4].Position.X);
        Assert.True(list.VertexSpan.SequenceEqual(list.Vertices.ToArray()));
        Assert.True(list.IndexSpan.SequenceEqual(list.Indices.ToArray()));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutsideTheVerticesThrowsAndAddsNothing(int bad)
    {
        var list = new DrawList();
        list.Add(null, null, null, Quad(0), new[] { 0, 1, 2 });
        int[] indices = Enumerable.Repeat(0, 40).ToArray();
        // The bad index comes after 37 good ones, so a copy that kept what it had already checked
        // would show in the counts below.
        indices[37] = bad;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => list.Add(null, null, null, Quad(10), indices));

        Assert.Contains($"index {bad} is outside the 4 vertices", error.Message);
        Assert.Equal(4, list.Vertices.Count);
        Assert.Equal(3, list.Indices.Count);
        Assert.Equal(3, Assert.Single(list.Commands).IndexCount);
    }
}
