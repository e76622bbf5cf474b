using System.Security.Cryptography;
using System.Text;

namespace CSF
{
    /// <summary>
    /// Signs the game script and checks it: ECDSA over P-256 with SHA-256, one signature per file
    /// (assembly and symbols), kept as base64 text of the 64-byte IEEE P1363 form (r then s).
    /// </summary>
    /// <remarks>
    /// <para>Where the signatures travel: beside the development files as
    /// "HotFix_Marrowfen.dll.sig" and "HotFix_Marrowfen.pdb.sig"; in the bundles as the text assets
    /// "HotFix_Marrowfen_sig" (bundle "Data/HotFix/HotFix_Marrowfen.bytes", beside the assembly asset) and
    /// "HotFix_Marrowfen_pdb_sig" (bundle "Data/HotFix/HotFix_Marrowfen_pdb.bytes", beside the symbols asset).
    /// See <see cref="ScriptFileNames"/>. The server's version record and resource lists are signed with the
    /// same key, each in a file beside it named after it with ".sig" appended.</para>
    /// <para>The development key pair lives per user, in <see cref="DefaultKeyFolder"/> (so every checkout and
    /// every clean build of one developer signs alike): <see cref="PrivateKeyFileName"/> (PKCS#8 PEM, readable
    /// by its owner only; never copied into a bundle, a server folder or a log) and
    /// <see cref="PublicKeyFileName"/> (one line of base64 SubjectPublicKeyInfo, the form of
    /// <see cref="ShellSettings.ScriptPublicKey"/>).</para>
    /// </remarks>
    public static class ScriptSigner
    {
        public const string PrivateKeyFileName = "script-private.pem";
        public const string PublicKeyFileName = "script-public.txt";

        /// <summary>
        /// The developer's key folder: "brindlewick/keys" in the user's configuration folder
        /// ($XDG_CONFIG_HOME or ~/.config on Linux); null when the system names no such folder.
        /// </summary>
        public static string DefaultKeyFolder
        {
            get
            {
                string config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
                return string.IsNullOrEmpty(config) ? null : Path.Combine(config, "brindlewick", "keys");
            }
        }

        private const int SignatureLength = 64;

        /// <summary>A new random P-256 key pair.</summary>
        public static ScriptKeyPair GenerateKeyPair()
        {
            using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            return new ScriptKeyPair(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), key.ExportPkcs8PrivateKeyPem());
        }

        /// <summary>
        /// The key pair of the folder, generated and written there when the folder has no private key yet
        /// (the private key file readable by its owner only). Two builds creating it at once agree on one
        /// key: the first file in place wins and the other reads it. The public key file is rewritten from the
        /// private key whenever it differs, so it always matches.
        /// </summary>
        public static ScriptKeyPair LoadOrCreateKeyPair(string folder)
        {
            ArgumentNullException.ThrowIfNull(folder);
            Directory.CreateDirectory(folder);
            string privatePath = Path.Combine(folder, PrivateKeyFileName);
            if (!File.Exists(privatePath))
            {
                WriteSecretOnce(privatePath, GenerateKeyPair().PrivateKeyPem);
            }
            ScriptKeyPair pair = FromPrivateKeyPem(File.ReadAllText(privatePath));
            string publicPath = Path.Combine(folder, PublicKeyFileName);
            if (ReadPublicKey(folder) != pair.PublicKey)
            {
                Engine.Services.AtomicFile.WriteAllText(publicPath, pair.PublicKey + "\n");
            }
            return pair;
        }

        /// <summary>The public key kept in a key folder's <see cref="PublicKeyFileName"/>; null when there is none.</summary>
        public static string ReadPublicKey(string folder)
        {
            if (string.IsNullOrEmpty(folder))
            {
                return null;
            }
            string path = Path.Combine(folder, PublicKeyFileName);
            try
            {
                string key = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
                return string.IsNullOrEmpty(key) ? null : key;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        /// <summary>The pair of a PKCS#8 PEM private key.</summary>
        /// <exception cref="ArgumentException">The text is not a P-256 private key.</exception>
        public static ScriptKeyPair FromPrivateKeyPem(string privateKeyPem)
        {
            ArgumentNullException.ThrowIfNull(privateKeyPem);
            using ECDsa key = ECDsa.Create();
            try
            {
                key.ImportFromPem(privateKeyPem);
            }
            catch (CryptographicException ex)
            {
                throw new ArgumentException("the private key is not a valid PEM key", nameof(privateKeyPem), ex);
            }
            if (key.KeySize != 256)
            {
                throw new ArgumentException("the private key is not a P-256 key", nameof(privateKeyPem));
            }
            return new ScriptKeyPair(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), privateKeyPem);
        }

        /// <summary>The signature of the bytes, as base64 text.</summary>
        public static string Sign(string privateKeyPem, ReadOnlySpan<byte> data)
        {
            ArgumentNullException.ThrowIfNull(privateKeyPem);
            using ECDsa key = ECDsa.Create();
            key.ImportFromPem(privateKeyPem);
            return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        }

        /// <summary>Writes the signature of a file beside it, as <c>path + ".sig"</c>; returns that path.</summary>
        public static string SignFile(string privateKeyPem, string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            string signaturePath = path + ScriptFileNames.SignatureSuffix;
            File.WriteAllText(signaturePath, Sign(privateKeyPem, File.ReadAllBytes(path)) + "\n");
            return signaturePath;
        }

        /// <summary>Checks the bytes against a signature (base64 text, surrounding white space ignored) and the trusted public key.</summary>
        public static ScriptSignatureStatus Check(string publicKey, ReadOnlySpan<byte> data, string signature)
        {
            if (string.IsNullOrWhiteSpace(publicKey))
            {
                return ScriptSignatureStatus.NoTrustedKey;
            }
            if (string.IsNullOrWhiteSpace(signature))
            {
                return ScriptSignatureStatus.NoSignature;
            }
            byte[] signatureBytes = FromBase64(signature);
            if (signatureBytes == null || signatureBytes.Length != SignatureLength)
            {
                return ScriptSignatureStatus.BadSignatureFormat;
            }
            byte[] keyBytes = FromBase64(publicKey);
            if (keyBytes == null)
            {
                return ScriptSignatureStatus.BadKey;
            }
            using ECDsa key = ECDsa.Create();
            try
            {
                key.ImportSubjectPublicKeyInfo(keyBytes, out int read);
                if (read != keyBytes.Length || key.KeySize != 256)
                {
                    return ScriptSignatureStatus.BadKey;
                }
            }
            catch (CryptographicException)
            {
                return ScriptSignatureStatus.BadKey;
            }
            return key.VerifyData(data, signatureBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
                ? ScriptSignatureStatus.Valid
                : ScriptSignatureStatus.Mismatch;
        }

        /// <summary>True when the signature of the bytes verifies against the trusted public key.</summary>
        public static bool Verify(string publicKey, ReadOnlySpan<byte> data, string signature) =>
            Check(publicKey, data, signature) == ScriptSignatureStatus.Valid;

        /// <summary>A short English description of a check's outcome, for error lines.</summary>
        public static string Describe(ScriptSignatureStatus status) => status switch
        {
            ScriptSignatureStatus.Valid => "the signature verifies",
            ScriptSignatureStatus.NoTrustedKey => "no trusted script public key is configured (setting ScriptPublicKey in "
                + ShellSettings.FileName + " beside the executable; a release run looks nowhere else)",
            ScriptSignatureStatus.BadKey => "the trusted script public key is not a base64 P-256 SubjectPublicKeyInfo",
            ScriptSignatureStatus.NoSignature => "no signature came with it",
            ScriptSignatureStatus.BadSignatureFormat => "its signature is not a base64 P-256 signature",
            _ => "its signature does not verify against the trusted key",
        };

        private static byte[] FromBase64(string text)
        {
            try
            {
                return Convert.FromBase64String(text.Trim());
            }
            catch (FormatException)
            {
                return null;
            }
        }

        /// <summary>Writes a secret file (owner-only) unless one is already there; a file that appears meanwhile is kept.</summary>
        private static void WriteSecretOnce(string path, string text)
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path));
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            string temp = Path.Combine(folder, Engine.Services.AtomicFile.TempPrefix + Guid.NewGuid().ToString("N") + Engine.Services.AtomicFile.TempSuffix);
            try
            {
                using (var stream = new FileStream(temp, options))
                {
                    stream.Write(Encoding.ASCII.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another build created the key first: use that one.
            }
            finally
            {
                Engine.Services.AtomicFile.TryDelete(temp);
            }
        }
    }
}
