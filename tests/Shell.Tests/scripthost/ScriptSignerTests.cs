/*
 * Exercises ScriptSigner against real files: creating and reloading a key pair, reading the public
 * key alone, and signing and checking bytes. Each test gets its own instance from xUnit, so each
 * has its own GUID-named folder, which Dispose deletes afterwards if it came to exist. No test
 * creates the key folder itself, so LoadOrCreateKeyPair has to make it together with its missing
 * parents.
 */
using CSF;

namespace Shell.Tests.scripthost;

public sealed class ScriptSignerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bw-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void KeyPairIsCreatedOnceWithAnOwnerOnlyPrivateKeyAndAMatchingPublicFile()
    {
        string keys = Path.Combine(_root, "artifacts", "keys");

        ScriptKeyPair first = ScriptSigner.LoadOrCreateKeyPair(keys);
        ScriptKeyPair again = ScriptSigner.LoadOrCreateKeyPair(keys);

        Assert.Equal(first.PublicKey, again.PublicKey);
        Assert.Equal(first.PublicKey, File.ReadAllText(Path.Combine(keys, ScriptSigner.PublicKeyFileName)).Trim());
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(Path.Combine(keys, ScriptSigner.PublicKeyFileName)));
        Assert.DoesNotContain("PRIVATE", first.ToString());
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked on other
        // systems only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, ScriptSigner.PrivateKeyFileName)));
        }

        byte[] data = { 1, 2, 3, 4, 5 };
        string signature = ScriptSigner.Sign(again.PrivateKeyPem, data);
        // The added space and line break show that Check ignores white space around the signature,
        // which matters because ScriptWorkspace stores signatures with a trailing line break.
        Assert.Equal(ScriptSignatureStatus.Valid, ScriptSigner.Check(first.PublicKey, data, " " + signature + "\n"));
        // Only the last byte differs, 6 instead of 5, and that must be enough for a mismatch.
        Assert.Equal(ScriptSignatureStatus.Mismatch, ScriptSigner.Check(first.PublicKey, new byte[] { 1, 2, 3, 4, 6 }, signature));
    }

    [Fact]
    public void ThePublicKeyIsReadFromTheKeyFolderOnly()
    {
        string keys = Path.Combine(_root, "keys");
        ScriptKeyPair pair = ScriptSigner.LoadOrCreateKeyPair(keys);

        Assert.Equal(pair.PublicKey, ScriptSigner.ReadPublicKey(keys));
        Assert.Null(ScriptSigner.ReadPublicKey(Path.Combine(keys, "nested")));
        Assert.Null(ScriptSigner.ReadPublicKey(null));
        Assert.EndsWith(Path.Combine("brindlewick", "keys"), ScriptSigner.DefaultKeyFolder);
    }

    [Fact]
    public void TwoBuildsCreatingTheKeyAtOnceAgreeOnOneKey()
    {
        string keys = Path.Combine(_root, "race");
        // Up to eight calls compete for a folder that does not exist yet, and each must return the
        // one pair that ends up on disk.
        ScriptKeyPair[] pairs = Enumerable.Range(0, 8).AsParallel().Select(_ => ScriptSigner.LoadOrCreateKeyPair(keys)).ToArray();

        Assert.Single(pairs.Select(p => p.PublicKey).Distinct());
        Assert.Equal(pairs[0].PublicKey, ScriptSigner.ReadPublicKey(keys));
        // Directory.GetFiles promises no order, hence the sort. Comparing the whole list also
        // proves that creation leaves no temporary or lock file behind.
        Assert.Equal(new[] { ScriptSigner.PrivateKeyFileName, ScriptSigner.PublicKeyFileName }, Directory.GetFiles(keys).Select(Path.GetFileName).Order());
    }
}
