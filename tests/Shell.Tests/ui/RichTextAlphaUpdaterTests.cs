/*
 * Checks that RichTextAlphaUpdater writes a Text's own alpha into the eight-digit colour tags of
 * its string. The helper adds a label to the rig's canvas, and the tests change its value, colour
 * or the updater's enabled state and read the string back. Rewriting happens as part of those
 * changes, so most checks need no frame in between.
 */
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class RichTextAlphaUpdaterTests
{
    private static Text AddText(PointerRig rig, string value = "")
    {
        // The font service is set on the host before the Text is added, with an empty list of
        // fonts.
        rig.Test.Host.SetService(new FontLibrary(Array.Empty<string>()));
        var go = new SceneObject("Label", isRect: true);
        go.Transform.SetParent(rig.Canvas.Transform, false);
        go.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 80);
        Text text = go.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Alpha is scaled to 255, cut down to a whole number and written as two lowercase digits: 0.5
    /// gives 127.5, so 7f, and 0.02 gives 5.1, so 05. Tag names match in either case. Six-digit,
    /// named and non-hex colours stay untouched, as they have no valid alpha digits to replace.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF000080>hp</color>", 0.5f, "<color=#FF00007f>hp</color>")]
    [InlineData("<color=#FF000080>hp</color>", 0f, "<color=#FF000000>hp</color>")]
    [InlineData("<color=#FF000080>hp</color>", 1f, "<color=#FF0000ff>hp</color>")]
    [InlineData("<color=#ff000080>hp</color>", 0.02f, "<color=#ff000005>hp</color>")]
    [InlineData("<color=#FF0000>six digits</color>", 0.5f, "<color=#FF0000>six digits</color>")]
    [InlineData("<color=red>named</color> <b>bold</b>", 0.5f, "<color=red>named</color> <b>bold</b>")]
    [InlineData("a<COLOR=#AABBCCDD>b</color>c<color=#11223344>d</color>", 0.25f, "a<COLOR=#AABBCC3f>b</color>c<color=#1122333f>d</color>")]
    [InlineData("<color=#FF00FF80><color=#zz000080>x</color>", 0.5f, "<color=#FF00FF7f><color=#zz000080>x</color>")]
    public void ColourTagsTakeTheAlphaDigitsOfTheTextColour(string source, float alpha, string expected)
    {
        using var rig = new PointerRig();
        Text text = AddText(rig);
        text.Color = new Color(1, 1, 1, alpha);
        text.AddComponent<RichTextAlphaUpdater>();

        text.Value = source;

        Assert.Equal(expected, text.Value);
        // Further frames must leave the result alone, so applying the same alpha again is
        // harmless.
        rig.Frames(2);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void AFadeRewritesTheDigitsAgainEachTimeAndOnlyWhileEnabled()
    {
        using var rig = new PointerRig();
        Text text = AddText(rig, "<color=#00FF00FF>ok</color>");
        text.Color = new Color(1, 1, 1, 0.5f);
        rig.Frames(1);
        RichTextAlphaUpdater updater = text.AddComponent<RichTextAlphaUpdater>();
        Assert.Same(text, updater.Txt);
        // Enabling applies the alpha the text already has.
        Assert.Equal("<color=#00FF007f>ok</color>", text.Value);
        text.Color = new Color(1, 1, 1, 0.2f);
        Assert.Equal("<color=#00FF0033>ok</color>", text.Value);

        // While disabled, the updater ignores the new alpha and the string keeps 33 from the 0.2
        // fade.
        updater.Enabled = false;
        text.Color = new Color(1, 1, 1, 1f);
        Assert.Equal("<color=#00FF0033>ok</color>", text.Value);

        updater.Enabled = true;
        // The text colour turns black, but the tag keeps its green: only alpha is copied, and 0.99
        // gives 252, or fc.
        text.Color = new Color(0, 0, 0, 0.99f);
        Assert.Equal("<color=#00FF00fc>ok</color>", text.Value);
    }

    [Fact]
    public void AnUpdaterPointedAtAnotherTextChangesOnlyThatText()
    {
        using var rig = new PointerRig();
        Text own = AddText(rig, "<color=#FFFFFFFF>own</color>");
        Text other = AddText(rig, "<color=#FFFFFFFF>other</color>");
        // As set in a scene: the reference is there before the component is enabled.
        own.SceneObject.SetActive(false);
        own.AddComponent<RichTextAlphaUpdater>().Txt = other;
        own.SceneObject.SetActive(true);
        rig.Frames(1);

        // Both texts fade to zero, but only the referenced one may change, even though the updater
        // sits on the other's object.
        other.Color = new Color(1, 1, 1, 0f);
        own.Color = new Color(1, 1, 1, 0f);

        Assert.Equal("<color=#FFFFFF00>other</color>", other.Value);
        Assert.Equal("<color=#FFFFFFFF>own</color>", own.Value);
    }
}
