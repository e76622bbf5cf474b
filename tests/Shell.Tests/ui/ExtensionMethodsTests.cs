/*
 * Checks extension methods that hide and show objects without deactivating them, by scale or by
 * depth, and one that resets a transform. Each test creates its own host and gets an object from
 * NewObject, which loads an empty scene first. The assertions cover both the transform values
 * written and the matching visibility query.
 */
using System.Numerics;
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class ExtensionMethodsTests
{
    private static SceneObject NewObject(ShellTestHost t)
    {
        t.Host.Scenes.Register("vis", _ => { });
        t.Host.Scenes.Load("vis");
        return new SceneObject("target");
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void SetVisibleActivatesAnInactiveObjectAndSetsItsScale(bool visible, float scale)
    {
        using var t = new ShellTestHost();
        SceneObject go = NewObject(t);
        // Starting inactive with a scale of 2 shows two rules: hiding activates the object too,
        // and showing sets a scale of 1 instead of keeping the earlier one.
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(2, 2, 2);

        go.SetVisible(visible);

        Assert.True(go.ActiveSelf);
        Assert.Equal(new Vector3(scale), go.Transform.LocalScale);
        Assert.Equal(visible, go.IsVisible());
    }

    [Fact]
    public void HiddenDepthIsTheOnlyDepthThatHidesAndIsNotRemembered()
    {
        using var t = new ShellTestHost();
        SceneObject go = NewObject(t);
        go.Transform.LocalPosition = new Vector3(3, 4, 25);

        go.SetVisibleZ(false);
        Assert.Equal(new Vector3(3, 4, -100000), go.Transform.LocalPosition);
        Assert.False(go.IsVisibleZ());

        // Half a unit from the hidden depth already counts as visible, so the query looks for that
        // depth itself and not for anything far behind.
        go.Transform.LocalPosition = new Vector3(3, 4, -99999.5f);
        Assert.True(go.IsVisibleZ());

        go.SetVisibleZ(false);
        go.SetVisibleZ(true);
        // X and Y are kept, but depth returns to 0 and not to the 25 set at the start.
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void AZeroScaleFromElsewhereCountsAsHiddenAndResetRestoresTheTransform()
    {
        using var t = new ShellTestHost();
        SceneObject parent = NewObject(t);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        // The X scale is tiny but not zero, so the query must allow a tolerance.
        child.Transform.LocalScale = new Vector3(0.0000001f, 0, 0);
        Assert.False(child.IsVisible());

        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        child.Transform.ResetTransformation();

        Assert.True(child.Transform.Position.Length() < 1e-4f);
        // The reset puts the world position at the origin: under a parent at 10, that is a local X
        // of -10.
        Assert.Equal(new Vector3(-10, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }
}
