namespace CSF
{
    /// <summary>
    /// The names under which the game script, its symbols and their signatures are found: plain files in
    /// the development folder <see cref="AppSetting.ILRCodeDir"/>, text assets in bundles otherwise.
    /// </summary>
    /// <remarks>
    /// The Bundler packs <see cref="AssemblyAsset"/> and <see cref="AssemblySignatureAsset"/> into the bundle
    /// <see cref="AssemblyBundle"/>, and <see cref="SymbolsAsset"/> with <see cref="SymbolsSignatureAsset"/> into
    /// <see cref="SymbolsBundle"/> (the bundle manager lower-cases bundle names and appends
    /// <see cref="AppSetting.ExtName"/>). Signature files and assets hold the base64 text of <see cref="ScriptSigner.Sign"/>.
    /// </remarks>
    public static class ScriptFileNames
    {
        public const string SignatureSuffix = ".sig";

        public const string AssemblyFile = AppSetting.HotFixName + ".dll";
        public const string SymbolsFile = AppSetting.HotFixName + ".pdb";
        public const string AssemblySignatureFile = AssemblyFile + SignatureSuffix;
        public const string SymbolsSignatureFile = SymbolsFile + SignatureSuffix;

        public const string AssemblyBundle = AppSetting.HoxFixBundleDir + AppSetting.HotFixName + ".bytes";
        public const string AssemblyAsset = AppSetting.HotFixName;
        public const string AssemblySignatureAsset = AppSetting.HotFixName + "_sig";

        public const string SymbolsBundle = AppSetting.HoxFixBundleDir + AppSetting.HotFixName + "_pdb" + ".bytes";
        public const string SymbolsAsset = AppSetting.HotFixName + "_pdb";
        public const string SymbolsSignatureAsset = AppSetting.HotFixName + "_pdb_sig";
    }
}
