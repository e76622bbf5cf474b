/*
 * Checks the static Screen state: default size, cutouts, safe area, orientation and the
 * size-change event. xUnit builds a new instance for each test, so each one gets its own
 * EngineHost from the field and disposes it afterwards. The tests change Screen through its
 * setters and read its properties back.
 */
using Engine.Maths;
using Engine.Services;

namespace Engine.Tests.Services;

[Collection("Engine")]
public sealed class ScreenTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartsAsAPortraitPhoneWithoutCutouts()
    {
        Assert.Equal(540, Screen.Width);
        Assert.Equal(960, Screen.Height);
        Assert.Equal(96f, Screen.Dpi);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Empty(Screen.Cutouts);
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.SafeArea);
    }

    [Fact]
    public void SimulatedCutoutsSpanTheWidthAndShrinkTheSafeArea()
    {
        Screen.SetSize(1080, 2340);
        Screen.SetSimulatedCutouts(90, 40);

        // The top cutout starts at 2340 - 90 = 2250, so y grows upwards, and it is listed before
        // the bottom one.
        Assert.Equal(new[] { new Rect(0, 2250, 1080, 90), new Rect(0, 0, 1080, 40) }, Screen.Cutouts);
        Assert.Equal(new Rect(0, 40, 1080, 2210), Screen.SafeArea);

        Screen.SetSimulatedCutouts(90, 0);
        Assert.Equal(new[] { new Rect(0, 2250, 1080, 90) }, Screen.Cutouts);
        Assert.Equal(new Rect(0, 0, 1080, 2250), Screen.SafeArea);
    }

    [Fact]
    public void CutoutsFollowALaterResize()
    {
        int changes = 0;
        Screen.SizeChanged += () => changes++;
        Screen.SetSimulatedCutouts(80);
        Screen.SetSize(960, 540);
        Screen.SetSize(960, 540);

        // Three calls raise two events; the second resize repeats the size already set.
        Assert.Equal(2, changes);
        Assert.Equal(new[] { new Rect(0, 460, 960, 80) }, Screen.Cutouts);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void RejectsANonPositiveSize(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(width, height));
        // In the 0 x 960 case this shows that the bad width was refused before it was stored.
        Assert.Equal(540, Screen.Width);
    }
}
