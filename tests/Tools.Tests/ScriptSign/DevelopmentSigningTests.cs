/*
 * Runs the signing tool's dev command in-process through Sign, against a private temporary folder,
 * and compares the signature files it leaves in ILR from run to run. The test is one sequence in
 * which each step relies on the files of the step before: a first signing, a rerun with nothing
 * changed, a rerun with a changed assembly and a rerun with a damaged symbols signature. xUnit
 * calls Dispose afterwards to remove the folder.
 */
using CSF;

namespace Tools.Tests.ScriptSign;

/// <summary>
/// "ScriptSign dev" after every build of the script: an unchanged script keeps its signature (so the bundles made of
/// it stay the same), a changed one is copied and signed again.
/// </summary>
public sealed class DevelopmentSigningTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bw-sign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // DirectoryNotFoundException is an IOException too, so a folder that was never created
            // does not hide the test's own failure.
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private int Sign(string dll, string pdb) => Brindlewick.Tools.ScriptSign.Program.Main(new[]
    {
        "dev", "--dll", dll, "--pdb", pdb, "--out", Path.Combine(_root, "ILR"), "--keys", Path.Combine(_root, "keys"),
    });

    [Fact]
    public void AnUnchangedScriptKeepsItsSignatureAndAChangedOneIsSignedAgain()
    {
        string built = Path.Combine(_root, "bin");
        Directory.CreateDirectory(built);
        string dll = Path.Combine(built, ScriptFileNames.AssemblyFile);
        string pdb = Path.Combine(built, ScriptFileNames.SymbolsFile);
        File.WriteAllBytes(dll, new byte[] { 1, 2, 3, 4 });
        File.WriteAllBytes(pdb, new byte[] { 5, 6 });
        string dllSig = Path.Combine(_root, "ILR", ScriptFileNames.AssemblyFile + ScriptFileNames.SignatureSuffix);
        string pdbSig = Path.Combine(_root, "ILR", ScriptFileNames.SymbolsFile + ScriptFileNames.SignatureSuffix);

        Assert.Equal(0, Sign(dll, pdb));
        string first = File.ReadAllText(dllSig);
        string firstPdb = File.ReadAllText(pdbSig);
        DateTime written = File.GetLastWriteTimeUtc(dllSig);

        Assert.Equal(0, Sign(dll, pdb));
        Assert.Equal(first, File.ReadAllText(dllSig));
        Assert.Equal(firstPdb, File.ReadAllText(pdbSig));
        // Equal text alone could also come from signing again deterministically; the unchanged
        // write time shows that the file was left alone.
        Assert.Equal(written, File.GetLastWriteTimeUtc(dllSig));

        File.WriteAllBytes(dll, new byte[] { 1, 2, 3, 4, 5 });
        Assert.Equal(0, Sign(dll, pdb));
        Assert.NotEqual(first, File.ReadAllText(dllSig));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllBytes(Path.Combine(_root, "ILR", ScriptFileNames.AssemblyFile)));
        string publicKey = File.ReadAllText(Path.Combine(_root, "keys", ScriptSigner.PublicKeyFileName)).Trim();
        Assert.True(ScriptSigner.Verify(publicKey, new byte[] { 1, 2, 3, 4, 5 }, File.ReadAllText(dllSig).Trim()));
        // The symbols did not change, so signing the assembly again must not touch their
        // signature.
        Assert.Equal(firstPdb, File.ReadAllText(pdbSig));

        // A signature that no longer verifies (another key, a damaged file) is made again.
        File.WriteAllText(pdbSig, "damaged");
        Assert.Equal(0, Sign(dll, pdb));
        // Verifying instead of comparing with firstPdb holds whether or not signing the same bytes
        // twice gives the same text.
        Assert.True(ScriptSigner.Verify(publicKey, new byte[] { 5, 6 }, File.ReadAllText(pdbSig).Trim()));
    }
}
