/*
 * Checks when a graphic's mesh is rebuilt and what may change without a rebuild. Three private
 * helpers observe the engine from inside: one graphic counts its builds, a mesh modifier records
 * and repaints the vertices it receives, and a frame system samples the build count between
 * updates and layout. Tests usually run one frame first to get the initial build out of the way,
 * then change a property and compare the counts and drawn vertices after further frames.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class GraphicRebuildTests
{
    /// <summary>A quad graphic that counts its mesh builds.</summary>
    private sealed class CountingGraphic : MaskableGraphic
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // Counted before the base call, which emits the actual quad, so the graphic still
            // draws normally.
            Builds++;
            base.OnPopulateMesh(vh);
        }
    }

    /// <summary>Records the stream it is given and recolours the first triangle.</summary>
    private sealed class RecordingModifier : Behaviour, IMeshModifier
    {
        public readonly List<int> StreamSizes = new();
        public Color32 Paint = new(0, 0, 255, 255);

        public void ModifyMesh(VertexHelper vertexHelper)
        {
            // The mesh is expanded to three vertices per triangle, so a quad's four shared corners
            // arrive as six entries. The loop below needs at least one triangle; a shorter list
            // would throw on the index.
            var stream = new List<UIVertex>();
            vertexHelper.GetUIVertexStream(stream);
            StreamSizes.Add(stream.Count);
            for (int i = 0; i < 3; i++)
            {
                UIVertex v = stream[i];
                v.Color = Paint;
                stream[i] = v;
            }
            // Without clearing, the repainted triangles would be added on top of the mesh already
            // held by the helper.
            vertexHelper.Clear();
            vertexHelper.AddUIVertexTriangleStream(stream);
        }
    }

    /// <summary>Notes at the tweens step (after updates, before layout) how many builds happened so far.</summary>
    private sealed class PhaseProbe : IFrameSystem
    {
        public CountingGraphic Graphic;
        /// <summary>
        /// Starts at -1, a count no graphic can have, so a probe that was never ticked cannot pass
        /// for one that saw zero builds.
        /// </summary>
        public int BuildsBeforeLayout = -1;

        public void Tick(FramePhase phase) => BuildsBeforeLayout = Graphic.Builds;
    }

    [Fact]
    public void ColourChangesRebuildOnceInTheLayoutPhaseNotAtOnce()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        CountingGraphic graphic = UiScene.Add<CountingGraphic>(canvas, "g", new Vector2(10, 10));
        ui.Frame();
        Assert.Equal(1, graphic.Builds);
        var probe = new PhaseProbe { Graphic = graphic };
        ui.Host.Host.Loop.AddSystem(FramePhase.Tweens, probe);

        graphic.Color = Color.Red;
        graphic.Color = Color.Green;
        // Setting a colour just marks the vertices dirty; the build count stays at 1 until a frame
        // runs.
        Assert.Equal(1, graphic.Builds);
        Assert.True(graphic.VerticesDirty);

        DrawList list = ui.Frame();
        // The probe still sees 1 at the tweens step, while the count is 2 after the frame, so the
        // build falls after that step. Two colour changes cost one build, and the last colour
        // wins.
        Assert.Equal(1, probe.BuildsBeforeLayout);
        Assert.Equal(2, graphic.Builds);
        Assert.All(list.Vertices, v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));

        ui.Frame(3);
        Assert.Equal(2, graphic.Builds);
    }

    [Fact]
    public void ResizingTheRectRebuildsTheMesh()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        CountingGraphic graphic = UiScene.Add<CountingGraphic>(canvas, "g", new Vector2(10, 10));
        ui.Frame();

        // Moving the rect leaves its shape alone, so the mesh is kept; changing its size alters
        // the corners and forces a new build.
        graphic.RectTransform.AnchoredPosition = new Vector2(5, 5);
        ui.Frame();
        Assert.Equal(1, graphic.Builds);

        graphic.RectTransform.SizeDelta = new Vector2(20, 10);
        DrawList list = ui.Frame();
        Assert.Equal(2, graphic.Builds);
        Assert.Equal(20f, list.Vertices.Max(v => v.Position.X) - list.Vertices.Min(v => v.Position.X));
    }

    [Fact]
    public void DirtyVerticesCallbackFiresOncePerChangeAndNotWhenNothingChanged()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(10, 10));
        ui.Frame();
        int calls = 0;
        void OnDirty() => calls++;
        image.RegisterDirtyVerticesCallback(OnDirty);

        image.Color = Color.Red;
        Assert.Equal(1, calls);
        // Neither assignment changes the stored value, so the callback must stay silent.
        image.Color = Color.Red;
        image.Material = null;
        Assert.Equal(1, calls);
        image.FillAmount = 0.5f;
        Assert.Equal(2, calls);
        // Rebuilding during a frame must not report the vertices as dirty again.
        ui.Frame(2);
        Assert.Equal(2, calls);

        image.UnregisterDirtyVerticesCallback(OnDirty);
        image.Color = Color.Blue;
        Assert.Equal(2, calls);
    }

    [Fact]
    public void MeshModifiersRunInComponentOrderOnTheSixVertexStream()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(10, 10));
        RecordingModifier first = image.AddComponent<RecordingModifier>();
        RecordingModifier second = image.AddComponent<RecordingModifier>();
        second.Paint = new Color32(255, 0, 0, 255);
        RecordingModifier disabled = image.AddComponent<RecordingModifier>();
        disabled.Enabled = false;

        DrawList list = ui.Frame();

        Assert.Equal(new[] { 6 }, first.StreamSizes);
        Assert.Equal(new[] { 6 }, second.StreamSizes);
        Assert.Empty(disabled.StreamSizes);
        Assert.Equal(6, list.Vertices.Count);
        // Both modifiers paint the first triangle, so red rather than blue proves that the second
        // one ran later. Vertex 3 starts the untouched second triangle and stays white.
        Assert.Equal(new Color32(255, 0, 0, 255), list.Vertices[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), list.Vertices[3].Color);
    }

    [Fact]
    public void DisabledGraphicsAreNotDrawnAndReenablingRebuilds()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        CountingGraphic graphic = UiScene.Add<CountingGraphic>(canvas, "g", new Vector2(10, 10));
        ui.Frame();

        graphic.Enabled = false;
        // The colour changes while the graphic is disabled: nothing is built then, but the new
        // value must show once it is enabled again.
        graphic.Color = Color.Red;
        Assert.Empty(ui.Frame().Commands);
        Assert.Equal(1, graphic.Builds);

        graphic.Enabled = true;
        DrawList list = ui.Frame();
        Assert.Equal(2, graphic.Builds);
        Assert.All(list.Vertices, v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
    }

    [Fact]
    public void CrossFadeAlphaAnimatesTheDrawnAlphaWithoutRebuilding()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        CountingGraphic graphic = UiScene.Add<CountingGraphic>(canvas, "g", new Vector2(10, 10));
        ui.Frame();

        graphic.CrossFadeAlpha(0f, 0.5f, true);
        DrawList list = ui.Frame(15);
        // Fifteen frames come to about half of the 0.5 second fade, so alpha is near 128. Twenty
        // more pass the end, where it must rest at exactly 0.
        Assert.InRange(list.Vertices[0].Color.A, 120, 136);
        list = ui.Frame(20);
        Assert.Equal(0, list.Vertices[0].Color.A);
        // The fade reaches the drawn colour without touching the mesh, so the initial build
        // remains the only one.
        Assert.Equal(1, graphic.Builds);
    }
}
