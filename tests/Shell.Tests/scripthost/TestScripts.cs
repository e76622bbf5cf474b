using CSF;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace Shell.Tests.scripthost;

/// <summary>Game scripts for the host's tests, compiled in memory against the shell, and the test signing keys.</summary>
internal static class TestScripts
{
    /// <summary>A script with the whole entry-point contract that records what the host called.</summary>
    public const string Contract = """
        using System;
        using System.Collections.Generic;

        namespace HotFix_Marrowfen
        {
            public static class Main
            {
                public static int Starts;
                public static int Updates;
                public static float Total;
                public static bool FailNextUpdate;

        #if !NO_START
                public static void Start() => Starts++;
        #endif

        #if !NO_UPDATE
                public static void Update(float deltaTime)
                {
                    if (FailNextUpdate)
                    {
                        FailNextUpdate = false;
                        throw new InvalidOperationException("update failed");
                    }
                    Updates++;
                    Total += deltaTime;
                }
        #endif
            }

            public static class ILRMainCall
            {
                public static List<string> Calls = new List<string>();

                public static void OnApplicationQuit() => Calls.Add("quit");
                public static void OnFocus() => Calls.Add("focus");
                public static string GetLang(string key, int type) => key + "@" + type;

                public static int CaughtDeep()
                {
                    try { Level1(); }
                    catch (ArgumentException) { return 1; }
                    return 0;
                }

                static void Level1() => Level2();
                static void Level2() => Level3();
                static void Level3() => throw new ArgumentException("deep fault");
            }

        #if WITH_CALLBACK
            public static class Callbacks
            {
                public static Action<long> Ticks = OnTicks;

                static void OnTicks(long ticks) { }
            }
        #endif

            public static class CLog
            {
                public static int Sets;
                public static bool Shown = true;

                public static void SetIsShowLog(bool isShow)
                {
                    Sets++;
                    Shown = isShow;
                }
            }
        }
        """;

    private static readonly Lazy<MetadataReference[]> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(Path.PathSeparator)
            .Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.Ordinal)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray());

    private static readonly Lazy<(byte[], byte[])> Full = new(() => Compile(Contract));

    /// <summary>The test signing key pair of this test run.</summary>
    public static readonly Lazy<ScriptKeyPair> Keys = new(ScriptSigner.GenerateKeyPair);

    /// <summary>The contract script, compiled once.</summary>
    public static (byte[] Dll, byte[] Pdb) ContractScript => Full.Value;

    public static (byte[] Dll, byte[] Pdb) Compile(string source, params string[] defines)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest, preprocessorSymbols: defines);
        SyntaxTree tree = CSharpSyntaxTree.ParseText(source, options, path: "HotFix_Marrowfen.cs", encoding: System.Text.Encoding.UTF8);
        return Emit(new[] { tree });
    }

    private static (byte[] Dll, byte[] Pdb) Emit(SyntaxTree[] trees)
    {
        CSharpCompilation compilation = CSharpCompilation.Create(AppSetting.HotFixName, trees, References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Debug));
        using var dll = new MemoryStream();
        using var pdb = new MemoryStream();
        EmitResult result = compilation.Emit(dll, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        if (!result.Success)
        {
            throw new InvalidOperationException("test script does not compile:\n"
                + string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        }
        return (dll.ToArray(), pdb.ToArray());
    }

    /// <summary>The sample game's sources from script/HotFix_Marrowfen, compiled against the shell.</summary>
    public static (byte[] Dll, byte[] Pdb) SampleGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brindlewick.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        string folder = Path.Combine(dir.FullName, "script", AppSetting.HotFixName);
        SyntaxTree[] trees = Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Latest), f, System.Text.Encoding.UTF8))
            .ToArray();
        return Emit(trees);
    }

    public static string Sign(byte[] bytes) => ScriptSigner.Sign(Keys.Value.PrivateKeyPem, bytes);
}
