using System.Numerics;
using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The sample game's generated art: the sprite atlases "ItemIcon", "WarUI" and "Common", and the
/// textures "Hero/Face01", "Hero/Face02" (from resource version 2) and "UI/LoginBg".
/// </summary>
internal sealed class SampleArt : IBundleAuthoring
{
    /// <summary>Bundle of the common UI skin (panel, button, input box), sprites usable one by one.</summary>
    public static readonly string CommonAtlas = BundleNaming.SpriteAtlas("Common").Bundle;

    public static readonly string LoginBackground = BundleNaming.Texture("UI/LoginBg").Bundle;

    public void Author(BundleSet set)
    {
        AtlasSource items = set.AddSpriteAtlas("ItemIcon").Atlas("ItemIcon");
        foreach (string item in ItemPainter.Items)
        {
            items.Sprite(item, () => ItemPainter.Item(item));
        }
        for (int element = 0; element < HaloPainter.ElementCount; element++)
        {
            int e = element;
            items.Sprite("Elem_" + e, () => ItemPainter.Element(e));
        }

        WarUIAtlas.Author(set);

        AtlasSource common = set.Add(CommonAtlas).Atlas("Common");
        common.Sprite("Panel", UiSkinPainter.Panel, new Vector4(UiSkinPainter.PanelBorder), standalone: true);
        common.Sprite("Button", UiSkinPainter.Button, new Vector4(UiSkinPainter.ButtonBorder), standalone: true);
        common.Sprite("InputBox", UiSkinPainter.InputBox, new Vector4(UiSkinPainter.InputBorder), standalone: true);

        // The first portrait is fetched on demand rather than packaged; the second is new on the server.
        BundleSource face01 = set.AddTexture("Hero/Face01").Texture("Face01", () => PortraitPainter.Face(1));
        face01.Packaged = false;
        if (set.Revision >= 2)
        {
            set.AddTexture("Hero/Face02").Texture("Face02", () => PortraitPainter.Face(2));
        }
        set.Add(LoginBackground).TexturePng("LoginBg", () => ArtMemo.Png("LoginBg", () => UiSkinPainter.LoginBackground()));
    }
}
