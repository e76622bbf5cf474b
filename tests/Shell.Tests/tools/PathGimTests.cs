/*
 * Drives PathGim frame by frame through the headless host and compares what the walker shows, its
 * "Move" value and its mirroring, with where it is on the path. Most tests start from Walk, which
 * builds a path of three points with a walker on it, and then advance time with Watch. Data has to
 * be given before the walker: SetAni starts the walk from what SetData stored and refuses if that
 * is missing or too short. The timings rest on 60 frames a second and on the fixed leg time of two
 * seconds, so changing either means working out the expected values again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using TestSupport.Animation;
using static PathGim;

namespace Shell.Tests.Tools;

/// <summary>The waypoint walk: its directions, mirrors and "Move" values per segment, the rests at the ends, pause and resume, and its gizmos.</summary>
[Collection("Shell")]
public sealed class PathGimTests : IDisposable
{
    private readonly ShellTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two segments of length 1, so the local X of the walker tells directly how far along the path
    /// it is.
    /// </summary>
    private static readonly Vector3[] ThreePoints = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) };

    /// <summary>
    /// Returns a walk already under way. The walker is a child of the path object, so switching off
    /// the path switches off the walker too.
    /// </summary>
    private static (PathGim Walk, SceneObject Walker) Walk(MoveType type, params AniType[] directions)
    {
        var holder = new SceneObject("Path");
        PathGim walk = holder.AddComponent<PathGim>();
        SceneObject walker = TestWalker.Create("Walker", holder.Transform);
        // A fixed seed makes the rest lengths the same on each run.
        walk.RestRandom = new Random(7);
        // Two seconds a leg: one second a segment.
        walk.SetData(false, ThreePoints, 2f, type, directions);
        walk.SetAni(walker.Transform);
        return (walk, walker);
    }

    private static (int Move, bool Flip) Shown(PathGim walk) => (walk.animator.GetInteger(MoveParameter), walk.spRender.FlipX);

    /// <summary>Runs <paramref name="seconds"/> of 0.1 s frames, noting each change of what is shown.</summary>
    private List<(int Move, bool Flip)> Watch(PathGim walk, float seconds, List<(int, bool)> seen = null)
    {
        seen ??= new List<(int, bool)>();
        // Sixty frames stand for one second, so 0.7 s is 42 frames. Rounding keeps a product just
        // below a whole number from losing a frame.
        for (int i = 0; i < MathF.Round(seconds * 60f); i++)
        {
            _host.Headless.Frames(1);
            (int, bool) now = Shown(walk);
            // Only a change from the last entry is noted, so a pair that returns later is listed
            // again. Passing an earlier list continues it.
            if (seen.Count == 0 || seen[^1] != now)
            {
                seen.Add(now);
            }
        }
        return seen;
    }

    [Fact]
    public void ThreeWaypointsWalkedBackAndForthChooseTheMirrorAndMoveOfEachSegment()
    {
        (PathGim walk, SceneObject walker) = Walk(MoveType.Back, AniType.RightUp, AniType.LeftUp);

        // Start: RightUp forward; waypoint 1: LeftUp forward; far end: LeftUp back; waypoint 1: RightUp back; start: RightUp forward.
        List<(int, bool)> seen = Watch(walk, 4.5f);
        // Walking a segment back turns "Move" from 1 to 0 and keeps the mirroring, so at the far
        // end (1, true) becomes (0, true). The round trip takes four segments of one second, and
        // the remaining 0.5 s is on the second way out, which is why the first pair appears again,
        // reverse is false and X is near 0.5.
        Assert.Equal(new[] { (1, false), (1, true), (0, true), (0, false), (1, false) }, seen);
        Assert.False(walk.reverse);
        Assert.Equal(0.5f, walker.Transform.LocalPosition.X, 1);

        // The animator plays what "Move" asks: walking up, the sprite on the child mirrored or not.
        Assert.Equal("walk_up", walk.animator.CurrentStateName);
        // The walk finds the sprite on the walker's child, not on the walker itself.
        Assert.Same(walker.Transform.GetChild(0).SceneObject, walk.spRender.SceneObject);
    }

    [Fact]
    public void WithWaitEachEndShowsTheIdleAnimationForThreeOrFourSecondsBeforeTheNextLeg()
    {
        (PathGim walk, SceneObject walker) = Walk(MoveType.Wait, AniType.RightUp, AniType.LeftUp, AniType.LeftDown);
        var rests = new List<float>();
        var restStarts = new List<int>();
        // A negative value means that the walker is moving; otherwise this is the time at which
        // the current rest was noticed.
        float stillSince = -1f;
        (int, bool) shownAtRest = default;
        Vector3 last = walker.Transform.LocalPosition;
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            _host.Headless.Frames(1);
            Vector3 now = walker.Transform.LocalPosition;
            // Exact comparison works because the position does not change at all during a rest.
            bool still = now == last;
            last = now;
            if (still && stillSince < 0f)
            {
                stillSince = Time.CurrentTime;
                // Overwritten at each rest, so after the loop it holds what the last rest to begin
                // showed.
                shownAtRest = Shown(walk);
                restStarts.Add(frame);
                if (rests.Count == 0)
                {
                    // The first rest is at the far end: LeftDown idle, not mirrored, "Move" 2.
                    Assert.Equal((2, false), shownAtRest);
                    Assert.Equal(2f, now.X, 3);
                }
            }
            else if (!still && stillSince >= 0f)
            {
                // Start and end of a rest are both noticed at the first frame that differs, so the
                // two delays cancel out and the difference is the true length.
                rests.Add(Time.CurrentTime - stillSince);
                stillSince = -1f;
                if (rests.Count == 1)
                {
                    // Walking back: LeftUp back, mirrored, "Move" 0.
                    Assert.Equal((0, true), Shown(walk));
                }
            }
        }
        // At the longest, two legs and two rests take 2 + 4 + 2 + 4 = 12 s, so 16 s always hold
        // two finished rests.
        Assert.True(rests.Count >= 2, $"two rests in 16 s: {string.Join(", ", rests)}");
        // A rest lasts either three or four seconds, nothing between. The tolerance of 0.05 s is
        // three frames.
        Assert.All(rests, r => Assert.True(MathF.Abs(r - 3f) < 0.05f || MathF.Abs(r - 4f) < 0.05f, $"a rest of {r} s"));
        // The rest at the start end shows RightUp idle walked back: not mirrored, "Move" 2.
        Assert.Equal((2, false), shownAtRest);
    }

    [Fact]
    public void PauseWithZeroStopsTheWalkUntilResumeAndAPositivePauseResumesByItself()
    {
        (PathGim walk, SceneObject walker) = Walk(MoveType.Back, AniType.RightUp, AniType.LeftUp);
        Watch(walk, 0.5f);
        // Without a time the pause has no end of its own; ten seconds are far longer than a whole
        // round trip, so a walk that went on would be noticed.
        walk.Pause();
        float x = walker.Transform.LocalPosition.X;
        Watch(walk, 10f);
        Assert.Equal(x, walker.Transform.LocalPosition.X);
        // Spoils both shown values on purpose, so the check after Resume proves that they are set
        // again and not merely left alone.
        walk.spRender.FlipX = true;
        walk.animator.SetInteger(MoveParameter, 3);

        // Resume shows the walking animation of the current segment again.
        walk.Resume();
        Assert.Equal((1, false), Shown(walk));
        Watch(walk, 0.2f);
        Assert.True(walker.Transform.LocalPosition.X > x);

        walk.Pause(1.5f);
        x = walker.Transform.LocalPosition.X;
        // The checks at 1.4 s and at 1.6 s lie on either side of the 1.5 s pause, so a resume that
        // comes too early fails as well as one that comes too late.
        Watch(walk, 1.4f);
        Assert.Equal(x, walker.Transform.LocalPosition.X);
        Watch(walk, 0.2f);
        Assert.True(walker.Transform.LocalPosition.X > x);

        // A second pause replaces the pending timed resume: only the last one counts.
        walk.Pause(5f);
        walk.Pause(0.5f);
        x = walker.Transform.LocalPosition.X;
        // After 0.7 s the second pause of 0.5 s is over and the first of 5 s is not, so movement
        // proves that the later call decides.
        Watch(walk, 0.7f);
        Assert.True(walker.Transform.LocalPosition.X != x);
    }

    [Fact]
    public void APauseWhileTheObjectIsInactiveDoesNothing()
    {
        (PathGim walk, SceneObject walker) = Walk(MoveType.Back, AniType.RightUp, AniType.LeftUp);
        Watch(walk, 0.3f);
        walk.SceneObject.SetActive(false);
        // The call is dropped, not kept for later: once the object is active again the walk goes
        // on without a Resume.
        walk.Pause();
        walk.SceneObject.SetActive(true);
        float x = walker.Transform.LocalPosition.X;
        Watch(walk, 0.3f);
        Assert.True(walker.Transform.LocalPosition.X > x);
    }

    /// <summary>
    /// Back needs one direction for each of the five segments. Wait needs one for each of the six
    /// waypoints, so the last segment's direction, LeftUp, is repeated for the rest at the far end.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Back, new[] { AniType.RightUp, AniType.RightDown, AniType.RightDown, AniType.LeftDown, AniType.LeftUp })]
    [InlineData(MoveType.Wait, new[] { AniType.RightUp, AniType.RightDown, AniType.RightDown, AniType.LeftDown, AniType.LeftUp, AniType.LeftUp })]
    public void AWalkAtASpeedTakesEachSegmentsDirectionFromItsSlopeAndItsTimeFromItsLength(MoveType type, AniType[] expected)
    {
        // Up-right; level (counts as down); straight down (counts as right); down-left; up-left: 5 + 4 + 4 + 5 + 5 units.
        Vector3[] points = { new(0, 0, 0), new(3, 4, 0), new(7, 4, 0), new(7, 0, 0), new(4, -4, 0), new(1, 0, 0) };
        PathGim walk = new SceneObject("Path").AddComponent<PathGim>();

        walk.SetWalk(points, 2f, type);

        Assert.Equal(expected, walk.aniTypeArry);
        // The time of a leg is its length divided by the speed: (5 + 4 + 4 + 5 + 5) / 2 = 23 / 2 =
        // 11.5 s.
        Assert.Equal(11.5f, walk.MoveTime, 4);
        // SetWalk keeps the caller's array and not a copy, so later changes to its elements reach
        // the walk.
        Assert.Same(points, walk.WayPoint);
        Assert.Equal(type, walk.moveType);
        Assert.False(walk.reverse);
    }

    [Fact]
    public void TooFewWaypointsOrDirectionsAreRefusedWithAClearError()
    {
        var walk = new SceneObject("Path").AddComponent<PathGim>();
        SceneObject walker = TestWalker.Create("Walker");
        Assert.Contains("call SetData first", Assert.Throws<InvalidOperationException>(() => walk.SetAni(walker.Transform)).Message);
        // SetData accepts two directions for three waypoints without complaint; the count is
        // checked only when SetAni starts the walk.
        walk.SetData(false, ThreePoints, 2f, MoveType.Wait, new[] { AniType.LeftDown, AniType.LeftUp });
        Assert.Contains("Wait needs 3", Assert.Throws<InvalidOperationException>(() => walk.SetAni(walker.Transform)).Message);
    }

    [Fact]
    public void TheGizmosMarkTheWaypointChildrenAndThePeoplePoints()
    {
        Engine.Services.Screen.SetSize(400, 400);
        var cameraObject = new SceneObject("cam") { Tag = CameraRegistry.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 10f;
        // Has to be on before the frame below runs, because the gizmos are collected while that
        // frame is drawn.
        Engine.Gizmos.Gizmos.Enabled = true;
        var path = new SceneObject("Path");
        path.AddComponent<PathGim>();
        foreach (Vector3 p in ThreePoints)
        {
            new SceneObject("p").Transform.SetParent(path.Transform, false);
            // The last child is the one just attached. The factor spreads the points to X 0, 4 and
            // 8.
            path.Transform.GetChild(path.Transform.ChildCount - 1).LocalPosition = p * 4f;
        }
        var people = new SceneObject("People");
        people.AddComponent<PeoplePoint>();
        new SceneObject("a").Transform.SetParent(people.Transform, false);
        new SceneObject("b").Transform.SetParent(people.Transform, false);
        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<PathGim>();
        // A path with a single waypoint draws nothing, neither line nor circle, as the total at
        // the end confirms.
        new SceneObject("only").Transform.SetParent(lonely.Transform, false);

        _host.Headless.Frames(1);
        DrawList list = _host.Host.Rendering.List;
        var colours = list.Commands.Where(c => c.Source == "gizmos")
            .SelectMany(c => list.Vertices.Skip(c.VertexStart).Take(c.VertexCount))
            .Select(v => v.Color).ToArray();
        // Each quad has four vertices, so the vertices of a colour are divided by four. The colour
        // is converted to Color32 first, to match the form compared with the vertices.
        int Quads(Color c) => colours.Count(v => v == (Color32)c) / 4;
        // Two red lines; a yellow circle at the first point, green ones at the other two; blue ones at the people points.
        Assert.Equal(2, Quads(Color.Red));
        // One circle is made of 40 quads, so the two green and the two blue ones give 80 each.
        Assert.Equal(40, Quads(Color.Yellow));
        Assert.Equal(80, Quads(Color.Green));
        Assert.Equal(80, Quads(Color.Blue));
        // 2 + 40 + 80 + 80 = 202, so no gizmo quad of any other colour was drawn.
        Assert.Equal(202, colours.Length / 4);
    }
}
