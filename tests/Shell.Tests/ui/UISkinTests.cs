/*
 * Tests how a skin component picks its current entry. Reading CurrSkin searches dicSkinInfo for
 * currSkinId, while writing it fills the separate field currSkin.
 */
using Engine.Objects;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class UISkinTests
{
    /// <summary>
    /// The null entry in the middle must be stepped over to reach id 7. Id 3 has no entry, so the
    /// result is null.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(3, null)]
    public void CurrSkinReadsTheEntryOfTheCurrentId(int current, int? expected)
    {
        using var t = new ShellTestHost();
        UISkin skin = new SceneObject("Hero", isRect: true).AddComponent<UISkin>();
        skin.dicSkinInfo.Add(new SkinInfo { id = 1, skinName = 1001 });
        skin.dicSkinInfo.Add(null);
        skin.dicSkinInfo.Add(new SkinInfo { id = 7, skinName = 1007 });
        skin.currSkinId = current;

        Assert.Equal(expected, skin.CurrSkin?.id);
    }

    /// <summary>
    /// The list is empty, so CurrSkin still reads null after the write.
    /// </summary>
    [Fact]
    public void WritingCurrSkinStoresTheValueWithoutChangingTheLookup()
    {
        using var t = new ShellTestHost();
        UISkin skin = new SceneObject("Hero", isRect: true).AddComponent<UISkin>();
        var stored = new SkinInfo { id = 9 };

        skin.CurrSkin = stored;

        Assert.Same(stored, skin.currSkin);
        Assert.Null(skin.CurrSkin);
        Assert.Empty(skin.dicSkinInfo);
    }
}
