/*
 * Checks that a map view survives being written to a template, read back and instantiated. The
 * test builds a view with content and two layers, makes the round trip, activates the clone and
 * compares its settings, references and recorded positions.
 */
using System.Numerics;
using Engine.Data;
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class MapScrollRectTemplateTests
{
    [Fact]
    public void AMapViewReadFromATemplateKeepsItsSettingsAndFindsItsAnchorAndLayers()
    {
        using var t = new ShellTestHost();
        // The anchor must be a child of the content, since the map looks it up by this name there.
        var content = Build.UI("Content").Child(Build.UI(MapScrollRect.AnchorsPointName));
        var vista = Build.UI("Vista").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(3, 400), new Vector2(10, 10));
        var close = Build.UI("CloseShot").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(4, -50), new Vector2(10, 10));
        ObjectBuilder view = Build.UI("Map").Children(content, vista, close).With<MapScrollRect>(m =>
        {
            m.Content = content.Object.RectTransform;
            m.Vista = vista.Object.RectTransform;
            m.CloseShot = close.Object.RectTransform;
            m.times = new[] { 0.4f, 0.8f };
            m.MaxScale = 3f;
        });

        SceneObject copy = TemplateReader.Read(TemplateWriter.Write(view));
        SceneObject live = EngineObject.Instantiate(copy);
        live.SetActive(true);
        MapScrollRect map = live.GetComponent<MapScrollRect>();

        Assert.True(map.Enabled);
        Assert.Equal(new[] { 0.4f, 0.8f }, map.times);
        Assert.Equal(3f, map.MaxScale);
        // Compared with the clone's own child, so a reference still pointing into the source or
        // the template would fail.
        Assert.Same(live.Transform.Find("Content/" + MapScrollRect.AnchorsPointName), map.anchorsPoint);
        Assert.Equal(new Vector2(3, 400), map.VistaPos);
        Assert.Equal(new Vector2(4, -50), map.CloseShotPos);
        // Two corner entries exist although no visual area was assigned.
        Assert.Equal(2, map.WorldPosVisualArea.Length);
    }
}
