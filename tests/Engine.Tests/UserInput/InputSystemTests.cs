/*
 * Checks how raw key, mouse, touch and text events become the per-frame state that game code
 * polls. A test queues events through Input.Feed, advances the headless host by one or more
 * frames, and reads the static Input members. Events take effect when a frame runs, and one that
 * would hide an earlier event of the same key, button or finger waits for a later frame. The
 * number of frames between feeding and reading is thus part of what each test checks. KeyState and
 * Single shorten the reading of keys and touches.
 */
using System.Numerics;
using Engine.Loop;
using Engine.UserInput;

namespace Engine.Tests.UserInput;

[Collection("Engine")]
public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// host and no input left over.
    /// </summary>
    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// Looked up on each use and not stored, because the static Input works on the state of the
    /// current host.
    /// </summary>
    private static InputFeed Feed => Input.Feed;

    /// <summary>
    /// Runs a frame before reading, so two calls in a row describe two different frames. The text
    /// has one place each for down, held and up: "DH-" is the frame of the press, "-H-" a later
    /// held frame, "--U" the release.
    /// </summary>
    private string KeyState(KeyCode key)
    {
        _headless.Frames(1);
        return $"{(Input.GetKeyDown(key) ? "D" : "-")}{(Input.GetKey(key) ? "H" : "-")}{(Input.GetKeyUp(key) ? "U" : "-")}";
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
        Assert.False(Input.GetKey(KeyCode.B));
    }

    [Fact]
    public void PressesReportedBetweenTwoFramesAreSpreadOverFramesInOrder()
    {
        // Two full presses of one key before a frame: down, up, down, up on four frames.
        Feed.KeyDown(KeyCode.Space);
        Feed.KeyUp(KeyCode.Space);
        // KeyPress stands for a down and an up, which makes the second pair of the four events.
        Feed.KeyPress(KeyCode.Space);
        Feed.KeyDown(KeyCode.Return);
        Assert.Equal("DH-", KeyState(KeyCode.Space));
        // Read without another frame: Return went down in the same frame as the first Space press,
        // although it was fed after all the Space events.
        Assert.True(Input.GetKeyDown(KeyCode.Return), "another key is not held back");
        Assert.Equal("--U", KeyState(KeyCode.Space));
        Assert.Equal("DH-", KeyState(KeyCode.Space));
        Assert.Equal("--U", KeyState(KeyCode.Space));
        Assert.Equal("---", KeyState(KeyCode.Space));
        // Return was not released, so it is still held five frames after its press.
        Assert.True(Input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void AnyKeyCoversKeysAndMouseButtons()
    {
        Feed.MouseButton(1, true);
        _headless.Frames(1);
        Assert.True(Input.AnyKeyDown);
        Assert.True(Input.AnyKey);
        // The button stays held with no new event, so the down flag drops while AnyKey stays true.
        _headless.Frames(1);
        Assert.False(Input.AnyKeyDown);
        Assert.True(Input.AnyKey);
        Feed.MouseButton(1, false);
        _headless.Frames(1);
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void AClickKeepsItsPositionAndLaterMovesWaitForTheRelease()
    {
        var press = new Vector2(100, 200);
        var later = new Vector2(300, 50);
        Feed.MouseMove(press);
        Feed.MouseButton(0, true);
        // The release cannot share a frame with its press, so it waits, and the move and scroll
        // queued behind it wait too. Otherwise the click would be seen at the later position.
        Feed.MouseButton(0, false);
        Feed.MouseMove(later);
        Feed.Scroll(new Vector2(0, 1));

        _headless.Frames(1);
        Assert.Equal(press, Input.MousePosition);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);

        // The second frame takes the release together with the move and the scroll that followed
        // it.
        _headless.Frames(1);
        Assert.Equal(later, Input.MousePosition);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(0, 1), Input.MouseScrollDelta);

        // Scroll and the up flag last one frame, whereas the position stays.
        _headless.Frames(1);
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal(later, Input.MousePosition);
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.TouchSupported);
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
        // The deltas are summed: (0, 1) + (0.5, -3) = (0.5, -2).
        Assert.Equal(new Vector2(0.5f, -2), Input.MouseScrollDelta);
        // The backspace is kept as a character in the string and erases nothing; the reader has to
        // handle it.
        Assert.Equal("ab\bc\n", Input.InputString);
        _headless.Frames(1);
        Assert.Equal("", Input.InputString);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void MouseButtonsOutsideTheKnownOnesAreRefusedOrFalse()
    {
        // Feeding an unknown button throws, while asking about one simply answers false.
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.MouseButton(5, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Feed.MouseButton(-1, true));
        Assert.False(Input.GetMouseButton(9));
        Assert.False(Input.GetMouseButtonDown(-1));
    }

    [Fact]
    public void ATouchGoesThroughItsPhasesWithDeltasAndLeavesTheMouseAlone()
    {
        Feed.TouchBegin(7, new Vector2(10, 10));
        _headless.Frames(1);
        Touch t = Single();
        Assert.Equal((7, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero, 1), (t.FingerId, t.Phase, t.Position, t.DeltaPosition, t.TapCount));

        Feed.TouchMove(7, new Vector2(15, 10));
        // Two moves in one frame merge: the last position counts, and the delta is taken from the
        // previous frame, (20, 14) - (10, 10) = (10, 4).
        Feed.TouchMove(7, new Vector2(20, 14));
        _headless.Frames(1);
        t = Single();
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 14), new Vector2(10, 4)), (t.Phase, t.Position, t.DeltaPosition));

        // With no event for the finger the touch remains listed, as stationary with a zero delta.
        _headless.Frames(1);
        t = Single();
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (t.Phase, t.DeltaPosition));

        // The end carries a position of its own, so the last frame still reports a movement of (2,
        // 0).
        Feed.TouchEnd(7, new Vector2(22, 14));
        _headless.Frames(1);
        t = Single();
        Assert.Equal((TouchPhase.Ended, new Vector2(22, 14), new Vector2(2, 0)), (t.Phase, t.Position, t.DeltaPosition));

        _headless.Frames(1);
        Assert.Equal(0, Input.TouchCount);
        // Stays true after the touch has gone. The checks below show that a touch does not act as
        // mouse movement or a button.
        Assert.True(Input.TouchSupported);
        Assert.Equal(Vector2.Zero, Input.MousePosition);
        Assert.False(Input.AnyKey);
    }

    [Fact]
    public void ATapWithinOneFrameBeginsThenEndsOnTheNextFrame()
    {
        Feed.TouchBegin(1, new Vector2(5, 5));
        Feed.TouchMove(1, new Vector2(8, 5));
        // The beginning is reported alone at its own position. Move and end follow in the next
        // frame with one delta for both, (9, 5) - (5, 5) = (4, 0).
        Feed.TouchEnd(1, new Vector2(9, 5));
        _headless.Frames(1);
        Assert.Equal((TouchPhase.Began, new Vector2(5, 5)), (Single().Phase, Single().Position));
        _headless.Frames(1);
        Assert.Equal((TouchPhase.Ended, new Vector2(9, 5), new Vector2(4, 0)), (Single().Phase, Single().Position, Single().DeltaPosition));
        _headless.Frames(1);
        Assert.Equal(0, Input.TouchCount);
    }

    [Theory]
    [InlineData(3, 0f, 2)]     // quick second tap on the same spot
    [InlineData(3, 200f, 1)]   // quick but far away
    [InlineData(60, 0f, 1)]    // a second later
    public void TapCountGrowsForQuickNearbyTaps(int framesBetween, float offset, int expected)
    {
        Feed.TouchBegin(0, new Vector2(50, 50));
        Feed.TouchEnd(0, new Vector2(50, 50));
        // Two frames let the first tap begin and end; the rest is the pause before the second.
        // With 3 between, five frames run before the new touch is fed.
        _headless.Frames(2 + framesBetween);
        Feed.TouchBegin(0, new Vector2(50 + offset, 50));
        _headless.Frames(1);
        Assert.Equal(expected, Single().TapCount);
    }

    [Fact]
    public void TouchesAreListedInTheOrderTheyBeganAndStrayEventsAreIgnored()
    {
        // Moves and ends for a finger that has not begun add no touch, so the count below is 2 and
        // not 4.
        Feed.TouchMove(9, new Vector2(1, 1)); // never began
        Feed.TouchEnd(8, new Vector2(1, 1));
        Feed.TouchBegin(4, new Vector2(1, 1));
        Feed.TouchBegin(2, new Vector2(2, 2));
        _headless.Frames(1);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(4, Input.GetTouch(0).FingerId);
        Assert.Equal(2, Input.GetTouch(1).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(2));

        Feed.TouchEnd(4, new Vector2(1, 1));
        // The new touch waits until the ended one has been seen for a frame. It then ranks behind
        // finger 2, because order follows the beginning and not the id.
        Feed.TouchBegin(4, new Vector2(3, 3)); // the same id again, after its end
        _headless.Frames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        _headless.Frames(1);
        Assert.Equal(new[] { (2, TouchPhase.Stationary), (4, TouchPhase.Began) },
            new[] { (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase) });
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        Feed.KeyDown(KeyCode.LeftShift);
        Feed.MouseButton(2, true);
        Feed.TouchBegin(3, new Vector2(4, 4));
        // The first frame takes the presses and the second leaves them plainly held, so the
        // release below is not delayed by a press of the same frame.
        _headless.Frames(2);
        Feed.ReleaseAll();
        _headless.Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.True(Input.GetMouseButtonUp(2));
        // A forced release reports the touch as cancelled, not ended, and it is still listed for
        // that one frame.
        Assert.Equal(TouchPhase.Canceled, Single().Phase);
        _headless.Frames(1);
        Assert.False(Input.AnyKey);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void EachHostHasItsOwnInputState()
    {
        Feed.KeyDown(KeyCode.Z);
        _headless.Frames(1);
        Assert.True(Input.GetKey(KeyCode.Z));
        // No frame follows in this host, so the event is still queued when the next host takes
        // over and must not turn up there.
        Feed.KeyDown(KeyCode.Y); // left unread in the first host
        using (var other = new HeadlessHost())
        {
            other.Frames(1);
            Assert.False(Input.GetKey(KeyCode.Z));
            Assert.False(Input.GetKey(KeyCode.Y));
        }
    }

    [Fact]
    public void WhatIsFedDuringAFrameIsSeenTheFrameAfter()
    {
        var probe = new Engine.Objects.SceneObject("probe").AddComponent<FeedingBehaviour>();
        _headless.Frames(1); // start + first update feeds the key
        // The key was fed in Update, after this frame's input had been taken, so it is not down
        // yet.
        Assert.False(Input.GetKeyDown(KeyCode.Q));
        _headless.Frames(1);
        Assert.True(probe.SawDown);
    }

    /// <summary>
    /// Also asserts that exactly one touch is listed, so a stray or missing touch fails here. Call
    /// it again after each frame to get the new state.
    /// </summary>
    private static Touch Single()
    {
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    private sealed class FeedingBehaviour : Engine.Objects.Behaviour
    {
        private bool _fed;

        public bool SawDown { get; private set; }

        protected override void Update()
        {
            if (!_fed)
            {
                _fed = true;
                Input.Feed.KeyDown(KeyCode.Q);
                // Skips the check in the feeding frame, so SawDown can only come from a later one.
                return;
            }
            // Once true it stays true, although the down flag itself lasts one frame.
            SawDown |= Input.GetKeyDown(KeyCode.Q);
        }
    }
}
