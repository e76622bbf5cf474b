using CSF;
using TestSupport;
using TestSupport.Update;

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

    private static readonly Lazy<(byte[], byte[])> Full = new(() => Compile(Contract));

    /// <summary>The test signing key pair of this test run.</summary>
    public static Lazy<ScriptKeyPair> Keys => TestKeys.Pair;

    /// <summary>The contract script, compiled once.</summary>
    public static (byte[] Dll, byte[] Pdb) ContractScript => Full.Value;

    public static (byte[] Dll, byte[] Pdb) Compile(string source, params string[] defines) =>
        ScriptCompiler.Compile(AppSetting.HotFixName, new[] { ScriptCompiler.Parse(source, "HotFix_Marrowfen.cs", defines) });

    /// <summary>The sample game's sources from script/HotFix_Marrowfen, compiled against the shell.</summary>
    public static (byte[] Dll, byte[] Pdb) SampleGame()
    {
        string folder = RepoRoot.Combine("script", AppSetting.HotFixName);
        var trees = Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => ScriptCompiler.Parse(File.ReadAllText(f), f))
            .ToArray();
        return ScriptCompiler.Compile(AppSetting.HotFixName, trees);
    }

    public static string Sign(byte[] bytes) => ScriptSigner.Sign(Keys.Value.PrivateKeyPem, bytes);
}
