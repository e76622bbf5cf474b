/*
 * Registers three UI templates on a BundleSet, each under its own bundle name with a callback that
 * builds its object tree. The root and popup trees are built inline in Author, while the login
 * tree comes from Login, which also receives the set's revision. Sprites are referenced by bundle
 * and sprite name, so "Panel", "InputBox", "Button" and "LoginBg" must match the names SampleArt
 * registers.
 */
using System.Numerics;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.Content;

/// <summary>
/// The sample game's UI templates: the UI root "UI/UIRoot" with its full-screen layer nodes, the
/// login screen "UI/LoginUI" and the message popup "UI/TipsUI".
/// </summary>
internal sealed class SampleScreens : IBundleAuthoring
{
    /// <summary>The layer nodes of the UI root, back to front.</summary>
    public static readonly string[] Layers = { "UIBackground", "UIWindow", "UIPopup", "UITips" };

    private static readonly Color Gold = new(1f, 0.85f, 0.45f);
    private static readonly Color Ink = new(0.23f, 0.12f, 0.02f);

    public void Author(BundleSet set)
    {
        set.AddTemplate("UI/UIRoot").Template("UIRoot", _ =>
        {
            ObjectBuilder root = Build.UI("UIRoot").Stretch();
            foreach (string layer in Layers)
            {
                // Children are added in array order, so reordering Layers changes which layer
                // covers which.
                root.Child(Build.UI(layer).Stretch());
            }
            return root;
        });

        // The revision is read inside the callback, so the footer reflects its value when the
        // template is built, not when it is registered.
        set.AddTemplate("UI/LoginUI").Template("LoginUI", bundle => Login(bundle, set.Revision));

        // The message label starts empty and stretches over the 820 by 160 panel, so its text area
        // follows any change to the panel size.
        set.AddTemplate("UI/TipsUI").Template("TipsUI", bundle => Build.UI("TipsUI").Stretch()
            .Child(Build.Panel("Bg", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Centre(0, 0, 820, 160)
                .Child(Label("Text", "", 40, Color.White).Stretch())));
    }

    private static SceneObject Login(BundleSource bundle, int revision)
    {
        ObjectBuilder root = Build.UI("LoginUI").Stretch();
        // The backdrop is added first so that later siblings draw over it, and it is not a raycast
        // target, so it does not take pointer hits.
        root.Child(Build.UI("Bg").Stretch().With<Image>(i =>
        {
            i.Sprite = bundle.SpriteRef(SampleArt.LoginBackground, "LoginBg");
            i.RaycastTarget = false;
        }));
        root.Child(Label("Title", "Brindlewick", 120, Gold, FontStyle.Bold)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -230), new Vector2(0, 180)));
        root.Child(Label("Subtitle", "Gems of the Marrowfen", 48, new Color(1f, 0.93f, 0.98f))
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -350), new Vector2(0, 80)));

        ObjectBuilder panel = Build.Panel("Panel", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel"))
            .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(860, 520));
        panel.Child(Label("Heading", "Sign in", 56, Gold, FontStyle.Bold)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(0, 90)));

        Text placeholder;
        Text entered;
        // Get hands out the box image and both labels while the chain is built; the InputField
        // callback below captures them, so they must be assigned before it.
        ObjectBuilder account = Build.Panel("Account", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "InputBox"))
            .Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(700, 110)).Get(out Image accountBox)
            .Child(Label("Placeholder", "Player name", 42, new Color(0.62f, 0.68f, 0.85f), FontStyle.Italic, TextAnchor.MiddleLeft)
                .Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0)).Get(out placeholder))
            .Child(Label("Text", "", 42, Color.White, FontStyle.Normal, TextAnchor.MiddleLeft)
                .Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0)).Get(out entered));
        account.With<InputField>(f =>
        {
            f.TargetGraphic = accountBox;
            f.TextComponent = entered;
            f.Placeholder = placeholder;
            f.CharacterLimit = 16;
        });
        panel.Child(account);

        panel.Child(Build.SlicedButton("LoginBtn", bundle.SpriteRef(SampleArt.CommonAtlas, "Button"), "Start", 60, Ink)
            .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 150)));
        root.Child(panel);

        // Revision 1 gives "Resources r1"; revision 2 gives "Resources r2" plus the new hero
        // notice. The threshold matches the one at which SampleArt adds "Hero/Face02", so change
        // both together.
        string footer = revision >= 2 ? $"Resources r{revision} · New: the silver-haired hero joins" : $"Resources r{revision}";
        root.Child(Label("Version", footer, 34, new Color(1f, 1f, 1f, 0.75f))
            .Rect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 70), new Vector2(0, 60)));
        return root;
    }

    /// <summary>
    /// Puts style before alignment so callers can set only the style; Build.Label takes these two
    /// in the opposite order.
    /// </summary>
    private static ObjectBuilder Label(string name, string text, int size, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Build.Label(name, text, size, color, alignment, style);
}
