namespace BundleBench;

/// <summary>Which call of the bundle manager loads an asset, and so how the direct read decodes it.</summary>
internal enum LoadCall
{
    /// <summary><c>LoadTexture(name)</c>: a background PNG, one per bundle.</summary>
    Texture,

    /// <summary><c>LoadAsset&lt;Texture&gt;(bundle, asset)</c>: an icon PNG of an icon set.</summary>
    Icon,

    /// <summary><c>LoadSpriteAtlas(name)</c>: an atlas asset cutting sprites from its page PNG.</summary>
    Atlas,

    /// <summary><c>LoadAsset&lt;Sprite&gt;(bundle, asset)</c>: a sprite asset on an atlas page.</summary>
    Sprite,

    /// <summary><c>LoadAsset&lt;TextAsset&gt;(bundle, asset)</c>: a configuration table.</summary>
    Text,

    /// <summary><c>LoadTemplate(bundle, asset)</c>: a UI template, instantiated.</summary>
    Template,
}
