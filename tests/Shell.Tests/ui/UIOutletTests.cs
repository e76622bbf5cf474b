/*
 * Checks that components holding references to other objects can be stored as a template and read
 * back. One screen is built with a title and a badge, three components are pointed at them, and
 * the screen is written and read once. The assertions then look up the copy's own children and
 * require the copied references to be those very objects, so a reference lost or still pointing at
 * the source fails.
 */
using System.Numerics;
using Engine.Data;
using Engine.Objects;
using Engine.UI;

namespace Shell.Tests.ui;

[Collection("Shell")]
public sealed class UIOutletTests
{
    /// <summary>Screens are stored as templates: the widgets' references must survive a write and a read, pointing into the copy.</summary>
    [Fact]
    public void OutletsSkinsAndModelNodesKeepTheirReferencesThroughATemplate()
    {
        using var t = new ShellTestHost();
        var screen = new SceneObject("ShopUI", isRect: true);
        var title = new SceneObject("Title", isRect: true);
        title.Transform.SetParent(screen.Transform, false);
        title.AddComponent<Text>().Value = "Shop";
        var badge = new SceneObject("Badge", isRect: true);
        badge.Transform.SetParent(screen.Transform, false);
        // An uneven position, so that the RectInfo in the copied skin can be recognised by it: it
        // returns as (12, -34, 0).
        badge.RectTransform.AnchoredPosition = new Vector2(12, -34);

        UIOutlet outlet = screen.AddComponent<UIOutlet>();
        // One outlet refers to a component and the other to a whole scene object; the two kinds of
        // reference must both survive.
        outlet.OutletInfos.Add(new UIOutlet.OutletInfo { Name = "txtTitle", ComponentType = "Text", Object = title.GetComponent<Text>() });
        outlet.OutletInfos.Add(new UIOutlet.OutletInfo { Name = "goBadge", ComponentType = "GameObject", Object = badge });
        UISkin skin = screen.AddComponent<UISkin>();
        skin.currSkinId = 2;
        skin.dicSkinInfo.Add(new SkinInfo { id = 2, skinName = 1002, objRectInfo = { new RectInfo(badge) { IsShow = true } } });
        ModelOutlet model = screen.AddComponent<ModelOutlet>();
        model.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Title", transform = title.Transform });

        SceneObject copy = TemplateReader.Read(TemplateWriter.Write(screen));

        Transform copyTitle = copy.Transform.Find("Title");
        SceneObject copyBadge = copy.Transform.Find("Badge").SceneObject;
        UIOutlet copiedOutlet = copy.GetComponent<UIOutlet>();
        Assert.Equal(new[] { "txtTitle", "goBadge" }, copiedOutlet.OutletInfos.Select(o => o.Name));
        Assert.Equal("Text", copiedOutlet.OutletInfos[0].ComponentType);
        Assert.Same(copyTitle.GetComponent<Text>(), copiedOutlet.OutletInfos[0].Object);
        Assert.Same(copyBadge, copiedOutlet.OutletInfos[1].Object);

        // CurrSkin finds its entry by id, so this also proves that currSkinId 2 and the entry with
        // that id were stored.
        SkinInfo copiedSkin = copy.GetComponent<UISkin>().CurrSkin;
        Assert.Equal(1002, copiedSkin.skinName);
        RectInfo rect = Assert.Single(copiedSkin.objRectInfo);
        Assert.Same(copyBadge, rect.element);
        Assert.Equal(new Vector3(12, -34, 0), rect.anchoredPosition);
        Assert.True(rect.IsShow);

        Assert.Same(copyTitle, copy.GetComponent<ModelOutlet>().GetNode("Title"));
    }
}
