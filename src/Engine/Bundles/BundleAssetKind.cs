namespace Engine.Bundles;

/// <summary>What an asset of a bundle holds, and so what it loads as.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>UTF-8 text; loads as a <see cref="Assets.TextAsset"/>.</summary>
    Text = 1,

    /// <summary>Raw bytes; loads as a <see cref="Assets.TextAsset"/>.</summary>
    Bytes = 2,

    /// <summary>An encoded image (PNG); loads as a <see cref="Assets.Texture"/>, or as a whole-texture sprite.</summary>
    Texture = 3,

    /// <summary>Sprite JSON: a texture of the bundle plus rectangle, pivot and borders; loads as a <see cref="Assets.Sprite"/>.</summary>
    Sprite = 4,

    /// <summary>Atlas JSON: a tag and a sprite list on textures of the bundle; loads as a <see cref="Assets.SpriteAtlas"/>.</summary>
    SpriteAtlas = 5,

    /// <summary>A material file; loads as a <see cref="Assets.Material"/>.</summary>
    Material = 6,

    /// <summary>A TrueType or OpenType file; loads as a <see cref="Assets.Font"/>.</summary>
    Font = 7,

    /// <summary>A WAV file; loads as an <see cref="Assets.AudioClip"/>.</summary>
    Audio = 8,

    /// <summary>A template file; loads as a detached <see cref="Objects.SceneObject"/> tree.</summary>
    Template = 9,

    /// <summary>A scene file; loaded through the scene manager, not as an asset.</summary>
    Scene = 10,

    /// <summary>Manifest JSON; loads as a <see cref="BundleManifest"/>.</summary>
    Manifest = 11,

    /// <summary>Skeleton JSON (<see cref="Animation.SkeletonJson"/>) on a sprite atlas; loads as a <see cref="Animation.SkeletonData"/>.</summary>
    SkeletonData = 12,

    /// <summary>Sprite animator controller JSON (<see cref="Animation.SpriteAnimatorControllerJson"/>); loads as a <see cref="Animation.SpriteAnimatorController"/>.</summary>
    SpriteAnimatorController = 13,
}
