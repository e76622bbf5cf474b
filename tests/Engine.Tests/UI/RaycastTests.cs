/*
 * Checks which UI graphics a screen point hits, in what order, and what removes a graphic from the
 * result. A test builds a small canvas tree through UiScene, passes a point and a list to
 * BaseRaycaster.RaycastAll, and compares the names it finds. No frame is run first, so the hits
 * come from the current state of the objects. Several tests then change one property and cast
 * again into the same list.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class RaycastTests
{
    /// <summary>
    /// Middle of the default 540 by 960 screen of UiScene (540 / 2, 960 / 2), where objects added
    /// without an offset are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private static string[] Names(List<RaycastResult> hits) => hits.Select(h => h.SceneObject.Name).ToArray();

    [Fact]
    public void HitsComeTopmostFirstAndSkipNonTargets()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image back = UiScene.Add<Image>(canvas, "back", new Vector2(200, 200));
        Image front = UiScene.Add<Image>(back, "front", new Vector2(50, 50));
        Image ghost = UiScene.Add<Image>(canvas, "ghost", new Vector2(200, 200));
        ghost.RaycastTarget = false;
        // 10 wide and moved 200 to the right, it spans 195 to 205 from the centre, so the point
        // misses it.
        UiScene.Add<Image>(canvas, "elsewhere", new Vector2(10, 10), new Vector2(200, 0));
        var hits = new List<RaycastResult>();

        BaseRaycaster.RaycastAll(Centre, hits);

        Assert.Equal(new[] { "front", "back" }, Names(hits));
        Assert.True(hits[0].Depth > hits[1].Depth);
        Assert.Same(front, hits[0].Graphic);
        Assert.Equal(Centre, hits[0].ScreenPosition);
    }

    [Fact]
    public void LaterDrawnCanvasesComeFirstAndBlockingGroupsHideTheirGraphics()
    {
        using var ui = new UiScene();
        Canvas high = ui.AddCanvas("High", sortingOrder: 10);
        UiScene.Add<Image>(high, "popup", new Vector2(100, 100));
        Canvas low = ui.AddCanvas("Low", sortingOrder: 0);
        UiScene.Add<Image>(low, "background", new Vector2(100, 100));
        var hits = new List<RaycastResult>();

        BaseRaycaster.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "popup", "background" }, Names(hits));
        Assert.Equal(10, hits[0].SortingOrder);

        high.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The list still holds two hits here, so expecting one also checks that RaycastAll
        // replaces old results.
        BaseRaycaster.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "background" }, Names(hits));
    }

    [Fact]
    public void GroupIgnoringParentsRestoresHitsBelowANonBlockingGroup()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        var panel = UiScene.AddObject(canvas, "panel", new Vector2(100, 100));
        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image inner = UiScene.Add<Image>(panel.Transform, "inner", new Vector2(50, 50));
        CanvasGroup own = inner.AddComponent<CanvasGroup>();
        var hits = new List<RaycastResult>();

        BaseRaycaster.RaycastAll(Centre, hits);
        Assert.Empty(hits);

        // The panel's group suppressed the hit, not this one, so leaving the parents out is enough
        // to restore it.
        own.IgnoreParentGroups = true;
        BaseRaycaster.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "inner" }, Names(hits));
    }

    [Fact]
    public void AlphaThresholdHitTestReadsTheSpriteTexel()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        // Left half transparent, right half opaque.
        var texture = new Texture("half", 4, 2);
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(x < 2 ? 0 : 255)));
            }
        }
        Image image = UiScene.Add<Image>(canvas, "img", new Vector2(100, 50));
        image.Sprite = new Sprite("half", texture, new Rect(0, 0, 4, 2));
        image.AlphaHitTestMinimumThreshold = 0.3f;
        var hits = new List<RaycastResult>();

        // The image is 100 wide, so 40 left of the centre is 10 from its left edge: 10 / 100 * 4 =
        // 0.4, texel column 0, alpha 0, below the threshold. 40 to the right gives 3.6, column 3,
        // alpha 255, a hit.
        BaseRaycaster.RaycastAll(Centre + new Vector2(-40, 0), hits);
        Assert.Empty(hits);
        BaseRaycaster.RaycastAll(Centre + new Vector2(40, 0), hits);
        Assert.Single(hits);

        // Without readable pixels the threshold cannot be applied: the transparent side now counts
        // as hit and a message is logged.
        texture.IsReadable = false;
        BaseRaycaster.RaycastAll(Centre + new Vector2(-40, 0), hits);
        Assert.Single(hits);
        Assert.True(ui.Host.Host.MemoryLog.Contains("readable"));
    }

    [Fact]
    public void InactiveAndCulledGraphicsAreNotHit()
    {
        using var ui = new UiScene();
        Canvas canvas = ui.AddCanvas();
        Image hidden = UiScene.Add<Image>(canvas, "hidden", new Vector2(100, 100));
        hidden.SceneObject.SetActive(false);
        Image culled = UiScene.Add<Image>(canvas, "culled", new Vector2(100, 100));
        // This object stays active, so culling alone has to exclude it.
        culled.Cull = true;
        var hits = new List<RaycastResult>();

        BaseRaycaster.RaycastAll(Centre, hits);

        Assert.Empty(hits);
    }
}
