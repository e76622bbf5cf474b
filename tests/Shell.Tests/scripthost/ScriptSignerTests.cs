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
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(keys, ScriptSigner.PrivateKeyFileName)));
        }

        byte[] data = { 1, 2, 3, 4, 5 };
        string signature = ScriptSigner.Sign(again.PrivateKeyPem, data);
        Assert.Equal(ScriptSignatureStatus.Valid, ScriptSigner.Check(first.PublicKey, data, " " + signature + "\n"));
        Assert.Equal(ScriptSignatureStatus.Mismatch, ScriptSigner.Check(first.PublicKey, new byte[] { 1, 2, 3, 4, 6 }, signature));
    }

    [Fact]
    public void DevelopmentPublicKeyIsFoundAboveTheWorkingFolder()
    {
        ScriptKeyPair keys = ScriptSigner.LoadOrCreateKeyPair(Path.Combine(_root, "artifacts", "keys"));
        string client = Path.Combine(_root, "sample", "game", "Client");
        Directory.CreateDirectory(client);

        Assert.Equal(keys.PublicKey, ScriptSigner.FindDevelopmentPublicKey(null, client));
        Assert.Null(ScriptSigner.FindDevelopmentPublicKey(Path.GetTempPath()));
    }
}
