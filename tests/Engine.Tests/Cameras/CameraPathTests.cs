/*
 * Tests measuring and evaluating a CameraPath, and DollyCart objects riding on it. A place on a
 * path can be given in path units, where whole numbers are waypoints, as a distance, or as a share
 * from 0 to 1, and the tests convert between these and compare positions. A cart advances by speed
 * and game time when frames run, or is put in place at once by Place. Most expected numbers follow
 * from straight segments whose lengths can be added by hand.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Maths;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Cameras;

/// <summary>Paths: length, waypoint distances, the units, the ends; dolly carts moving along them.</summary>
[Collection("Engine")]
public sealed class CameraPathTests
{
    /// <summary>
    /// The path object stays at the origin, so waypoints and world positions agree until a test
    /// moves it.
    /// </summary>
    private static CameraPath Path(bool smooth, bool looped, params Vector3[] waypoints)
    {
        CameraPath path = new SceneObject("path").AddComponent<CameraPath>();
        path.Smooth = smooth;
        path.Looped = looped;
        path.Waypoints = waypoints;
        return path;
    }

    [Fact]
    public void AStraightPathMeasuresItsSegmentsAndEachWaypointsDistance()
    {
        using var run = new HeadlessHost();
        // The segments are 5 (a 3-4-5 triangle), 6 and 2 long, so the waypoints lie at 0, 5, 11
        // and 13.
        CameraPath path = Path(false, false, new(0, 0, 0), new(3, 4, 0), new(3, 10, 0), new(3, 10, 2));
        Assert.Equal(13f, path.PathLength, 4);
        Assert.Equal(new[] { 0f, 5f, 11f, 13f }, Enumerable.Range(0, 4).Select(i => MathF.Round(path.WaypointDistance(i), 4)));
        // An open path of four waypoints has three segments, so path units run from 0 to 3.
        Assert.Equal(3f, path.MaxPos);
        // Valid indexes end at 3; one more is refused instead of being clamped like a position.
        Assert.Throws<ArgumentOutOfRangeException>(() => path.WaypointDistance(4));

        // Units: distance 8 is half way along the second segment, path units 1.5, normalised 8/13.
        Assert.Equal(1.5f, path.ToNativePathUnits(8f, PathUnits.Distance), 4);
        Assert.Equal(8f, path.FromPathNativeUnits(1.5f, PathUnits.Distance), 4);
        Assert.Equal(8f / 13f, path.FromPathNativeUnits(1.5f, PathUnits.Normalized), 4);
        // Distance 8 is 3 past the second waypoint, so Y is 4 + 3 = 7.
        Assert.True(path.EvaluatePositionAtUnit(8f, PathUnits.Distance).Approximately(new Vector3(3, 7, 0)));
        Assert.True(path.EvaluateTangentAtUnit(8f, PathUnits.Distance).Approximately(Vector3.UnitY));

        // Moving the path object moves the points but not the distances.
        path.Transform.Position = new Vector3(100, 0, 0);
        // Half of 13 is 6.5, which is 1.5 into the second segment: Y = 4 + 1.5 = 5.5, and X = 3 +
        // 100.
        Assert.True(path.EvaluatePositionAtUnit(0.5f, PathUnits.Normalized).Approximately(new Vector3(103, 5.5f, 0)));
    }

    /// <summary>
    /// The open path is held between 0 and 13. The loop is 23.4403 long, so 30 becomes 6.5597 and
    /// -4 becomes 19.4403.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 13f)]
    [InlineData(false, -4f, 0f)]
    [InlineData(true, 30f, 30f - 23.4403f)]
    [InlineData(true, -4f, 23.4403f - 4f)]
    public void APositionBeyondTheEndStopsAtTheEndOfAnOpenPathAndWrapsOnALoop(bool looped, float position, float expected)
    {
        using var run = new HeadlessHost();
        // Open: 3 + 10 = 13 long; looped, the way back adds sqrt(3*3 + 10*10) = 10.4403.
        CameraPath path = Path(false, looped, new(0, 0, 0), new(3, 0, 0), new(3, 10, 0));
        Assert.Equal(expected, path.StandardizeUnit(position, PathUnits.Distance), 3);
        // Evaluating with the raw position must give the same point, so callers need not bring it
        // into range first.
        Assert.True(path.EvaluatePositionAtUnit(position, PathUnits.Distance)
            .Approximately(path.EvaluatePositionAtUnit(expected, PathUnits.Distance)));
    }

    [Fact]
    public void ASmoothPathPassesThroughItsWaypoints()
    {
        using var run = new HeadlessHost();
        // A zigzag, so that the smooth curve must bend away from the straight lines.
        CameraPath path = Path(true, false, new(0, 0, 0), new(10, 5, 0), new(20, 0, 0), new(30, 5, 0));
        for (int i = 0; i < 4; i++)
        {
            Vector3 at = path.EvaluatePositionAtUnit(i, PathUnits.PathUnits);
            Assert.True(at.Approximately(path.Waypoints[i], 1e-3f), $"waypoint {i}: {at}");
            // Two ways to the same distance, by waypoint index and by converting path units, have
            // to agree on a curve as well.
            Assert.Equal(path.WaypointDistance(i), path.FromPathNativeUnits(i, PathUnits.Distance), 3);
        }
        // The curve is longer than the straight lines between the waypoints.
        Assert.True(path.PathLength > 3f * MathF.Sqrt(125f));
        Assert.True(path.WaypointDistance(1) < path.WaypointDistance(2));
    }

    [Fact]
    public void ACartMovesBySpeedTimesGameTimeAndStaysAtTheEnd()
    {
        using var run = new HeadlessHost(new EngineHostOptions { FixedStep = 0.1f });
        CameraPath path = Path(false, false, new(0, 0, 0), new(10, 0, 0));
        DollyCart cart = new SceneObject("cart").AddComponent<DollyCart>();
        cart.Path = path;
        // With no orientation the cart only moves; the last assertion checks that its rotation was
        // never touched.
        cart.Orientation = CartOrientation.None;
        cart.Speed = 4f;

        run.Frames(10);
        // Ten frames of 0.1 s at speed 4 make 4 units.
        Assert.Equal(4f, cart.Position, 3);
        Assert.True(cart.Transform.Position.Approximately(new Vector3(4, 0, 0)));

        Loop.Time.TimeScale = 0.5f;
        run.Frames(10);
        // At half time scale the same ten frames add only 2, from 4 to 6.
        Assert.Equal(6f, cart.Position, 3);

        Loop.Time.TimeScale = 1f;
        // Three seconds at speed 4 would add 12 and reach 18, but the path ends at 10. The
        // position is held exactly there, so it is compared without tolerance.
        run.Frames(30);
        Assert.Equal(10f, cart.Position);
        Assert.True(cart.Transform.Position.Approximately(new Vector3(10, 0, 0)));
        Assert.Equal(Quaternion.Identity, cart.Transform.Rotation);
    }

    [Fact]
    public void ACartTurnsWithThePathAlongItsForwardAxisOrInThePlane()
    {
        using var run = new HeadlessHost();
        CameraPath path = Path(false, false, new(0, 0, 0), new(0, 10, 0));
        DollyCart cart = new SceneObject("cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.Position = 5f;
        // Puts the cart on the path at once, so no frame is needed in this test.
        cart.Place();
        Assert.True(cart.Transform.Forward.Approximately(Vector3.UnitY));

        cart.Orientation = CartOrientation.Planar;
        cart.Place();
        // In the plane the right axis follows the path while forward keeps pointing along Z, so
        // the cart turns without leaving the XY plane.
        Assert.True(cart.Transform.Right.Approximately(Vector3.UnitY));
        Assert.True(cart.Transform.Forward.Approximately(Vector3.UnitZ));
    }
}
