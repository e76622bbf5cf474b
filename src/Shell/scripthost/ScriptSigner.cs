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
    /// See <see cref="ScriptFileNames"/>.</para>
    /// <para>The development key pair lives in artifacts/keys/: <see cref="PrivateKeyFileName"/> (PKCS#8 PEM,
    /// readable by its owner only; never copied into a bundle, a server folder or a log) and
    /// <see cref="PublicKeyFileName"/> (one line of base64 SubjectPublicKeyInfo, the form of
    /// <see cref="ShellSettings.ScriptPublicKey"/>).</para>
    /// </remarks>
    public static class ScriptSigner
    {
        public const string PrivateKeyFileName = "script-private.pem";
        public const string PublicKeyFileName = "script-public.txt";

        /// <summary>The development key folder, relative to the repository root.</summary>
        public const string KeyFolder = "artifacts/keys";

        private const int SignatureLength = 64;

        /// <summary>A new random P-256 key pair.</summary>
        public static ScriptKeyPair GenerateKeyPair()
        {
            using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            return new ScriptKeyPair(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), key.ExportPkcs8PrivateKeyPem());
        }

        /// <summary>
        /// The key pair of the folder, generated and written there when the folder has no private key yet
        /// (the private key file readable by its owner only). The public key file is rewritten from the
        /// private key every time, so it always matches.
        /// </summary>
        public static ScriptKeyPair LoadOrCreateKeyPair(string folder)
        {
            ArgumentNullException.ThrowIfNull(folder);
            Directory.CreateDirectory(folder);
            string privatePath = Path.Combine(folder, PrivateKeyFileName);
            ScriptKeyPair pair;
            if (File.Exists(privatePath))
            {
                pair = FromPrivateKeyPem(File.ReadAllText(privatePath));
            }
            else
            {
                pair = GenerateKeyPair();
                WriteSecret(privatePath, pair.PrivateKeyPem);
            }
            string publicPath = Path.Combine(folder, PublicKeyFileName);
            if (!File.Exists(publicPath) || File.ReadAllText(publicPath).Trim() != pair.PublicKey)
            {
                File.WriteAllText(publicPath, pair.PublicKey + "\n");
            }
            return pair;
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
            ScriptSignatureStatus.NoTrustedKey => "no trusted script public key is configured (setting ScriptPublicKey)",
            ScriptSignatureStatus.BadKey => "the trusted script public key is not a base64 P-256 SubjectPublicKeyInfo",
            ScriptSignatureStatus.NoSignature => "no signature came with it",
            ScriptSignatureStatus.BadSignatureFormat => "its signature is not a base64 P-256 signature",
            _ => "its signature does not verify against the trusted key",
        };

        /// <summary>
        /// The public key of the development workspace: the first artifacts/keys/script-public.txt found in
        /// the given folders or above them; null when there is none.
        /// </summary>
        public static string FindDevelopmentPublicKey(params string[] startFolders)
        {
            foreach (string start in startFolders.Where(s => !string.IsNullOrEmpty(s)))
            {
                for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                {
                    string candidate = Path.Combine(dir.FullName, KeyFolder, PublicKeyFileName);
                    if (File.Exists(candidate))
                    {
                        string key = File.ReadAllText(candidate).Trim();
                        if (key.Length > 0)
                        {
                            return key;
                        }
                    }
                }
            }
            return null;
        }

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

        private static void WriteSecret(string path, string text)
        {
            string temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(text));
            }
            File.Move(temp, path, overwrite: true);
        }
    }
}
