using CSF;
using Engine.Bundles;

namespace Brindlewick.Content;

/// <summary>
/// The game script's bundles, from the built script of the repository's script/HotFix_Marrowfen:
/// "data/hotfix/hotfix_marrowfen.bytes.bundle" holds the assembly ("HotFix_Marrowfen") and its signature
/// ("HotFix_Marrowfen_sig"), "data/hotfix/hotfix_marrowfen_pdb.bytes.bundle" the symbols
/// ("HotFix_Marrowfen_pdb") and theirs ("HotFix_Marrowfen_pdb_sig").
/// </summary>
/// <remarks>
/// <para>The built script is the newer of the Release build output (artifacts/bin/HotFix_Marrowfen/Release/net10.0/)
/// and the development folder (sample/game/Product/ILR/, which every build of the script refreshes). It is signed
/// with the developer's key (the per-user <see cref="ScriptSigner.DefaultKeyFolder"/>, or the build's key folder;
/// created when missing); a signature already beside the
/// same bytes that verifies is reused, so an unchanged script gives an unchanged bundle. Only signatures enter
/// the bundles, never the private key.</para>
/// <para>A content root that holds no script project (a folder of test content) gets no script bundles; a
/// repository whose script is not built is an error that names the build command.</para>
/// </remarks>
public sealed class HotFixBundleAuthoring : IBundleAuthoring
{
    /// <summary>The script project, relative to the repository root.</summary>
    public const string ScriptProject = "script/" + AppSetting.HotFixName + "/" + AppSetting.HotFixName + ".csproj";

    /// <summary>The Release build output of the script, relative to the repository root.</summary>
    public const string ReleaseOutput = "artifacts/bin/" + AppSetting.HotFixName + "/Release/net10.0";

    /// <summary>The development folder of the script, relative to the repository root.</summary>
    public const string DevelopmentFolder = "sample/game/Product/ILR";

    /// <summary>The command that builds the script.</summary>
    public const string BuildCommand = "dotnet build script/" + AppSetting.HotFixName + " -c Release";

    /// <summary>The bundle of the assembly and its signature: "data/hotfix/hotfix_marrowfen.bytes.bundle".</summary>
    public static readonly string AssemblyBundle = BundleNaming.Asset(ScriptFileNames.AssemblyBundle, null).Bundle;

    /// <summary>The bundle of the symbols and their signature: "data/hotfix/hotfix_marrowfen_pdb.bytes.bundle".</summary>
    public static readonly string SymbolsBundle = BundleNaming.Asset(ScriptFileNames.SymbolsBundle, null).Bundle;

    private readonly string _root;
    private readonly string _keyFolder;

    /// <summary>Authors from the repository at <see cref="ContentPaths.Root"/> (or at or above the current folder when that is not set).</summary>
    public HotFixBundleAuthoring()
    {
    }

    /// <summary>Authors from the repository at <paramref name="repositoryRoot"/>, signing with the key pair of <paramref name="keyFolder"/> (default: the developer's per-user key folder).</summary>
    public HotFixBundleAuthoring(string repositoryRoot, string keyFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(repositoryRoot);
        _root = Path.GetFullPath(repositoryRoot);
        _keyFolder = keyFolder;
    }

    public void Author(BundleSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        string root = _root ?? ContentPaths.Root ?? FindRepository(Directory.GetCurrentDirectory());
        if (root == null || !File.Exists(Path.Combine(root, ScriptProject)))
        {
            return;
        }
        string folder = BuiltScriptFolder(root);
        string[] signatureFolders = { folder, Path.Combine(root, ReleaseOutput), Path.Combine(root, DevelopmentFolder) };
        byte[] dll = ReadBuilt(folder, ScriptFileNames.AssemblyFile);
        byte[] pdb = ReadBuilt(folder, ScriptFileNames.SymbolsFile);

        ScriptKeyPair keys = LoadKeys(root);
        string dllSignature = Signature(keys, dll, ScriptFileNames.AssemblyFile, signatureFolders);
        string pdbSignature = Signature(keys, pdb, ScriptFileNames.SymbolsFile, signatureFolders);

        set.Add(AssemblyBundle)
            .Asset(ScriptFileNames.AssemblyAsset, BundleAssetKind.Bytes, w => w.AddBytes(ScriptFileNames.AssemblyAsset, dll))
            .Text(ScriptFileNames.AssemblySignatureAsset, () => dllSignature);
        set.Add(SymbolsBundle)
            .Asset(ScriptFileNames.SymbolsAsset, BundleAssetKind.Bytes, w => w.AddBytes(ScriptFileNames.SymbolsAsset, pdb))
            .Text(ScriptFileNames.SymbolsSignatureAsset, () => pdbSignature);
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> holding Brindlewick.sln, or null.</summary>
    public static string FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>The folder of the newer built assembly: the Release output or the development folder (the latter on a tie).</summary>
    private static string BuiltScriptFolder(string root)
    {
        string best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string folder in new[] { Path.Combine(root, ReleaseOutput), Path.Combine(root, DevelopmentFolder) })
        {
            var file = new FileInfo(Path.Combine(folder, ScriptFileNames.AssemblyFile));
            if (file.Exists && file.LastWriteTimeUtc >= bestTime)
            {
                best = folder;
                bestTime = file.LastWriteTimeUtc;
            }
        }
        return best ?? throw new ContentException(ContentPaths.Describe(Path.Combine(root, ReleaseOutput, ScriptFileNames.AssemblyFile)),
            $"the game script is not built (nor in {DevelopmentFolder}/); run `{BuildCommand}` first");
    }

    private static byte[] ReadBuilt(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            throw new ContentException(ContentPaths.Describe(path), $"missing beside the built script; run `{BuildCommand}`");
        }
        return ContentPaths.ReadFile(path);
    }

    private ScriptKeyPair LoadKeys(string root)
    {
        string folder = _keyFolder ?? ContentPaths.KeyFolder ?? ScriptSigner.DefaultKeyFolder
            ?? throw new ContentException(ScriptFileNames.AssemblyFile, "the user's configuration folder, where the script signing key lives, is not known (is HOME set?)");
        try
        {
            return ScriptSigner.LoadOrCreateKeyPair(folder);
        }
        catch (ArgumentException ex)
        {
            // The message never carries the key itself.
            throw new ContentException(ContentPaths.Describe(Path.Combine(folder, ScriptSigner.PrivateKeyFileName)), "the script signing key cannot be read: " + ex.Message, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(ContentPaths.Describe(folder), "the script signing key folder cannot be used: " + ex.Message, ex);
        }
    }

    /// <summary>A verifying signature already beside the same bytes in one of the folders, else a new one.</summary>
    private static string Signature(ScriptKeyPair keys, byte[] bytes, string file, IEnumerable<string> folders)
    {
        foreach (string folder in folders.Distinct(StringComparer.Ordinal))
        {
            string path = Path.Combine(folder, file);
            string signaturePath = path + ScriptFileNames.SignatureSuffix;
            if (!File.Exists(path) || !File.Exists(signaturePath) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            string existing = File.ReadAllText(signaturePath).Trim();
            if (ScriptSigner.Verify(keys.PublicKey, bytes, existing))
            {
                return existing;
            }
        }
        return ScriptSigner.Sign(keys.PrivateKeyPem, bytes);
    }
}
