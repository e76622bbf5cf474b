namespace CSF
{
    /// <summary>
    /// The sprite characters, by name. Each is packaged as its own bundle (see <see cref="BundleNaming.SpriteCharacter"/>):
    /// "Animation/&lt;name&gt;" holding the atlas "&lt;name&gt;_Atlas" and the controller "&lt;name&gt;".
    /// </summary>
    public static class SpriteCharacterNames
    {
        /// <summary>The folder of the sprite characters' bundles.</summary>
        public const string BundleDir = "Animation/";

        /// <summary>The walking character of the path demo (clips chosen by the int "Move").</summary>
        public const string Walker = "Walker";

        /// <summary>The race horse (driven by the parameters of <see cref="TestAnim.AnimParam"/>).</summary>
        public const string Horse = "Horse";
    }
}
