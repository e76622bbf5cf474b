/*
 * Checks that a SkeletonGraphic plays its skeleton and draws it inside a UI canvas. Tests build a
 * UiScene, add a graphic through AddGraphic, run frames, and then read the returned DrawList: its
 * commands show which texture pages were drawn, with how many vertices and what clip. Each shown
 * attachment is a quad of 4 vertices, so the test skeleton's body, hand and eye make 12. Dot
 * supplies a second, one-quad skeleton on its own page for tests that swap data, and ModelView
 * does such a swap when a load finishes.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Animation;

/// <summary>
/// xunit does not run classes of the same collection in parallel, so these tests never overlap with
/// others in it.
/// </summary>
[Collection("Engine")]
public sealed class SkeletonGraphicTests
{
    /// <summary>
    /// The smallest skeleton with something to show: one bone, one slot and one quad, so it adds
    /// exactly 4 vertices on a page of its own.
    /// </summary>
    private const string DotJson = """
        {
          "format": "brindlewick.skeleton", "version": 1, "atlas": "Dot_Atlas",
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "dot", "bone": "root", "attachment": "dot" } ],
          "attachments": [ { "slot": "dot", "name": "dot", "sprite": "dot", "y": 8 } ],
          "animations": [ { "name": "spin", "timelines": [ { "type": "rotate", "bone": "root", "keys": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } ] } ]
        }
        """;

    private static SkeletonData Dot(Texture page)
    {
        // The atlas name must match the one in DotJson, since the lookup below returns null for
        // any other name.
        var atlas = new SpriteAtlas("Dot_Atlas", new[] { new Sprite("dot", page, new Rect(0, 0, 16, 16)) });
        return SkeletonJson.Read(Encoding.UTF8.GetBytes(DotJson), "Dot_SkeletonData", (_, name) => name == atlas.Name ? atlas : null);
    }

    private static SkeletonGraphic AddGraphic(Component parent, SkeletonData data, string animation = null)
    {
        SceneObject go = UiScene.AddObject(parent, "Model", new Vector2(100, 100));
        // The object stays inactive while it is set up, so the graphic already has its data and
        // starting animation when it becomes active. Null data is allowed and gives a graphic with
        // nothing to draw.
        go.SetActive(false);
        SkeletonGraphic graphic = go.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = data;
        graphic.StartingAnimation = animation;
        go.SetActive(true);
        return graphic;
    }

    [Fact]
    public void TheGraphicDrawsItsSkeletonInItsCanvasAndMovesItEveryFrame()
    {
        using var ui = new UiScene();
        var page = new Texture("Chain_Page", 64, 64);
        SkeletonGraphic graphic = AddGraphic(ui.AddCanvas(), TestSkeleton.Load(atlas: TestSkeleton.Atlas(page)), "idle");

        DrawList list = ui.Frame();
        DrawCommand command = Assert.Single(list.Commands, c => c.Texture == page);
        Assert.Equal(12, command.VertexCount);
        // The skeleton's origin is the rectangle's pivot, the centre of a 540 x 960 screen: the body's top is 20 units
        // above it, lifted by "idle" (4 units a second) for the one frame played.
        UIVertex[] vertices = UiScene.VerticesOf(list, "Canvas");
        // Screen y grows downwards, so the top edge is the smallest y. The body is drawn first,
        // which makes its quad the first four vertices.
        Assert.Equal(480f - 20f - 4f * ui.Host.Step, vertices.Take(4).Min(v => v.Position.Y), 3);

        float before = graphic.AnimationState.GetCurrent(0).TrackTime;
        // Vertex 4 is the first corner of the second quad, the hand, which moves as idle turns the
        // arm.
        Vector3 handBefore = UiScene.Mesh(graphic, out _)[4].Position;
        ui.Frame(6);
        Assert.Equal(before + 6 * ui.Host.Step, graphic.AnimationState.GetCurrent(0).TrackTime, 4);
        Assert.NotEqual(handBefore, UiScene.Mesh(graphic, out _)[4].Position);
    }

    [Fact]
    public void ReinitialisedWithOtherDataTheGraphicShowsOnlyTheNewSkeleton()
    {
        using var ui = new UiScene();
        var chainPage = new Texture("Chain_Page", 64, 64);
        var dotPage = new Texture("Dot_Page", 16, 16);
        SkeletonGraphic graphic = AddGraphic(ui.AddCanvas(), TestSkeleton.Load(atlas: TestSkeleton.Atlas(chainPage)), "idle");
        ui.Frame();
        AnimationState oldState = graphic.AnimationState;
        int oldCompletes = 0;
        oldState.Complete += _ => oldCompletes++;

        graphic.SkeletonDataAsset = Dot(dotPage);
        // Assigning the asset alone changes nothing yet: the old skeleton stays until
        // Initialize(true) rebuilds the graphic with a new skeleton and a new state.
        Assert.Equal(TestSkeleton.Name, graphic.SkeletonData.Name);
        graphic.Initialize(true);
        graphic.AnimationState.SetAnimation(0, graphic.SkeletonData.Animations[0].Name, true);
        // A long run gives the old looping idle time to complete if it were still being updated;
        // its counter must stay at 0.
        DrawList list = ui.Frame(150);

        Assert.Equal("Dot_SkeletonData", graphic.SkeletonData.Name);
        Assert.NotSame(oldState, graphic.AnimationState);
        Assert.Equal(0, oldCompletes);
        Assert.DoesNotContain(list.Commands, c => c.Texture == chainPage);
        Assert.Equal(4, Assert.Single(list.Commands, c => c.Texture == dotPage).VertexCount);
        Assert.Equal(1, graphic.BuiltPageCount);
    }

    [Fact]
    public void OfTwoLoadsFinishingOutOfOrderTheOneFinishingLaterStays()
    {
        using var ui = new UiScene();
        var chainPage = new Texture("Chain_Page", 64, 64);
        var dotPage = new Texture("Dot_Page", 16, 16);
        SkeletonGraphic graphic = AddGraphic(ui.AddCanvas(), null);
        ModelView view = graphic.SceneObject.AddComponent<ModelView>();
        var first = new TaskCompletionSource<SkeletonData>();
        var second = new TaskCompletionSource<SkeletonData>();

        // Both loads are still pending here, so neither call has touched the graphic yet.
        view.Show(first.Task);
        view.Show(second.Task);
        ui.Frame();
        second.SetResult(Dot(dotPage));
        // The frames after SetResult leave room for the waiting Show to resume before the graphic
        // is read.
        ui.Frame(2);
        Assert.Equal("Dot_SkeletonData", graphic.SkeletonData.Name);
        // The load asked for first now finishes last. Show applies whatever it has awaited without
        // comparing requests, so this one replaces the dot.
        first.SetResult(TestSkeleton.Load(atlas: TestSkeleton.Atlas(chainPage)));
        DrawList list = ui.Frame(2);

        Assert.Equal(TestSkeleton.Name, graphic.SkeletonData.Name);
        Assert.Equal("idle", graphic.AnimationState.GetCurrent(0).AnimationName);
        Assert.DoesNotContain(list.Commands, c => c.Texture == dotPage);
        // ModelView sizes the rectangle by the skeleton's setup bounds, 43 by 30.
        Assert.Equal(new Vector2(43, 30), graphic.RectTransform.SizeDelta);
    }

    [Fact]
    public void MasksClipItAndCanvasGroupsFadeItAsTheyDoImages()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        SceneObject viewport = UiScene.AddObject(canvas, "Viewport", new Vector2(20, 20));
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent<CanvasGroup>().Alpha = 0.5f;
        SkeletonGraphic graphic = AddGraphic(viewport.Transform, TestSkeleton.Load());

        DrawList list = ui.Frame();

        DrawCommand command = Assert.Single(list.Commands);
        // A 20 x 20 viewport centred on the 540 x 960 screen starts at (270 - 10, 480 - 10). The
        // skeleton is larger than that, so it is clipped but still overlaps and is not culled.
        Assert.Equal(new Rect(260, 470, 20, 20), command.Clip);
        // Half of 255 is 127.5, so either rounding is accepted.
        Assert.All(UiScene.VerticesOf(list, "Canvas"), v => Assert.InRange(v.Color.A, 127, 128));
        Assert.False(graphic.IsCulled);
    }

    [Fact]
    public void SlotsOnDifferentAtlasPagesDrawAsOneMeshPerRunInDrawOrder()
    {
        using var ui = new UiScene();
        var pageA = new Texture("A", 64, 64);
        var pageB = new Texture("B", 64, 64);
        SpriteAtlas atlas = TestSkeleton.Atlas(pageA);
        // The fist now comes from page B, while the body and eye stay on page A.
        atlas.Add(new Sprite("fist", pageB, new Rect(0, 0, 8, 8)));
        SkeletonGraphic graphic = AddGraphic(ui.AddCanvas(), TestSkeleton.Load(atlas: atlas));

        DrawList list = ui.Frame();

        // body (A), hand (B), eye (A).
        Assert.Equal(3, graphic.BuiltPageCount);
        // The two runs on page A are not joined, because the hand must be drawn between them.
        Assert.Equal(new[] { pageA, pageB, pageA }, list.Commands.Select(c => c.Texture));
        Assert.Equal(new[] { 4, 4, 4 }, list.Commands.Select(c => c.VertexCount));
    }

    [Fact]
    public void ASlotShowingNothingBetweenTwoShownOnesDrawsNoQuad()
    {
        using var ui = new UiScene();
        var page = new Texture("Chain_Page", 64, 64);
        SkeletonGraphic graphic = AddGraphic(ui.AddCanvas(), TestSkeleton.Load(atlas: TestSkeleton.Atlas(page)));
        graphic.Freeze = true;
        ui.Frame();

        graphic.Skeleton.SetAttachment("hand", null);
        // The attachment was changed directly on the skeleton of a frozen graphic, so a rebuild of
        // its mesh is asked for explicitly.
        graphic.SetVerticesDirty();
        DrawList list = ui.Frame();

        // The body and the eye, one run on the one page; nothing where the hand was.
        Assert.Equal(8, Assert.Single(list.Commands, c => c.Texture == page).VertexCount);
    }

    [Fact]
    public void WithoutDataItDrawsNothingAndAFrozenGraphicKeepsItsPose()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        SkeletonGraphic empty = AddGraphic(canvas, null);
        SkeletonGraphic frozen = AddGraphic(canvas, TestSkeleton.Load(), "idle");
        frozen.Freeze = true;

        DrawList list = ui.Frame(10);

        Assert.False(empty.IsValid);
        Assert.Equal(0f, frozen.AnimationState.GetCurrent(0).TrackTime);
        // The 12 vertices all belong to the frozen graphic: freezing stops its time but not its
        // drawing.
        Assert.Equal(12, list.Commands.Sum(c => c.VertexCount));
    }

    /// <summary>A view showing a monster model: load, give the data to the graphic, re-initialise, play the first animation, size by the skeleton.</summary>
    private sealed class ModelView : Behaviour
    {
        /// <summary>
        /// The order matters: Initialize reads the data assigned just before it and replaces the
        /// AnimationState, so the animation must be set afterwards, on the new state. The data
        /// needs at least one animation, as the first is played.
        /// </summary>
        public async void Show(Task<SkeletonData> load)
        {
            SkeletonData data = await load;
            SkeletonGraphic graphic = GetComponent<SkeletonGraphic>();
            graphic.SkeletonDataAsset = data;
            graphic.Initialize(true);
            graphic.AnimationState.SetAnimation(0, data.Animations[0].Name, true);
            graphic.RectTransform.SizeDelta = new Vector2(data.Width, data.Height);
        }
    }
}
