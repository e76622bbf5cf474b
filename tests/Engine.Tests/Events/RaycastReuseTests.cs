/*
 * Puts the pointer over a small image that covers a larger one, lets frames pass unchanged, then
 * applies one change and checks which object the pointer is over. The module's two counters,
 * RaycastsRun and RaycastsSkipped, tell a fresh raycast from a reused one. Each theory case builds
 * its own scene, so a change cannot leak into the next case.
 */
using System.Numerics;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.Events;

/// <summary>
/// The input module raycasts again only when the pointer moved or something it could hit changed; a table of
/// changes each must give a fresh raycast (and the right object under the pointer), a frame without one none.
/// </summary>
[Collection("Engine")]
public sealed class RaycastReuseTests
{
    public static TheoryData<string> Changes => new()
    {
        "move the image",
        "disable the image",
        "deactivate its object",
        "stop it being a raycast target",
        "a canvas group stops blocking",
        "cull it",
        "raise the other canvas",
        "move the pointer",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeThatCanMoveTheHitRaycastsAgainAndAFrameWithoutOneDoesNot(string change)
    {
        using var scene = new EventScene();
        Image back = scene.Box("back", 300, 300);
        Image front = scene.Box("front", 100, 100);
        CanvasGroup group = front.AddComponent<CanvasGroup>();
        var other = new Engine.Objects.SceneObject("Other", true);
        Canvas otherCanvas = other.AddComponent<Canvas>();
        other.AddComponent<GraphicRaycaster>();
        EventScene.Box(otherCanvas, "otherBox", 40, 40, 0, 0);
        // Sorted below the scene's own canvas, otherBox also lies under the pointer but loses to
        // front until a case raises its order to 10.
        otherCanvas.SortingOrder = -1;
        scene.Driver.MoveTo(EventScene.At(0, 0));
        var module = (StandaloneInputModule)scene.Events.InputModule;
        PointerEventData pointer = module.GetPointerEventData(PointerEventData.MouseLeftId);
        Assert.Equal("front", pointer.PointerEnter?.Name);

        int run = module.RaycastsRun;
        int skipped = module.RaycastsSkipped;
        scene.Frame(3);
        Assert.Equal(run, module.RaycastsRun);
        Assert.True(module.RaycastsSkipped >= skipped + 3, "frames with nothing changed reuse the last raycast");
        Assert.Equal("front", pointer.PointerEnter?.Name);

        // Only the matching arm runs, so exactly one change is applied. Moving front by 120 leaves
        // it covering 70 to 170, clear of the pointer at 0, while back still reaches from -150 to
        // 150.
        string expected = change switch
        {
            "move the image" => Do(() => front.RectTransform.AnchoredPosition = new Vector2(120, 0), "back"),
            "disable the image" => Do(() => front.Enabled = false, "back"),
            "deactivate its object" => Do(() => front.SceneObject.SetActive(false), "back"),
            "stop it being a raycast target" => Do(() => front.RaycastTarget = false, "back"),
            "a canvas group stops blocking" => Do(() => group.BlocksRaycasts = false, "back"),
            "cull it" => Do(() => front.Cull = true, "back"),
            "raise the other canvas" => Do(() => otherCanvas.SortingOrder = 10, "otherBox"),
            "move the pointer" => Do(() => scene.Driver.MoveTo(EventScene.At(130, 0)), "back"),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // Read after the change. MoveTo has already updated the pointer by the time it returns, as
        // the first assertion on PointerEnter relies on, so that case's raycast is already counted
        // here and is exempt below.
        run = module.RaycastsRun;
        scene.Frame();
        Assert.True(module.RaycastsRun > run || change == "move the pointer", $"{change}: no new raycast");
        Assert.Equal(expected, pointer.PointerEnter?.Name);
    }

    /// <summary>
    /// Returning the name lets each switch arm both make its change and yield the expected hit.
    /// </summary>
    private static string Do(Action change, string expected)
    {
        change();
        return expected;
    }
}
