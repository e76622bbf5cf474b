using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Tests.Data;
using TestSupport;

namespace Engine.Tests.Bundles;

/// <summary>A behaviour whose fields refer to assets, to see references inside bundles resolve.</summary>
internal sealed class AssetHolder : Behaviour
{
    public Texture Picture;
    public int Number;
}

internal static class BundleFixtures
{
    public const string ArtBundle = "textures/art.png.bundle";
    public const string UiBundle = "ui/panel.template.bundle";

    /// <summary>4 x 2 image: the left half red, the right half blue.</summary>
    public static byte[] Png()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                rgba[i] = (byte)(x < 2 ? 255 : 0);
                rgba[i + 2] = (byte)(x < 2 ? 0 : 255);
                rgba[i + 3] = 255;
            }
        }
        return TestPng.Encode(4, 2, rgba);
    }

    /// <summary>A bundle with one texture "Art", a sprite "ArtLeft" on its left half, and an atlas "Icons".</summary>
    public static BundleWriter Art()
    {
        var left = new SpriteDefinition("ArtLeft", "Art", new Rect(0, 0, 2, 2)) { Pivot = new System.Numerics.Vector2(0, 1) };
        return new BundleWriter(ArtBundle)
            .AddTexture("Art", Png())
            .AddSprite(left, atlasTag: "Icons")
            .AddSpriteAtlas("Icons", "Icons", new[]
            {
                new SpriteDefinition("Red", "Art", new Rect(0, 0, 2, 2)),
                new SpriteDefinition("Blue", "Art", new Rect(2, 0, 2, 2)) { Border = new System.Numerics.Vector4(1, 0, 1, 0) },
            });
    }

    /// <summary>A template bundle whose template refers to the texture of <see cref="Art"/>, a dependency.</summary>
    public static BundleWriter Ui()
    {
        Texture art = AssetReference.Attach(Texture.Decode("Art", Png()), AssetReference.InBundle(ArtBundle, "Art"));
        var look = new Material("Look", Material.GreyUiShader) { MainTexture = art };
        SceneObject panel = Build.UI("Panel")
            .With<AssetHolder>(h =>
            {
                h.Picture = art;
                h.Number = 7;
            })
            .Child(Build.UI("Title"));
        return new BundleWriter(UiBundle)
            .AddDependency(ArtBundle)
            .AddTemplate("Panel", panel)
            .AddMaterial("Look", look)
            .AddText("Notes", "héllo")
            .AddScene("Arena", new[] { Build.Object("ArenaRoot").With<AssetHolder>(h => h.Picture = art).Object, Build.Object("ArenaLight").Object });
    }
}
