/*
 * Feeds raw key, mouse, scroll, text and touch events and checks what the polling API reports
 * frame by frame. Events go into Feed, the host's next frame takes them over, and only then do the
 * Input queries show them, so each test alternates feeding, running frames and asserting. Events
 * that would hide one another within a single frame, such as a press and its release, are spread
 * over successive frames in order. Input is reached through static members that serve the current
 * host.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using InputApi = Engine.Input.Input;

namespace Engine.Tests.Input;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the input
/// state is reached through statics.
/// </summary>
[Collection("Engine")]
public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with a fresh host
    /// and no keys held.
    /// </summary>
    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    private static InputFeed Feed => InputApi.Feed;

    /// <summary>
    /// Runs one frame before reading, so each call describes the next frame. The letters stand for
    /// down, held and up: "DH-" is the frame of the press, "-H-" a later frame of holding and "--U"
    /// the release.
    /// </summary>
    private string KeyState(KeyCode key)
    {
        _headless.Frames(1);
        return $"{(InputApi.GetKeyDown(key) ? "D" : "-")}{(InputApi.GetKey(key) ? "H" : "-")}{(InputApi.GetKeyUp(key) ? "U" : "-")}";
    }

    [Fact]
    public void KeyDownAndUpAreEachSeenForExactlyOneFrame()
    {
        Feed.KeyDown(KeyCode.A);
        Assert.Equal("DH-", KeyState(KeyCode.A));
        Assert.Equal("-H-", KeyState(KeyCode.A));
        Feed.KeyDown(KeyCode.A); // auto-repeat while held is no new press
        Assert.Equal("-H-", KeyState(KeyCode.A));
        Feed.KeyUp(KeyCode.A);
        Assert.Equal("--U", KeyState(KeyCode.A));
        Assert.Equal("---", KeyState(KeyCode.A));
        Assert.False(InputApi.GetKey(KeyCode.B));
    }

    [Fact]
    public void PressesReportedBetweenTwoFramesAreSpreadOverFramesInOrder()
    {
        // Two full presses of one key before a frame: down, up, down, up on four frames.
        Feed.KeyDown(KeyCode.Space);
        Feed.KeyUp(KeyCode.Space);
        Feed.KeyPress(KeyCode.Space);
        Feed.KeyDown(KeyCode.Return);
        Assert.Equal("DH-", KeyState(KeyCode.Space));
        // Read without running another frame, so this is still the frame of the first Space press,
        // although Return was fed after all four Space events.
        Assert.True(InputApi.GetKeyDown(KeyCode.Return), "another key is not held back");
        Assert.Equal("--U", KeyState(KeyCode.Space));
        Assert.Equal("DH-", KeyState(KeyCode.Space));
        Assert.Equal("--U", KeyState(KeyCode.Space));
        Assert.Equal("---", KeyState(KeyCode.Space));
        Assert.True(InputApi.GetKey(KeyCode.Return));
    }

    [Fact]
    public void AnyKeyCoversKeysAndMouseButtons()
    {
        Feed.MouseButton(1, true);
        _headless.Frames(1);
        Assert.True(InputApi.AnyKeyDown);
        Assert.True(InputApi.AnyKey);
        _headless.Frames(1);
        // The press is reported for one frame only, while AnyKey stays true until the release.
        Assert.False(InputApi.AnyKeyDown);
        Assert.True(InputApi.AnyKey);
        Feed.MouseButton(1, false);
        _headless.Frames(1);
        Assert.False(InputApi.AnyKey);
    }

    [Fact]
    public void AClickKeepsItsPositionAndLaterMovesWaitForTheRelease()
    {
        var press = new Vector2(100, 200);
        var later = new Vector2(300, 50);
        Feed.MouseMove(press);
        Feed.MouseButton(0, true);
        Feed.MouseButton(0, false);
        Feed.MouseMove(later);
        Feed.Scroll(new Vector2(0, 1));

        // The first frame takes the move and the press and stops at the release, which cannot
        // share a frame with its own press. The later move and the scroll were fed after it, so
        // they wait too.
        _headless.Frames(1);
        Assert.Equal(press, InputApi.MousePosition);
        Assert.True(InputApi.GetMouseButtonDown(0));
        Assert.True(InputApi.GetMouseButton(0));
        Assert.False(InputApi.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, InputApi.MouseScrollDelta);

        _headless.Frames(1);
        Assert.Equal(later, InputApi.MousePosition);
        Assert.True(InputApi.GetMouseButtonUp(0));
        Assert.False(InputApi.GetMouseButton(0));
        Assert.Equal(new Vector2(0, 1), InputApi.MouseScrollDelta);

        _headless.Frames(1);
        Assert.False(InputApi.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, InputApi.MouseScrollDelta);
        Assert.Equal(later, InputApi.MousePosition);
        // Mouse input does not create touches.
        Assert.Equal(0, InputApi.TouchCount);
        Assert.False(InputApi.TouchSupported);
    }

    [Fact]
    public void ScrollAndTextAddUpWithinAFrameAndClearAfterIt()
    {
        Feed.Scroll(new Vector2(0, 1));
        Feed.Scroll(new Vector2(0.5f, -3));
        Feed.Text("ab");
        Feed.Text("\b");
        Feed.Text("c\n");
        _headless.Frames(1);
        // Scrolls are summed: 0 + 0.5 across and 1 - 3 = -2 down.
        Assert.Equal(new Vector2(0.5f, -2), InputApi.MouseScrollDelta);
        // The backspace is kept as a character in the string; it does not delete the "b" before
        // it.
        Assert.Equal("ab\bc\n", InputApi.InputString);
        _headless.Frames(1);
        Assert.Equal("", InputApi.InputString);
        Assert.Equal(Vector2.Zero, InputApi.MouseScrollDelta);
    }

    [Fact]
    public void MouseButtonsOutsideTheKnownOnesAreRefusedOrFalse()
    {
        // Feeding an unknown button throws, whereas asking about one below simply gives false.
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.MouseButton(5, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.MouseButton(-1, true));
        Assert.False(InputApi.GetMouseButton(9));
        Assert.False(InputApi.GetMouseButtonDown(-1));
    }

    [Fact]
    public void ATouchGoesThroughItsPhasesWithDeltasAndLeavesTheMouseAlone()
    {
        Feed.TouchBegin(7, new Vector2(10, 10));
        _headless.Frames(1);
        Touch t = Single();
        Assert.Equal((7, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero, 1), (t.FingerId, t.Phase, t.Position, t.DeltaPosition, t.TapCount));

        // Two moves in one frame merge into one: the last position counts, and the delta runs from
        // the previous frame, (20, 14) - (10, 10) = (10, 4).
        Feed.TouchMove(7, new Vector2(15, 10));
        Feed.TouchMove(7, new Vector2(20, 14));
        _headless.Frames(1);
        t = Single();
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 14), new Vector2(10, 4)), (t.Phase, t.Position, t.DeltaPosition));

        // With no event for the finger, the touch stays listed with a zero delta.
        _headless.Frames(1);
        t = Single();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (t.Phase, t.DeltaPosition));

        Feed.TouchEnd(7, new Vector2(22, 14));
        _headless.Frames(1);
        t = Single();
        // The end carries its own position, so the delta is 22 - 20 = 2 across.
        Assert.Equal((TouchPhase.Ended, new Vector2(22, 14), new Vector2(2, 0)), (t.Phase, t.Position, t.DeltaPosition));

        // An ended touch is listed for one frame and then disappears.
        _headless.Frames(1);
        Assert.Equal(0, InputApi.TouchCount);
        // Stays true after the touch has gone.
        Assert.True(InputApi.TouchSupported);
        Assert.Equal(Vector2.Zero, InputApi.MousePosition);
        Assert.False(InputApi.AnyKey);
    }

    [Fact]
    public void ATapWithinOneFrameBeginsThenEndsOnTheNextFrame()
    {
        Feed.TouchBegin(1, new Vector2(5, 5));
        Feed.TouchMove(1, new Vector2(8, 5));
        Feed.TouchEnd(1, new Vector2(9, 5));
        _headless.Frames(1);
        // The start position is kept although the finger had already moved on; the move and the
        // end wait for the next frame.
        Assert.Equal((TouchPhase.Began, new Vector2(5, 5)), (Single().Phase, Single().Position));
        _headless.Frames(1);
        // Measured from the position last reported, 9 - 5 = 4, so the move to 8 in between is not
        // seen on its own.
        Assert.Equal((TouchPhase.Ended, new Vector2(9, 5), new Vector2(4, 0)), (Single().Phase, Single().Position, Single().DeltaPosition));
        _headless.Frames(1);
        Assert.Equal(0, InputApi.TouchCount);
    }

    [Theory]
    [InlineData(3, 0f, 2)]     // quick second tap on the same spot
    [InlineData(3, 200f, 1)]   // quick but far away
    [InlineData(60, 0f, 1)]    // a second later
    public void TapCountGrowsForQuickNearbyTaps(int framesBetween, float offset, int expected)
    {
        Feed.TouchBegin(0, new Vector2(50, 50));
        Feed.TouchEnd(0, new Vector2(50, 50));
        // The first tap itself takes two frames, one to begin and one to end; framesBetween is the
        // pause after that.
        _headless.Frames(2 + framesBetween);
        Feed.TouchBegin(0, new Vector2(50 + offset, 50));
        _headless.Frames(1);
        Assert.Equal(expected, Single().TapCount);
    }

    [Fact]
    public void TouchesAreListedInTheOrderTheyBeganAndStrayEventsAreIgnored()
    {
        // A move or end for a finger that never began creates no touch, so only fingers 4 and 2
        // are counted below.
        Feed.TouchMove(9, new Vector2(1, 1)); // never began
        Feed.TouchEnd(8, new Vector2(1, 1));
        Feed.TouchBegin(4, new Vector2(1, 1));
        Feed.TouchBegin(2, new Vector2(2, 2));
        _headless.Frames(1);
        Assert.Equal(2, InputApi.TouchCount);
        Assert.Equal(4, InputApi.GetTouch(0).FingerId);
        Assert.Equal(2, InputApi.GetTouch(1).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputApi.GetTouch(2));

        // Ending and beginning in one frame would hide the end, so the new touch with the same id
        // is held back for a frame.
        Feed.TouchEnd(4, new Vector2(1, 1));
        Feed.TouchBegin(4, new Vector2(3, 3)); // the same id again, after its end
        _headless.Frames(1);
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).Phase);
        _headless.Frames(1);
        // Finger 2 now comes first: the order follows when each touch began, not its id, and the
        // new touch of finger 4 began later.
        Assert.Equal(new[] { (2, TouchPhase.Stationary), (4, TouchPhase.Began) },
            new[] { (InputApi.GetTouch(0).FingerId, InputApi.GetTouch(0).Phase), (InputApi.GetTouch(1).FingerId, InputApi.GetTouch(1).Phase) });
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        Feed.KeyDown(KeyCode.LeftShift);
        Feed.MouseButton(2, true);
        Feed.TouchBegin(3, new Vector2(4, 4));
        // Two frames get past the down and began phases, so everything is simply held when it is
        // released.
        _headless.Frames(2);
        Feed.ReleaseAll();
        _headless.Frames(1);
        Assert.True(InputApi.GetKeyUp(KeyCode.LeftShift));
        Assert.True(InputApi.GetMouseButtonUp(2));
        // The touch is reported as canceled rather than ended, so a reader can tell it from a
        // finger being lifted.
        Assert.Equal(TouchPhase.Canceled, Single().Phase);
        _headless.Frames(1);
        Assert.False(InputApi.AnyKey);
        Assert.Equal(0, InputApi.TouchCount);
    }

    [Fact]
    public void EachHostHasItsOwnInputState()
    {
        Feed.KeyDown(KeyCode.Z);
        _headless.Frames(1);
        Assert.True(InputApi.GetKey(KeyCode.Z));
        Feed.KeyDown(KeyCode.Y); // left unread in the first host
        // The new host becomes the one the static API serves, so neither the held Z nor the unread
        // Y may show up in it.
        using (var other = new HeadlessHost())
        {
            other.Frames(1);
            Assert.False(InputApi.GetKey(KeyCode.Z));
            Assert.False(InputApi.GetKey(KeyCode.Y));
        }
    }

    [Fact]
    public void WhatIsFedDuringAFrameIsSeenTheFrameAfter()
    {
        var probe = new Engine.Objects.SceneObject("probe").AddComponent<FeedingBehaviour>();
        _headless.Frames(1); // start + first update feeds the key
        // Input for this frame was taken over before Update ran, so the key fed there is not
        // visible yet.
        Assert.False(InputApi.GetKeyDown(KeyCode.Q));
        _headless.Frames(1);
        Assert.True(probe.SawDown);
    }

    /// <summary>
    /// Asserts that exactly one touch is listed before returning it, so a stray or missing touch
    /// fails here.
    /// </summary>
    private static Touch Single()
    {
        Assert.Equal(1, InputApi.TouchCount);
        return InputApi.GetTouch(0);
    }

    /// <summary>
    /// Feeds a key from its first Update and watches for it in the later ones.
    /// </summary>
    private sealed class FeedingBehaviour : Engine.Objects.Behaviour
    {
        private bool _fed;

        public bool SawDown { get; private set; }

        protected override void Update()
        {
            if (!_fed)
            {
                _fed = true;
                InputApi.Feed.KeyDown(KeyCode.Q);
                return;
            }
            // The down flag lasts a single frame, so it is latched for the test to read once the
            // frame is over.
            SawDown |= InputApi.GetKeyDown(KeyCode.Q);
        }
    }
}
