/*
 * Checks how a scroll view moves its content by dragging, inertia, wheel, normalized position and
 * scrollbar. Build makes a 200 x 200 view whose content is pinned by its top-left corner, so the
 * content's anchored position is the scroll offset: zero at the top left, Y growing as lower parts
 * come into view, X falling as parts further right do. Drags are split into steps of one frame
 * each, and most tests compare that offset after a drag or after further frames. Normalized
 * positions run the other way vertically, with 1 at the top and 0 at the bottom.
 */
using System.Numerics;
using Engine.Events;
using Engine.Objects;
using Engine.Tests.Events;
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class ScrollRectTests
{
    /// <summary>
    /// Counts the begin-drag calls and, while Frozen, keeps them from the base class, so the drag
    /// never starts scrolling.
    /// </summary>
    private sealed class MapLikeScrollRect : ScrollRect
    {
        public int BeginDrags;
        public bool Frozen;

        public override void OnBeginDrag(PointerEventData eventData)
        {
            BeginDrags++;
            if (!Frozen)
            {
                base.OnBeginDrag(eventData);
            }
        }
    }

    /// <summary>A 200 x 200 view at the centre (y 380..580) whose content hangs from its top-left corner.</summary>
    private static T Build<T>(EventScene scene, float contentWidth = 400, float contentHeight = 600) where T : ScrollRect, new()
    {
        // With the default content, 400 - 200 = 200 units are hidden horizontally and 600 - 200 =
        // 400 vertically; the expected positions rest on these two numbers.
        Image view = scene.Box("view", 200, 200);
        Image content = EventScene.Box(view, "content", contentWidth, contentHeight);
        RectTransform rect = content.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = Vector2.Zero;
        T scroll = view.AddComponent<T>();
        scroll.Content = rect;
        // Runs a frame with the content in place, before a test adds listeners or input.
        scene.Frame();
        return scroll;
    }

    private static Vector2 Y(float y) => new(270, y);

    [Fact]
    public void DraggingMovesTheContentFromWhereTheDragBegan()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);

        // Five steps of 10: the first only reaches the threshold, the other four move the content
        // by 40. The button stays down so that nothing after the release can alter the position.
        scene.Driver.Drag(Y(480), Y(530), steps: 5, release: false);

        // The drag begins once the pointer moved 10 px; the content follows from there.
        Assert.Equal(40f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 3);
        Assert.Equal(4, positions.Count); // one report per frame that moved the content
        // Worked out as 1 - 40 / 400 = 0.9.
        Assert.Equal(0.9f, positions[^1].Y, 3); // 40 of the 400 hidden units scrolled from the top
        Assert.Equal(0f, positions[^1].X, 3); // the content's left edge shows
        scene.Driver.Release();
    }

    [Fact]
    public void ClampedContentStopsAtTheEdges()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);
        scroll.MovementType = MovementType.Clamped;
        // Without inertia the content rests where the drag left it, so the position can be checked
        // after the release.
        scroll.Inertia = false;

        scene.Driver.Drag(Y(500), Y(400));
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);

        // The travel of 560 is well over the 400 hidden units, so the content must stop at the
        // bottom. The drag starts inside the view and continues when the pointer leaves it.
        scene.Driver.Drag(Y(390), Y(950), steps: 10);
        Assert.Equal(400f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentStretchesWithResistanceAndSpringsBack()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);

        // Pulls downwards although the content is already at its top, so all of the movement is
        // stretch and the offset turns negative.
        scene.Driver.Drag(Y(570), Y(390), steps: 6, release: false);
        float pulled = scroll.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, -169f, -20f); // less than the 170 the pointer moved past the threshold

        scene.Driver.Release();
        scene.Frame(3);
        float partWay = scroll.Content.AnchoredPosition.Y;
        // After three frames the content has moved at least 1 back towards the edge but has not
        // reached it.
        Assert.InRange(partWay, pulled + 1f, -0.5f);
        scene.Frame(60);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAndDecays()
    {
        using var scene = new EventScene();
        // The content is tall enough that no edge stops the glide, so only the decay changes the
        // speed.
        ScrollRect scroll = Build<ScrollRect>(scene, contentHeight: 20000);

        scene.Driver.Drag(Y(390), Y(710), steps: 8);
        float released = scroll.Content.AnchoredPosition.Y;
        float speed0 = scroll.Velocity.Y;
        // Steps of 40 per frame of 1/60 s are about 2400 units a second, so 1000 leaves a wide
        // margin.
        Assert.True(speed0 > 1000f, $"velocity {speed0}");
        scene.Frame(10);
        float speed1 = scroll.Velocity.Y;
        Assert.True(scroll.Content.AnchoredPosition.Y > released + 50f);
        Assert.InRange(speed1, 0.5f * speed0, 0.8f * speed0); // 0.135 per second: about 0.72 after 1/6 s

        scene.Frame(600);
        // Ten seconds of decay alone would leave about 0.135^10, or 2e-9, of the speed. The exact
        // zero shows that a very small speed is cut off, and the position then stays exactly the
        // same.
        Assert.Equal(0f, scroll.Velocity.Y);
        float stopped = scroll.Content.AnchoredPosition.Y;
        scene.Frame(5);
        Assert.Equal(stopped, scroll.Content.AnchoredPosition.Y);

        scroll.Velocity = new Vector2(0, 500);
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ADisabledAxisNeverMoves()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);
        scroll.Horizontal = false;

        // The drag is diagonal, so the disabled axis gets input too. The frames that follow let
        // inertia act, and X must still be exactly 0.
        scene.Driver.Drag(new Vector2(350, 400), new Vector2(190, 500), steps: 5);
        scene.Frame(60);

        Assert.Equal(0f, scroll.Content.AnchoredPosition.X);
        Assert.True(scroll.Content.AnchoredPosition.Y > 50f);

        scroll.Vertical = false;
        scroll.Horizontal = true;
        // The first drag left Y somewhere above 50, so the current value is kept and compared
        // exactly after a drag with 150 units of vertical travel.
        float y = scroll.Content.AnchoredPosition.Y;
        scene.Driver.Drag(new Vector2(350, 400), new Vector2(190, 550), steps: 5);
        scene.Frame(60);
        Assert.Equal(y, scroll.Content.AnchoredPosition.Y);
        Assert.True(scroll.Content.AnchoredPosition.X < -100f);
    }

    [Fact]
    public void ASubclassOverridingBeginDragIsCalledAndDecidesWhetherTheDragScrolls()
    {
        using var scene = new EventScene();
        MapLikeScrollRect scroll = Build<MapLikeScrollRect>(scene);
        scroll.Frozen = true;

        scene.Driver.Drag(Y(450), Y(550));
        // The override is called once for the whole drag, not once per step.
        Assert.Equal(1, scroll.BeginDrags);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);

        scroll.Frozen = false;
        scene.Driver.Drag(Y(450), Y(550));
        Assert.Equal(2, scroll.BeginDrags);
        Assert.True(scroll.Content.AnchoredPosition.Y > 50f);
    }

    [Fact]
    public void TheWheelAndTheNormalizedPositionMoveTheContent()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);
        // The wheel acts on what lies under the pointer, so the pointer is moved over the view
        // first.
        scene.Driver.MoveTo(Y(480));

        EventScene.Feed.Scroll(new Vector2(0, -1)); // wheel towards the user: show what is below
        scene.Frame();
        Assert.Equal(20f, scroll.Content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, scroll.Content.AnchoredPosition.Y, 3);
        // X 1 shows the right edge, an offset of -200, and Y 1 the top, an offset of 0. Both apply
        // without a frame.
        scroll.NormalizedPosition = new Vector2(1f, 1f);
        Assert.Equal(new Vector2(-200f, 0f), scroll.Content.AnchoredPosition);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void AScrollbarFollowsAndDrivesTheContent()
    {
        using var scene = new EventScene();
        ScrollRect scroll = Build<ScrollRect>(scene);
        // Placed 120 to the right, the track spans 110 to 130 from the centre and clears the view,
        // which ends at 100.
        Image track = scene.Box("track", 20, 200, 120);
        Image handle = EventScene.Box(track, "handle", 0, 0);
        Scrollbar bar = track.AddComponent<Scrollbar>();
        // Bottom to top gives the bar the same sense as the normalized position, so 1 means the
        // top of the content.
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;
        scene.Frame();
        Assert.Equal(1f, bar.Value, 3);
        // The handle's size is the visible share of the content, 200 of 600.
        Assert.Equal(200f / 600f, bar.Size, 3);

        // The link works both ways: setting the bar moves the content to its bottom at once.
        bar.Value = 0f;
        Assert.Equal(400f, scroll.Content.AnchoredPosition.Y, 3);
    }
}
