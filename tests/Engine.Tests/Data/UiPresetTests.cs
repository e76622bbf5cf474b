/*
 * Tests the ready-made UI pieces of Build against what a user would see: colours from hex text, a
 * scaled screen canvas, labels and buttons, and a scrolling list. The layout tests create a host,
 * set the screen size, instantiate the built tree and run a frame before they measure screen
 * rectangles. The button test reads components straight from the built object and needs no host.
 */
using System.Numerics;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Services;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Engine.Tests.Data;

/// <summary>The screen presets of the template builder, a list filled from its entry templates, and colours written as hex.</summary>
[Collection("Engine")]
public sealed class UiPresetTests
{
    /// <summary>
    /// The leading # is optional, and six digits give an opaque colour, with alpha 0xFF.
    /// </summary>
    [Theory]
    [InlineData("#1B2029", 0x1B, 0x20, 0x29, 0xFF)]
    [InlineData("4C8DFF", 0x4C, 0x8D, 0xFF, 0xFF)]
    [InlineData("#FFB54780", 0xFF, 0xB5, 0x47, 0x80)]
    public void HexTextGivesTheColour(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal((Color)new Color32(r, g, b, a), Color.FromHex(hex));

    /// <summary>
    /// Null, empty text, a wrong length and non-hex digits all end in the same FormatException, so
    /// callers have one error to handle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void BadHexTextIsAFormatErrorNamingIt(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains("RRGGBB", error.Message);
    }

    [Fact]
    public void TheScreenCanvasScalesFromTheReferenceResolutionAndCatchesThePointer()
    {
        using var host = new Loop.HeadlessHost();
        // Half the 1080 x 1920 reference on both axes, so the scale is 0.5 whichever way width and
        // height are weighted.
        Screen.SetSize(540, 960);
        SceneObject canvas = EngineObject.Instantiate((SceneObject)Build.ScreenCanvas("Screen", sortingOrder: 7, matchWidthOrHeight: 0.5f)
            .Child(Build.Panel("Panel", Color.FromHex("161A22")).TopLeft(100, 200, 300, 400)));
        host.Frames(1);

        Assert.Equal((Build.UiLayer, 7, RenderMode.ScreenSpaceOverlay), (canvas.Layer, canvas.GetComponent<Canvas>().SortingOrder, canvas.GetComponent<Canvas>().RenderMode));
        Assert.Equal(0.5f, canvas.GetComponent<CanvasScaler>().ComputeScaleFactor(new Vector2Int(540, 960)), 3);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        // 100 x 200 units from the top-left of 1080 x 1920 is (50, 960 - 100) on a 540 x 960 screen.
        Rect panel = Screenshots.ScreenRect(canvas.Transform.Find("Panel").SceneObject);
        // Screen y grows upwards, so the bottom edge is 960 - 100 - 200 = 660. The size 300 x 400
        // halves to 150 x 200.
        Assert.Equal(new Rect(50, 960 - 100 - 200, 150, 200), panel);
        Assert.True(canvas.Transform.Find("Panel").SceneObject.GetComponent<Image>().RaycastTarget);
    }

    [Fact]
    public void LabelsAndButtonsCarryWhatTheirPresetSays()
    {
        var sprite = new Assets.Sprite("pill", new Assets.Texture("t", 8, 8), new Rect(0, 0, 8, 8), border: new Vector4(3));
        SceneObject button = Build.SlicedButton("Ok", sprite, "OK", 40, Color.Black, tint: Color.FromHex("FFD66B"));
        Image face = button.GetComponent<Image>();
        Text label = button.Transform.Find("Label").SceneObject.GetComponent<Text>();

        Assert.Same(face, button.GetComponent<Button>().TargetGraphic);
        Assert.Equal((ImageType.Sliced, Color.FromHex("FFD66B")), (face.Type, face.Color));
        // The label must not be a raycast target, or it would lie over the face and take the
        // pointer hits.
        Assert.Equal(("OK", 40, FontStyle.Bold, TextAnchor.MiddleCenter, false), (label.Value, label.FontSize, label.FontStyle, label.Alignment, label.RaycastTarget));
        Assert.Equal((Vector2.Zero, Vector2.One), (label.RectTransform.AnchorMin, label.RectTransform.AnchorMax));
        // Set configures a component that is already there; a label has no Image, so it throws
        // instead of adding one.
        Assert.Throws<InvalidOperationException>(() => Build.Label("L", "x", 10, Color.White).Set<Image>(_ => { }));
    }

    [Fact]
    public void AListMakesEntriesOfItsTemplatesAndStacksThemFromTheTop()
    {
        using var host = new Loop.HeadlessHost();
        Screen.SetSize(1080, 1920);
        // The two entries passed to Build.List are templates that ListEntries.Add later looks up
        // by name. Both have width 0, which the list has to replace with its own.
        SceneObject canvas = EngineObject.Instantiate((SceneObject)Build.ScreenCanvas("Screen")
            .Child(Build.List("Scores", 10, null,
                    Build.Panel("Row", Color.White).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 80))
                        .Child(Build.Label("Name", "", 30, Color.Black).Stretch()),
                    Build.Label("Heading", "", 40, Color.White).Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 50)))
                .TopLeft(0, 0, 600, 1000)));
        SceneObject list = canvas.Transform.Find("Scores").SceneObject;

        SceneObject heading = ListEntries.Add(list, "Heading");
        var rows = new[] { "ada", "bo", "cy" }.Select(n =>
        {
            // The third argument names the new entry. Heading was added without one and keeps its
            // template's name.
            SceneObject row = ListEntries.Add(list, "Row", "Row " + n);
            row.Transform.Find("Name").SceneObject.GetComponent<Text>().Value = n;
            return row;
        }).ToArray();
        host.Frames(1);

        Transform content = ListEntries.Content(list);
        // The templates stay as the first children of the content, inactive, and new entries
        // follow in the order they were added.
        Assert.Equal(new[] { "Row", "Heading", "Heading", "Row ada", "Row bo", "Row cy" }, content.Children.Select(c => c.Name));
        Assert.False(content.Find("Row").SceneObject.ActiveSelf);
        float[] tops = new[] { heading }.Concat(rows).Select(r => Screenshots.ScreenRect(r).YMax).ToArray();
        // Each top is the one before minus that entry's height and the spacing of 10: 1920 - 50 -
        // 10 = 1860, then 80 + 10 less each time, giving 1770 and 1680.
        Assert.Equal(new[] { 1920f, 1920 - 60, 1920 - 150, 1920 - 240 }, tops);
        Assert.All(rows, r => Assert.Equal(600, Screenshots.ScreenRect(r).Width));
        // 50 + 240 + 30 = 320. The inactive templates add neither height nor spacing.
        Assert.Equal(50 + 3 * 80 + 3 * 10, content.GetComponent<RectTransform>().Rect.Height);
        Assert.Same(content, list.GetComponent<ScrollRect>().Content.Transform);

        // Clear removes the added entries but must keep the templates, or the list could not be
        // filled again.
        ListEntries.Clear(list);
        host.Frames(1);
        Assert.Equal(new[] { "Row", "Heading" }, content.Children.Select(c => c.Name));
        Assert.Throws<InvalidOperationException>(() => ListEntries.Add(list, "Footer"));
    }
}
