/*
 * Checks how a Text component turns its string into glyph quads, draw commands, a preferred size
 * and overflow warnings. Scene builds a UiScene with a fixed font set, AddText puts a label on a
 * canvas, and a frame then performs layout and mesh building, after which the tests read the draw
 * list, the label's Layout or the host's memory log. Changes to a label are therefore followed by
 * another frame before their result is checked. StreamProbe sits on a label as a mesh modifier to
 * record what modifiers receive.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Typography;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class TextTests
{
    /// <summary>Keeps a copy of the six-vertex stream of every build.</summary>
    private sealed class StreamProbe : Engine.Objects.Behaviour, IMeshModifier
    {
        /// <summary>
        /// One inner list per ModifyMesh call, so the outer count is the number of mesh builds
        /// seen.
        /// </summary>
        public readonly List<List<UIVertex>> Streams = new();

        public void ModifyMesh(VertexHelper vertexHelper)
        {
            // A new list for each call keeps the streams of earlier builds from being overwritten.
            var stream = new List<UIVertex>();
            vertexHelper.GetUIVertexStream(stream);
            Streams.Add(stream);
        }
    }

    /// <summary>A scene whose fonts are only the built-in face, so glyph metrics do not depend on the machine.</summary>
    private static UiScene Scene(GlyphAtlas atlas = null)
    {
        var ui = new UiScene();
        // Services are replaced before any label exists, so the first layout already uses this
        // library and, if given, this atlas.
        ui.Host.Host.SetService(new FontLibrary(Array.Empty<string>()));
        if (atlas != null)
        {
            ui.Host.Host.SetService(atlas);
        }
        return ui;
    }

    /// <summary>
    /// The size and font size set here are what the line and quad counts in the tests rest on; a
    /// caller may override the box, or the font size afterwards.
    /// </summary>
    private static Text AddText(Canvas canvas, string value, Vector2? size = null)
    {
        Text text = UiScene.Add<Text>(canvas, "label", size ?? new Vector2(300, 60));
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [Fact]
    public void ModifiersSeeSixVerticesPerVisibleCharacterCornersInOrder()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        Text text = AddText(canvas, "AB C");
        StreamProbe probe = text.AddComponent<StreamProbe>();

        DrawList list = ui.Frame();

        List<UIVertex> stream = Assert.Single(probe.Streams);
        // Three visible characters at six vertices each; the space adds none.
        Assert.Equal(18, stream.Count);
        for (int i = 0; i < stream.Count; i += 6)
        {
            // The two triangles of a quad are tl, tr, br and br, bl, tl, so entries 3 and 5 repeat
            // corners 2 and 0.
            Vector3 tl = stream[i].Position, tr = stream[i + 1].Position, br = stream[i + 2].Position, bl = stream[i + 4].Position;
            Assert.Equal(br, stream[i + 3].Position);
            Assert.Equal(tl, stream[i + 5].Position);
            Assert.True(tl.Y > bl.Y && tr.Y > br.Y, "top vertices above bottom ones");
            Assert.True(tr.X > tl.X && br.X > bl.X, "right vertices right of left ones");
        }
        DrawCommand cmd = Assert.Single(list.Commands);
        Assert.Same(ui.Host.Host.Service<GlyphAtlas>().Pages[0], cmd.Texture);
        // The draw list shares corners: 3 quads * 4 vertices = 12, and 3 * 6 indices = 18, as many
        // as the stream has vertices.
        Assert.Equal(12, cmd.VertexCount);
        Assert.Equal(18, cmd.IndexCount);
    }

    [Fact]
    public void TextSpanningAtlasPagesDrawsOneBatchPerPage()
    {
        using UiScene ui = Scene(new GlyphAtlas(16));
        Canvas canvas = ui.AddCanvas();
        Text text = AddText(canvas, "ABC");
        text.FontSize = 12;

        DrawList list = ui.Frame();

        Assert.True(list.Commands.Count > 1, $"expected several pages, got {list.Commands.Count} command(s)");
        // As many distinct textures as commands means that no page is split over two batches.
        Assert.Equal(list.Commands.Count, list.Commands.Select(c => c.Texture).Distinct().Count());
        // Splitting by page must not lose or repeat a glyph: 3 characters * 4 corners.
        Assert.Equal(12, list.Commands.Sum(c => c.VertexCount));
        Assert.Equal(list.Commands.Count, text.BuiltPageCount);
    }

    [Fact]
    public void ColourAndChangesRebuildOnceAndCallbacksMaySwapTheTextUnnoticed()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        Text text = AddText(canvas, "x");
        text.Color = new Color(1, 0, 0, 0.5f);
        ui.Frame();
        // Taken after the first frame, so the initial build is not counted.
        int rebuilds = CanvasUpdateRegistry.Current.GraphicRebuildCount;
        int calls = 0;
        text.RegisterDirtyVerticesCallback(() =>
        {
            calls++;
            // The variant without notification keeps this callback from triggering itself; with a
            // notifying change, calls would go past 1.
            text.SetTextWithoutNotify(text.Value + "y");
        });

        text.Color = Color.White;
        // The callback has already run inside the colour setter, before the frame, so the coming
        // rebuild picks up both the new colour and the new text.
        Assert.Equal("xy", text.Value);
        DrawList list = ui.Frame();

        Assert.Equal(1, calls);
        Assert.Equal(rebuilds + 1, CanvasUpdateRegistry.Current.GraphicRebuildCount);
        // Two glyphs at four corners each, which proves the swapped text was drawn by that single
        // rebuild.
        Assert.Equal(8, list.Vertices.Count);
        Assert.All(list.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
    }

    [Fact]
    public void PreferredSizeDrivesAContentSizeFitter()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        Text text = AddText(canvas, "AAAA", new Vector2(10, 10));
        // With overflow the text is not wrapped to the 10 wide box, so doubling the characters
        // doubles the width and leaves the height alone.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ContentSizeFitter fitter = text.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        ui.Frame();
        Vector2 four = text.RectTransform.Rect.Size;
        text.Value = "AAAAAAAA";
        ui.Frame();
        Vector2 eight = text.RectTransform.Rect.Size;

        Assert.True(four.X > 0 && four.Y > 0);
        // Precision 0 compares the widths rounded to whole numbers, which tolerates small
        // fractions in the glyph advances.
        Assert.Equal(four.X * 2, eight.X, 0);
        Assert.Equal(four.Y, eight.Y);
        Assert.Equal(text.PreferredWidth, eight.X);
    }

    [Fact]
    public void EmptyTextDrawsNothing()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        Text text = AddText(canvas, "A");
        ui.Frame();

        // The label has been drawn once, so this also checks that old geometry goes away. Null
        // reads back as an empty string.
        text.Value = null;
        DrawList list = ui.Frame();

        Assert.Equal("", text.Value);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void TextCutAtTheBottomEndsWithAnEllipsisAndWarnsOncePerText()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        // Room for one line of the built-in font at size 20.
        Text text = AddText(canvas, "ONE LINE\nTWO LINES\nTHREE", new Vector2(300, 24));
        ui.Frame();

        Assert.True(text.Layout.IsTruncated);
        Assert.True(text.Layout.HasEllipsis);
        Assert.Equal(1, text.Layout.LineCount);
        // "ONELINE" (the space draws nothing) and the ellipsis, three full stops in the built-in font, which has no "…".
        Assert.Equal(10, text.Layout.QuadCount);
        Assert.Single(ui.Host.Host.MemoryLog.Entries, e => e.Message.Contains("does not fit its") && e.Message.Contains("\"label\""));

        // A new colour causes another build of the same cut text, which must not log a second
        // time.
        text.Color = Color.Red;
        ui.Frame();
        Assert.Single(ui.Host.Host.MemoryLog.Entries, e => e.Message.Contains("does not fit its"));

        text.Value = "SHORT";
        ui.Frame();
        Assert.False(text.Layout.IsTruncated);
        // Two lines do not fit the box either. As this is a different text it is reported again,
        // which takes the count from 1 to 2.
        text.Value = "A\nB";
        ui.Frame();
        Assert.Equal(2, ui.Host.Host.MemoryLog.Entries.Count(e => e.Message.Contains("does not fit its")));
    }

    [Fact]
    public void ABoxWithNoAreaYetWarnsOnlyOnceItIsGivenOneThatIsTooSmall()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        // Width 0 gives the box no area although it is 180 high, and in that state the overflow is
        // not reported.
        Text text = AddText(canvas, "ONE LINE\nTWO LINES\nTHREE", new Vector2(0, 180));
        ui.Frame();
        Assert.DoesNotContain(ui.Host.Host.MemoryLog.Entries, e => e.Message.Contains("does not fit its"));

        text.RectTransform.SizeDelta = new Vector2(300, 24);
        ui.Frame();
        Assert.Single(ui.Host.Host.MemoryLog.Entries, e => e.Message.Contains("does not fit its"));
    }

    [Fact]
    public void TheMeshWrittenDirectlyEqualsTheOneModifiersSee()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        Text direct = AddText(canvas, "Hello <color=#ff0000>red</color> world");
        Text modified = AddText(canvas, "Hello <color=#ff0000>red</color> world");
        // The probe is the sole difference between the labels: with a modifier present the mesh
        // passes through a VertexHelper, and both ways must give equal vertices and indices.
        modified.AddComponent<StreamProbe>();
        ui.Frame();

        var a = new List<UIVertex>();
        var ai = new List<int>();
        var b = new List<UIVertex>();
        var bi = new List<int>();
        direct.GetBuiltMesh(a, ai);
        modified.GetBuiltMesh(b, bi);
        Assert.Equal(b.Count, a.Count);
        // Guards against two empty meshes passing as equal.
        Assert.True(a.Count > 0);
        Assert.Equal(bi, ai);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].Position, a[i].Position);
            Assert.Equal(b[i].Color, a[i].Color);
            Assert.Equal(b[i].Uv0, a[i].Uv0);
        }
    }

    [Fact]
    public void ALabelLaidOutAgainAndAgainAllocatesNothing()
    {
        using UiScene ui = Scene();
        Canvas canvas = ui.AddCanvas();
        var texts = new[] { "Score 120 <b>bold</b>", "Score 4,560 <color=#ff0000ff>red</color>", "A longer label that wraps over lines" };
        Text text = AddText(canvas, texts[0]);
        // Warm-up: each of the three texts is laid out four times, so buffers and caches have
        // reached their size before measuring starts.
        for (int i = 0; i < 12; i++)
        {
            text.Value = texts[i % texts.Length];
            ui.Frame();
        }

        // This counter covers the calling thread alone. The strings already exist, so the loop
        // adds no allocations of its own to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            text.Value = texts[i % texts.Length];
            ui.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the label still produced glyphs, as a layout that did nothing would also
        // allocate nothing.
        Assert.True(text.Layout.QuadCount > 0);
        Assert.Equal(0, allocated);
    }
}
