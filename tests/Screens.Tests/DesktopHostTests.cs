/*
 * Checks the desktop window's drawing, its buffer uploads and its frame pacing by running real
 * windows for a fixed number of frames. Each test creates an EngineHost, registers draw sources
 * with the current RenderPipeline and calls window.Run, which returns once MaxFrames is reached.
 * TestScene and OneQuad place their moving quads by the host clock's frame count, so the expected
 * pixel positions follow from the frame number. Quad positions, clip rectangles and screenshot
 * pixels all count from the top-left corner, while texture coordinates start at the bottom-left.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Desktop;
using Engine.Maths;
using Engine.Rendering;
using TestSupport;

namespace Screens.Tests;

[Collection("Desktop")]
public sealed class DesktopHostTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Yellow = new(255, 255, 0);
    private static readonly Color32 White = new(255, 255, 255);

    [DisplayFact]
    public void DrawsTheDrawListAndWritesAScreenshotOfTheRequestedFrame()
    {
        string path = RepoRoot.Screenshot("desktop-host.png");
        // A screenshot left by an earlier run would satisfy the File.Exists check below, so it is
        // removed first.
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        var source = new TestScene();
        using (var host = new EngineHost())
        {
            RenderPipeline.Current.Register(source);
            // Frame 3 is the one to shoot: by then frame 2 has been drawn, so the picture can show
            // a stale texture or an uncleared quad. MaxFrames is one higher, so the run goes on
            // past the requested frame.
            var options = new DesktopOptions { Title = "desktop host test", MaxFrames = 4, ScreenshotFrame = 3, ScreenshotPath = path, ClearColor = Color.Black, VSync = false };
            using (var window = new DesktopHost(host, options))
            {
                window.Run();
                // MonoGame runs one update before its first draw.
                Assert.InRange(window.FramesDrawn, 3, 4);
            }
            Assert.Equal(4, host.Clock.FrameCount);
            Assert.True(host.IsQuitting, "closing the window tells the engine it quits");
            Assert.False(host.MemoryLog.Contains("failed"), string.Join("\n", host.MemoryLog.Entries.Select(e => e.Message)));
        }
        // The options give no size, so this is the window's default; the quad positions in
        // TestScene are laid out for it.
        Assert.Equal(new Vector2Int(540, 960), source.SeenScreenSize);

        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Png png = Png.Load(path);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var black = (0, 0, 0);

        png.AssertPixel(30, 30, (255, 0, 0), 0, "red quad");
        png.AssertPixel(200, 30, (0, 255, 0), 0, "green quad");
        png.AssertPixel(10, 10, black, 0, "clear colour outside every quad");
        // Alpha 128 of 255 leaves 127 of the red and adds 128 of the blue; the tolerance of 1
        // covers the rounding.
        png.AssertPixel(95, 95, (128, 0, 128), 1, "half-transparent blue over red (straight alpha)");
        png.AssertPixel(155, 95, (0, 128, 128), 1, "half-transparent blue over green");
        png.AssertPixel(155, 150, (0, 0, 128), 1, "half-transparent blue over the clear colour");

        // The white quad spans x 20..520, y 200..300, clipped to x 100..300, y 220..260.
        png.AssertPixel(150, 240, (255, 255, 255), 0, "inside the clip rectangle");
        // The clip rectangle includes its first pixel and excludes its end: x runs from 100 to 299
        // and y from 220 to 259, so the four probes after the corners lie one pixel outside each
        // edge.
        png.AssertPixel(100, 220, (255, 255, 255), 0, "the clip's top-left pixel");
        png.AssertPixel(299, 259, (255, 255, 255), 0, "the clip's bottom-right pixel");
        png.AssertPixel(99, 240, black, 0, "left of the clip");
        png.AssertPixel(300, 240, black, 0, "right of the clip");
        png.AssertPixel(150, 219, black, 0, "above the clip");
        png.AssertPixel(150, 260, black, 0, "below the clip");
        // This point lies within the white quad, so only the clip can keep it black.
        png.AssertPixel(30, 250, black, 0, "quad outside the clip");

        // The 2 x 2 texture: bottom row red, green; top row blue, yellow (UV origin bottom-left).
        png.AssertPixel(70, 490, (255, 0, 0), 0, "texel (0,0) at the quad's bottom-left");
        // The probes sit at the centres of the texels, a quarter and three quarters of the way
        // across the 200-pixel quad, and point filtering gives the exact colours.
        png.AssertPixel(170, 490, (0, 255, 0), 0, "texel (1,0) at the bottom-right");
        png.AssertPixel(70, 390, (0, 0, 255), 0, "texel (0,1) at the top-left");
        png.AssertPixel(170, 390, (255, 255, 0), 0, "texel (1,1) at the top-right");

        // The same texture with the grey UI material.
        foreach ((int x, int y, Color32 c) in new[] { (310, 490, Red), (410, 490, Green), (310, 390, Blue), (410, 390, Yellow) })
        {
            // The weights add up to 1000 and the 500 rounds to the nearest integer: red gives 76,
            // green 150, blue 29 and yellow 226.
            int g = (299 * c.R + 587 * c.G + 114 * c.B + 500) / 1000;
            png.AssertPixel(x, y, (g, g, g), 1, $"grey material over {c}");
        }
        int redGrey = (299 * 255 + 500) / 1000;
        // The texture here is white and the red comes from the vertices, so the expected 76 shows
        // that the grey is computed after the two are multiplied.
        png.AssertPixel(505, 440, (redGrey, redGrey, redGrey), 1, "grey material turns a red vertex colour grey as well");

        // The texture starts magenta, so a missed upload would show (255, 0, 255) here.
        png.AssertPixel(70, 650, (0, 255, 255), 0, "a texture changed and applied at frame 3, after it was drawn at frame 2, is uploaded again");
        png.AssertPixel(200, 650, (255, 255, 255), 0, "a command without texture draws its vertex colour");
        // Frame 3 puts the quad at x 220..300 and frame 2 had it at 120..200; the two probes are
        // the middles of these spans.
        png.AssertPixel(260, 775, (0, 255, 0), 0, "the moving quad where frame 3 put it");
        png.AssertPixel(160, 775, black, 0, "where frame 2 put it: cleared although frame 2 ended with a clipped command");
        png.AssertPixel(450, 775, (255, 255, 255), 0, "inside the last, clipped command");
        png.AssertPixel(410, 775, black, 0, "outside the last, clipped command");
    }

    [DisplayFact]
    public void OnlyTheCanvasThatChangedIsUploadedAgain()
    {
        string path = RepoRoot.Screenshot("desktop-host-segments.png");
        var still = new OneQuad(0, 20, 20, Red, moves: false);
        var moving = new OneQuad(1, 20, 200, Green, moves: true);
        var uploads = new List<(int Segments, long Bytes)>();
        using (var host = new EngineHost())
        {
            RenderPipeline.Current.Register(still);
            RenderPipeline.Current.Register(moving);
            var options = new DesktopOptions { Title = "segments test", MaxFrames = 9, ScreenshotPath = path, ClearColor = Color.Black, VSync = false };
            using var window = new DesktopHost(host, options);
            // Read at the start of each frame: what the previous frame's draw uploaded.
            host.Loop.FrameCompleted += _ => uploads.Add((window.LastUploadedSegments, window.LastUploadedBytes));
            // Blocks until frame 9, so the list is complete when it returns. The handler reads the
            // window, which is disposed only at the end of this block.
            window.Run();
        }

        // The first two draws fill both sets of buffers of both canvases; later draws upload only the moving
        // one (4 vertices and 6 indices). Entries read before the first draw are empty.
        string seen = string.Join(", ", uploads);
        // A quad takes 4 vertices of 24 bytes and 6 indices of 4 bytes, 120 bytes in all; a draw
        // that fills both canvases therefore uploads 240.
        const long quad = 4 * 24 + 6 * 4;
        int first = uploads.FindIndex(u => u.Segments > 0);
        // Four entries from the first upload on leave at least two for the Assert.All below, which
        // would pass on an empty sequence.
        Assert.True(first >= 0 && uploads.Count >= first + 4, seen);
        Assert.Equal((2, 2 * quad), uploads[first]);
        Assert.Equal((2, 2 * quad), uploads[first + 1]);
        Assert.All(uploads.Skip(first + 2), u => Assert.Equal((1, quad), u));
        Png png = Png.Load(path);
        png.AssertPixel(60, 60, (255, 0, 0), 0, "the canvas that never changed is still drawn from its buffers");
        // At frame 9 the quad has made 8 moves of 40 pixels and spans x 340..420, so the probe at
        // 360 lies inside it.
        png.AssertPixel(20 + 40 * 8 + 20, 240, (0, 255, 0), 0, "the moving quad where the last frame put it");
        png.AssertPixel(60, 240, (0, 0, 0), 0, "and not where it was first");
    }

    [DisplayFact]
    public void TheWindowKeepsToItsFrameCapAndTicksFasterOnlyWhenAsked()
    {
        using var host = new EngineHost();
        RenderPipeline.Current.Register(new OneQuad(0, 20, 20, Red, moves: false));
        var capped = new DesktopOptions { Title = "frame cap test", MaxFrames = 31, VSync = false };
        // Started before the window is created, so opening it counts too. That can only lengthen
        // the measured time, and only a lower limit is asserted.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var window = new DesktopHost(host, capped))
        {
            window.Run();
        }
        // Vertical sync off: 60 frames a second, so 30 frames after the first take half a second at least.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.45, $"31 frames took {watch.Elapsed.TotalSeconds:0.000} s");

        // The host outlives both windows and its clock runs on, so MaxFrames for the second window
        // has to be the frames already counted plus the 240 wanted.
        int before = host.Clock.FrameCount;
        using IDisposable fast = host.FrameRates.Request(600);
        var faster = new DesktopOptions { Title = "frame cap test", MaxFrames = before + 240, VSync = false };
        using (var window = new DesktopHost(host, faster))
        {
            window.Run();
            // At 600 ticks a second, 240 ticks take about 0.4 s, in which 60 presented frames a
            // second make about 24. The check below allows up to 79.
            int ticked = host.Clock.FrameCount - before;
            Assert.Equal(240, ticked);
            // Ticked at up to 600 a second, presented at up to 60: far fewer frames drawn than ticked.
            Assert.True(window.FramesDrawn * 3 < ticked, $"{window.FramesDrawn} frames drawn for {ticked} ticked");
        }
    }

    /// <summary>One quad as a draw source of its own, standing still or moving 40 pixels a frame.</summary>
    private sealed class OneQuad : IDrawSource
    {
        private readonly int _x;
        private readonly int _y;
        private readonly Color32 _color;
        private readonly bool _moves;

        public OneQuad(long order, int x, int y, Color32 color, bool moves)
        {
            DrawOrder = order;
            _x = x;
            _y = y;
            _color = color;
            _moves = moves;
        }

        public long DrawOrder { get; }

        public void Emit(DrawList list)
        {
            // Frame 1 draws at the start position and each later frame 40 pixels further right. A
            // quad that stays still emits the same vertices every frame, which is what lets its
            // upload be skipped.
            int x = _moves ? _x + 40 * (EngineHost.Current.Clock.FrameCount - 1) : _x;
            // The three nulls stand for no texture, no material and no clip. The corners go
            // bottom-left, top-left, top-right, bottom-right; y grows downwards, so the bottom
            // edge has the larger y and texture coordinate 0.
            list.AddQuads(null, null, null, new[]
            {
                new UIVertex(new Vector3(x, _y + 80, 0), _color, new Vector2(0, 0)),
                new UIVertex(new Vector3(x, _y, 0), _color, new Vector2(0, 1)),
                new UIVertex(new Vector3(x + 80, _y, 0), _color, new Vector2(1, 1)),
                new UIVertex(new Vector3(x + 80, _y + 80, 0), _color, new Vector2(1, 0)),
            });
        }
    }

    /// <summary>Coloured quads, a clipped quad, a textured quad, the grey material and a texture changed mid-run.</summary>
    private sealed class TestScene : IDrawSource
    {
        private readonly Texture _checker = Checker();
        private readonly Texture _changing = Solid(new Color32(255, 0, 255));
        private readonly Texture _whiteTexel = Solid(White);
        private readonly Material _grey = new("grey", Material.GreyUiShader);

        public long DrawOrder => 0;

        public Vector2Int SeenScreenSize { get; private set; }

        public void Emit(DrawList list)
        {
            // Kept from the latest Emit, so the test can read it after the window and host are
            // gone.
            SeenScreenSize = list.ScreenSize;
            // The change comes before this frame's commands are added, so the picture of frame 3
            // must already show the new colour. Frames 1 and 2 draw the old one, which makes a
            // second upload necessary.
            if (EngineHost.Current.Clock.FrameCount == 3)
            {
                _changing.SetPixel(0, 0, new Color32(0, 255, 255));
                _changing.Apply();
            }
            list.AddQuads(null, null, null, Quad(20, 20, 120, 120, Red));
            list.AddQuads(null, null, null, Quad(140, 20, 240, 120, Green));
            list.AddQuads(null, null, null, Quad(70, 70, 170, 170, new Color32(0, 0, 255, 128)));
            list.AddQuads(null, null, new Rect(100, 220, 200, 40), Quad(20, 200, 520, 300, White));
            list.AddQuads(_checker, null, null, Quad(20, 340, 220, 540, White));
            list.AddQuads(_checker, _grey, null, Quad(260, 340, 460, 540, White));
            // White texture and red vertices: a grey material that looked at the texture alone
            // would leave this quad red.
            list.AddQuads(_whiteTexel, _grey, null, Quad(480, 340, 530, 540, Red));
            list.AddQuads(_changing, null, null, Quad(20, 600, 120, 700, White));
            list.AddQuads(null, null, null, Quad(150, 600, 250, 700, White));
            // A quad that moves every frame, then a clipped command last: the next frame's clear must
            // not be clipped, or the old quad would stay on screen.
            int x = 20 + 100 * (EngineHost.Current.Clock.FrameCount - 1);
            // The step of 100 is wider than the quad's 80, so positions in successive frames never
            // overlap and an uncleared quad stays visible.
            list.AddQuads(null, null, null, Quad(x, 750, x + 80, 800, Green));
            list.AddQuads(null, null, new Rect(420, 750, 60, 50), Quad(400, 750, 500, 800, White));
        }

        /// <summary>
        /// Takes the left, top, right and bottom edges and lists the corners in the same order as
        /// OneQuad.
        /// </summary>
        private static UIVertex[] Quad(float x0, float y0, float x1, float y1, Color32 color) => new[]
        {
            new UIVertex(new Vector3(x0, y1, 0), color, new Vector2(0, 0)),
            new UIVertex(new Vector3(x0, y0, 0), color, new Vector2(0, 1)),
            new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(1, 1)),
            new UIVertex(new Vector3(x1, y1, 0), color, new Vector2(1, 0)),
        };

        private static Texture Checker()
        {
            // Point filtering keeps the four texels from blending, so the probes can ask for exact
            // colours.
            var t = new Texture("checker", 2, 2) { FilterMode = FilterMode.Point };
            t.SetPixel(0, 0, Red);
            t.SetPixel(1, 0, Green);
            t.SetPixel(0, 1, Blue);
            t.SetPixel(1, 1, Yellow);
            return t;
        }

        private static Texture Solid(Color32 color)
        {
            var t = new Texture("solid", 1, 1) { FilterMode = FilterMode.Point };
            t.SetPixel(0, 0, color);
            return t;
        }
    }
}
