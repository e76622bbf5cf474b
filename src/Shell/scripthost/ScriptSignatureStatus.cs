namespace CSF
{
    /// <summary>The outcome of checking a script file against its signature.</summary>
    public enum ScriptSignatureStatus
    {
        /// <summary>The signature verifies against the trusted key.</summary>
        Valid,

        /// <summary>No trusted public key is configured.</summary>
        NoTrustedKey,

        /// <summary>The trusted key is not a base64 P-256 SubjectPublicKeyInfo.</summary>
        BadKey,

        /// <summary>No signature came with the file.</summary>
        NoSignature,

        /// <summary>The signature text is not base64 of a 64-byte P-256 signature.</summary>
        BadSignatureFormat,

        /// <summary>The signature does not verify: the file or the signature was changed, or another key signed it.</summary>
        Mismatch,
    }
}
