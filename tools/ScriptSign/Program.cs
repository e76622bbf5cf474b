/*
 * Signs script files and checks their signatures from the command line, leaving the cryptography
 * to ScriptSigner. Main turns exceptions into exit codes, Run parses the arguments and picks a
 * command, and Development and WriteSettings do the two longer jobs. The commands that sign or
 * hand out a key take the pair from one key folder through LoadOrCreateKeyPair, while verify needs
 * nothing but a public key. No state is kept between runs except the files themselves.
 */
using CSF;

namespace Brindlewick.Tools.ScriptSign;

/// <summary>
/// Signs the game script with the development key: copies the built assembly (and symbols) into the
/// development folder, writes their signatures beside them and keeps the key pair in the key folder.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage:
          ScriptSign dev --dll FILE [--pdb FILE] --out DIR --keys DIR
              copy the assembly (and symbols) into DIR and sign them there (FILE.sig); the key pair
              is created in the key folder when it has none, its public key kept in script-public.txt
          ScriptSign keygen --keys DIR        create the key pair when missing; print the public key
          ScriptSign settings --keys DIR --file FILE
              create the key pair when missing and write its public key as "ScriptPublicKey" into the
              settings file FILE (comments kept), unless FILE already names a key
          ScriptSign sign --keys DIR FILE...  write FILE.sig for each file
          ScriptSign verify --key KEY FILE... check FILE against FILE.sig (KEY: base64 or @file)
        """;

    /// <summary>
    /// Exit code 2 stands for a wrong command line, 1 for a file problem. An ArgumentException from
    /// anywhere below Run, library calls included, counts as the former and prints the usage;
    /// exceptions of other kinds are not caught.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("ScriptSign: " + ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ScriptSign: " + ex.Message);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        // Both cases print the usage, but a call without arguments returns 2, so a script that
        // forgot the command fails, while a request for help returns 0.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = new List<string>();
        // Starts at 1 because args[0] is the command. Options and files may be mixed: "sign a.dll
        // --keys k b.dll" gives --keys the value k and the files a.dll and b.dll.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException($"{args[i]} needs a value");
                }
                // The increment consumes the value, so the loop does not see it again as a file.
                // An option given twice keeps its last value.
                options[args[i]] = args[++i];
            }
            else
            {
                files.Add(args[i]);
            }
        }
        // Called by each command for just the options it requires. An empty value counts as
        // missing, and the exception makes Main print the usage and return 2.
        string Need(string name) => options.TryGetValue(name, out string v) && !string.IsNullOrEmpty(v)
            ? v
            : throw new ArgumentException($"{args[0]} needs {name}");

        switch (args[0])
        {
            case "dev":
                // --pdb is optional, so it is read without Need and arrives as null when absent.
                return Development(Need("--dll"), options.GetValueOrDefault("--pdb"), Need("--out"), Need("--keys"));
            case "settings":
                return WriteSettings(Need("--keys"), Need("--file"));
            case "keygen":
                Console.WriteLine(ScriptSigner.LoadOrCreateKeyPair(Need("--keys")).PublicKey);
                return 0;
            case "sign":
                ScriptKeyPair pair = ScriptSigner.LoadOrCreateKeyPair(Need("--keys"));
                foreach (string file in files)
                {
                    Console.WriteLine("signed " + ScriptSigner.SignFile(pair.PrivateKeyPem, file));
                }
                return 0;
            case "verify":
                string key = Need("--key");
                if (key.StartsWith('@'))
                {
                    key = File.ReadAllText(key.Substring(1)).Trim();
                }
                int failures = 0;
                foreach (string file in files)
                {
                    string sigPath = file + ScriptFileNames.SignatureSuffix;
                    // A missing signature becomes null for Check to judge, whereas a missing FILE
                    // makes ReadAllBytes throw, which ends the run with exit code 1.
                    string signature = File.Exists(sigPath) ? File.ReadAllText(sigPath) : null;
                    ScriptSignatureStatus status = ScriptSigner.Check(key, File.ReadAllBytes(file), signature);
                    Console.WriteLine($"{file}: {ScriptSigner.Describe(status)}");
                    // Any status but Valid counts as a failure; the loop still goes on, so one run
                    // shows the result of the remaining files too.
                    failures += status == ScriptSignatureStatus.Valid ? 0 : 1;
                }
                return failures == 0 ? 0 : 1;
            default:
                throw new ArgumentException($"unknown command '{args[0]}'");
        }
    }

    private static int Development(string dll, string pdb, string outDir, string keyDir)
    {
        ScriptKeyPair pair = ScriptSigner.LoadOrCreateKeyPair(keyDir);
        Directory.CreateDirectory(outDir);
        // The target names come from ScriptFileNames, so the built files may have any name.
        string dllTarget = Path.Combine(outDir, ScriptFileNames.AssemblyFile);
        bool changed = CopyAndSign(pair, dll, dllTarget);
        string pdbTarget = Path.Combine(outDir, ScriptFileNames.SymbolsFile);
        string pdbSignature = pdbTarget + ScriptFileNames.SignatureSuffix;
        if (!string.IsNullOrEmpty(pdb) && File.Exists(pdb))
        {
            // The |= operator does not short-circuit: the symbols are copied and signed even when
            // the assembly has already set changed to true.
            changed |= CopyAndSign(pair, pdb, pdbTarget);
        }
        else
        {
            // Stale symbols of an earlier build would no longer match the assembly.
            File.Delete(pdbTarget);
            // Deleting a file that does not exist is no error, so the first run into an empty
            // folder passes here.
            File.Delete(pdbSignature);
        }
        Console.WriteLine(changed
            ? $"ScriptSign: signed {dllTarget} with the development key; public key in {Path.Combine(keyDir, ScriptSigner.PublicKeyFileName)}"
            : $"ScriptSign: {dllTarget} is unchanged and its signature verifies; left as it is");
        return 0;
    }

    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="target"/> and signs it there, unless the target already holds
    /// the same bytes with a signature that verifies (signatures differ on every signing, so re-signing an unchanged
    /// script would change every bundle made of it). Returns whether anything was written.
    /// </summary>
    private static bool CopyAndSign(ScriptKeyPair pair, string source, string target)
    {
        // Read once, so that the comparison, the verification and the copy all work on the same
        // bytes.
        byte[] bytes = File.ReadAllBytes(source);
        string signaturePath = target + ScriptFileNames.SignatureSuffix;
        // The existence tests must come before the reads, which would throw. Verifying against the
        // current public key means that a replaced key pair leads to a new signature even for
        // unchanged bytes.
        if (File.Exists(target) && File.Exists(signaturePath) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)
            && ScriptSigner.Verify(pair.PublicKey, bytes, File.ReadAllText(signaturePath).Trim()))
        {
            return false;
        }
        // The copy must come before the signature, because SignFile works on the target. If the
        // run stops between the two, the old signature no longer verifies and the next run signs
        // again.
        Engine.Services.AtomicFile.WriteAllBytes(target, bytes);
        ScriptSigner.SignFile(pair.PrivateKeyPem, target);
        return true;
    }

    private static int WriteSettings(string keyDir, string file)
    {
        string text = File.ReadAllText(file);
        // Group 2 is the value between the quotes, and may be empty; only the first match in the
        // text is used.
        var field = new System.Text.RegularExpressions.Regex("(\"ScriptPublicKey\"\\s*:\\s*\")([^\"]*)(\")");
        System.Text.RegularExpressions.Match match = field.Match(text);
        if (!match.Success)
        {
            Console.Error.WriteLine($"ScriptSign: {file} has no \"ScriptPublicKey\" setting to fill");
            return 1;
        }
        // A value of blanks counts as empty. This test precedes LoadOrCreateKeyPair, so a file
        // that already has a key does not cause a pair to be created.
        if (match.Groups[2].Value.Trim().Length > 0)
        {
            Console.WriteLine($"ScriptSign: {file} names its trusted key already; left as it is");
            return 0;
        }
        string key = ScriptSigner.LoadOrCreateKeyPair(keyDir).PublicKey;
        // Replaces group 2 alone and keeps all other text, comments included. With two blanks at
        // index 20, the result is text[..20], the key, then text[22..].
        string patched = text[..match.Groups[2].Index] + key + text[(match.Groups[2].Index + match.Groups[2].Length)..];
        Engine.Services.AtomicFile.WriteAllText(file, patched);
        Console.WriteLine($"ScriptSign: the trusted key of {Path.Combine(keyDir, ScriptSigner.PublicKeyFileName)} written into {file}");
        return 0;
    }
}
