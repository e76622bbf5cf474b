using CSF;

namespace Shell.Tests.scripthost;

/// <summary>
/// A development workspace in a temporary folder: the working directory is its "game/Client", so the
/// script's development folder <see cref="AppSetting.ILRCodeDir"/> is its "game/Product/ILR/". The
/// shell trusts the test key unless a test says otherwise.
/// </summary>
internal sealed class ScriptWorkspace : IDisposable
{
    private readonly string _previousDirectory = Directory.GetCurrentDirectory();

    public ScriptWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "bw-ilr-" + Guid.NewGuid().ToString("N"));
        ClientDir = Path.Combine(Root, "game", "Client");
        CodeDir = Path.Combine(Root, "game", "Product", "ILR");
        Directory.CreateDirectory(ClientDir);
        Directory.CreateDirectory(CodeDir);
        Directory.SetCurrentDirectory(ClientDir);
        AppSetting.Settings.ScriptPublicKey = TestScripts.Keys.Value.PublicKey;
    }

    public string Root { get; }

    public string ClientDir { get; }

    public string CodeDir { get; }

    public string PathOf(string file) => Path.Combine(CodeDir, file);

    /// <summary>Writes the script (and symbols when given) with signatures made by the test key.</summary>
    public void WriteSigned(byte[] dll, byte[] pdb = null)
    {
        Write(ScriptFileNames.AssemblyFile, dll);
        File.WriteAllText(PathOf(ScriptFileNames.AssemblySignatureFile), TestScripts.Sign(dll) + "\n");
        if (pdb != null)
        {
            Write(ScriptFileNames.SymbolsFile, pdb);
            File.WriteAllText(PathOf(ScriptFileNames.SymbolsSignatureFile), TestScripts.Sign(pdb) + "\n");
        }
    }

    public void Write(string file, byte[] bytes) => File.WriteAllBytes(PathOf(file), bytes);

    public void Dispose()
    {
        Mgr.ILR?.appdomain?.Dispose();
        Directory.SetCurrentDirectory(_previousDirectory);
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
