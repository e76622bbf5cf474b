using CSF;

namespace TestSupport.Update;

/// <summary>
/// The one key pair the tests sign with: the game script, the version records and the resource lists. The
/// update rig makes the app trust its public key, as the build writes the real one into the app's settings.
/// </summary>
public static class TestKeys
{
    public static readonly Lazy<ScriptKeyPair> Pair = new(ScriptSigner.GenerateKeyPair);

    /// <summary>A signature of <paramref name="data"/> made with the tests' private key.</summary>
    public static string Sign(byte[] data) => ScriptSigner.Sign(Pair.Value.PrivateKeyPem, data);
}
