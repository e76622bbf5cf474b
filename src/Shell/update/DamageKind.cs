namespace CSF
{
    /// <summary>What was found wrong with game data already on the device.</summary>
    public enum DamageKind
    {
        /// <summary>An installed file is missing, has the wrong size or cannot be opened as a bundle.</summary>
        File,

        /// <summary>The game script does not verify against its signature.</summary>
        Script,
    }
}
