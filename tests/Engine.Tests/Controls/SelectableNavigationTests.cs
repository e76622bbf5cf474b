/*
 * Checks how arrow keys move the selection between buttons laid out around a centre one. Each step
 * presses a key through the scene's driver and then compares the object that the scene's event
 * system reports as selected. The steps share one scene and one selection, so they must stay in
 * order, and centre.Select() brings the selection back after a key has moved it away.
 */
using Engine.Tests.Events;
using Engine.UI.Controls;
using Engine.UserInput;

namespace Engine.Tests.Controls;

[Collection("Engine")]
public sealed class SelectableNavigationTests
{
    [Fact]
    public void ArrowKeysMoveTheSelectionToTheNearestControlInThatDirection()
    {
        using var scene = new EventScene();
        Button centre = scene.Box("centre", 60, 30).AddComponent<Button>();
        Button right = scene.Box("right", 60, 30, 150).AddComponent<Button>();
        Button farRight = scene.Box("farRight", 60, 30, 300, 10).AddComponent<Button>();
        Button up = scene.Box("up", 60, 30, 20, 120).AddComponent<Button>();
        // The numbers after the size are offsets, so this is the only box on the left. Once it is
        // not interactable, the left arrow has no target.
        Button disabled = scene.Box("disabled", 60, 30, -100).AddComponent<Button>();
        disabled.Interactable = false;
        scene.Frame();

        centre.Select();
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Same(right.SceneObject, scene.Events.CurrentSelectedSceneObject);
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Same(farRight.SceneObject, scene.Events.CurrentSelectedSceneObject);
        scene.Driver.Key(KeyCode.RightArrow); // nothing further: the selection stays
        Assert.Same(farRight.SceneObject, scene.Events.CurrentSelectedSceneObject);

        centre.Select();
        scene.Driver.Key(KeyCode.UpArrow);
        Assert.Same(up.SceneObject, scene.Events.CurrentSelectedSceneObject);

        // Not interactable controls are skipped; a vertical-only control ignores left and right.
        centre.Select();
        scene.Driver.Key(KeyCode.LeftArrow);
        Assert.Same(centre.SceneObject, scene.Events.CurrentSelectedSceneObject);
        centre.Navigation = new Navigation { Mode = NavigationMode.Vertical };
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Same(centre.SceneObject, scene.Events.CurrentSelectedSceneObject);

        // Explicit mode follows the assigned target and not the distance: farRight at 300 is
        // chosen although right at 150 is nearer.
        centre.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = farRight };
        scene.Driver.Key(KeyCode.RightArrow);
        Assert.Same(farRight.SceneObject, scene.Events.CurrentSelectedSceneObject);
    }
}
