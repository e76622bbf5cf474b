/*
 * Checks a globe component that hides its child markers, brings a camera to a start position over
 * the first frames and then shows just the markers near the camera's direction. Each test builds a
 * Globe, which owns the test host, the scene objects and the component, and moves time on by
 * running frames. The visibility tests first run 70 frames so that the camera has arrived, then
 * place markers and run one more frame, because the component updates visibility during a frame.
 * Disposing the Globe disposes the host.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class ContryClickTests
{
    private sealed class Globe : IDisposable
    {
        public Globe(int markers)
        {
            Test = new ShellTestHost();
            Test.Host.Scenes.Register("globe", _ => { });
            Test.Host.Scenes.Load("globe");
            Centre = new SceneObject("Earth");
            Centre.Transform.LocalPosition = new Vector3(0, 2, 0);
            for (int i = 0; i < markers; i++)
            {
                var marker = new SceneObject("Level" + i);
                marker.Transform.SetParent(Centre.Transform, false);
            }
            Camera = new SceneObject("Camera");
            Camera.Transform.LocalPosition = new Vector3(0, 10, -30);
            // Added after the markers are parented: the first test finds levelList filled and the
            // children hidden before any frame has run, so the component takes the children it has
            // at this moment.
            Component = Centre.AddComponent<ContryClick>();
            Component.cam = Camera.Transform;
        }

        public ShellTestHost Test { get; }

        public SceneObject Centre { get; }

        public SceneObject Camera { get; }

        public ContryClick Component { get; }

        /// <summary>
        /// Puts a marker at the given angle from the camera's direction (which is -z from the centre), at
        /// some height. Within 90 degrees the marker goes on the line z = -4 (x = 4 tan a), where the angle of
        /// float coordinates comes out exact; further round it goes on a circle.
        /// </summary>
        public void Place(int index, double degrees, float height = 1.5f)
        {
            double r = degrees * Math.PI / 180.0;
            // The tangent grows without bound towards 90 degrees and the line z = -4 has no points
            // behind the centre, hence the circle of radius 5 from there on: 90 gives about (5,
            // height, 0) and 180 about (0, height, 5).
            Vector3 p = Math.Abs(degrees) < 90
                ? new Vector3((float)(4 * Math.Tan(r)), height, -4f)
                : new Vector3((float)(5 * Math.Sin(r)), height, (float)(-5 * Math.Cos(r)));
            Component.levelList[index].Transform.LocalPosition = p;
        }

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void CreationHidesAndListsTheChildrenAndTheFirstFramesBringTheCameraToItsStart()
    {
        using var globe = new Globe(markers: 3);

        Assert.Equal(new[] { "Level0", "Level1", "Level2" }, globe.Component.levelList.Select(m => m.Name));
        Assert.All(globe.Component.levelList, m => Assert.False(m.ActiveSelf));
        Assert.Equal(new Vector3(0, 4.04f, -8.67f), globe.Component.earthStartPos);

        // Thirty frames are half a second, so the camera must be strictly between -30 and -8.67;
        // the 35 further frames take it just past one second, when it must have arrived.
        globe.Test.Headless.Frames(30);
        Vector3 halfway = globe.Camera.Transform.LocalPosition;
        Assert.True(halfway.Z > -30 && halfway.Z < -8.67f, $"the camera is on its way at half a second, at {halfway}");
        globe.Test.Headless.Frames(35);
        Assert.True(globe.Camera.Transform.LocalPosition.Approximately(new Vector3(0, 4.04f, -8.67f)), $"camera at {globe.Camera.Transform.LocalPosition}");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(14.9, true)]
    [InlineData(-14.9, true)]
    [InlineData(15, false)]
    [InlineData(-15, false)]
    [InlineData(89, false)]
    [InlineData(90, false)]
    [InlineData(180, false)]
    public void MarkersShowOnlyWithinFifteenDegreesOfTheCameraDirection(double degrees, bool shown)
    {
        using var globe = new Globe(markers: 1);
        globe.Test.Headless.Frames(70);

        globe.Place(0, degrees);
        globe.Test.Headless.Frames(1);

        Assert.Equal(shown, globe.Component.levelList[0].ActiveSelf);
        // The rows at 15 and -15 expect a hidden marker, so the limit is exclusive. This check
        // proves that the computed angle is exactly 15 and not slightly above, which would hide
        // the marker for another reason. Y is cleared because the angle is taken in the horizontal
        // plane.
        if (Math.Abs(degrees) == 15)
        {
            Vector3 centre = globe.Centre.Transform.Position;
            Vector3 camera = globe.Camera.Transform.Position - centre;
            Vector3 marker = globe.Component.levelList[0].Transform.Position - centre;
            Assert.Equal(15f, ContryClick.AngleBetween(camera with { Y = 0 }, marker with { Y = 0 }));
        }
    }

    [Fact]
    public void TurningTheGlobeBringsMarkersIntoViewAndOutAgain()
    {
        using var globe = new Globe(markers: 2);
        globe.Test.Headless.Frames(70);
        globe.Place(0, 40);
        globe.Place(1, -5);
        globe.Test.Headless.Frames(1);
        Assert.Equal(new[] { false, true }, globe.Component.levelList.Select(m => m.ActiveSelf));

        // Turning the centre by 35 degrees about its vertical axis carries the first marker to 5 degrees and the second to -40.
        globe.Centre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathF.PI / 180f);
        globe.Test.Headless.Frames(1);

        Assert.Equal(new[] { true, false }, globe.Component.levelList.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void WithoutACameraItWarnsOnceAndLeavesTheMarkersHidden()
    {
        using var globe = new Globe(markers: 1);
        // Cleared before the first frame, so none of the five frames has a camera; a single
        // warning shows that it isn't repeated per frame.
        globe.Component.cam = null;
        globe.Test.Headless.Frames(5);

        Assert.False(globe.Component.levelList[0].ActiveSelf);
        Assert.Single(globe.Test.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("no camera"));
    }
}
