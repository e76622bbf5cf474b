namespace CSF
{
    /// <summary>
    /// A script signing key pair: the public key as base64 SubjectPublicKeyInfo (the form of
    /// <see cref="ShellSettings.ScriptPublicKey"/>) and the private key as PKCS#8 PEM.
    /// </summary>
    /// <remarks>The private key is never part of the text form, so a pair can be logged without leaking it.</remarks>
    public sealed class ScriptKeyPair
    {
        public ScriptKeyPair(string publicKey, string privateKeyPem)
        {
            PublicKey = publicKey ?? throw new ArgumentNullException(nameof(publicKey));
            PrivateKeyPem = privateKeyPem;
        }

        /// <summary>Base64 SubjectPublicKeyInfo of the P-256 public key.</summary>
        public string PublicKey { get; }

        /// <summary>PKCS#8 PEM of the private key; null for a pair read without it.</summary>
        public string PrivateKeyPem { get; }

        public override string ToString() => "script key " + PublicKey;
    }
}
