/*
 * Tests ILRMgr from reading the script and checking its signature, through loading it into an app
 * domain, to calling its entry points by name. A test first creates the host and a workspace,
 * writes script files that are valid or broken in one chosen way, and sets preferences and
 * settings. Only then does it call Initialize, which puts a new ILRMgr into Mgr.ILR and runs the
 * load to its end. Outcomes are read from static members of the loaded script types, from captured
 * log lines and from the load task.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using CSF;
using Engine.Bundles;
using Engine.Logging;
using Engine.Services;
using Shell.Tests.resources;

namespace Shell.Tests.scripthost;

/// <summary>
/// Mgr.ILR, AppSetting and Preferences are static, so these tests must not overlap; xunit runs the
/// tests of one collection one after another.
/// </summary>
[Collection("Shell")]
public sealed class ILRMgrTests
{
    /// <summary>
    /// Returns the finished task without throwing when the load failed, so each test decides
    /// whether success or a fault is expected. Files, settings and preferences have to be in place
    /// before the call.
    /// </summary>
    private static Task Initialize(ShellTestHost t)
    {
        Mgr.ILR = ILRMgr.Create();
        Task task = Mgr.ILR.Initialize();
        Assert.True(t.Headless.RunUntilComplete(task), "the script load did not finish");
        return task;
    }

    /// <summary>
    /// Reads a public static field of a loaded script type by reflection. The value comes back
    /// boxed, so tests write the expected value in the field's own type, such as 0.75f for a float.
    /// </summary>
    private static object Field(string type, string field) =>
        Mgr.ILR.appdomain.LoadedTypes["HotFix_Marrowfen." + type].GetField(field).GetValue(null);

    /// <summary>
    /// Task.Exception is null unless the task faulted, hence the check first. It wraps the real
    /// error in an AggregateException, which is removed here.
    /// </summary>
    private static Exception Failure(Task task)
    {
        Assert.True(task.IsFaulted, "the script load should have failed");
        return task.Exception.InnerException;
    }

    /// <summary>
    /// Demands exactly one error line with the prefix, so an error that is logged twice fails a
    /// test just as a missing one does.
    /// </summary>
    private static string ErrorLine(ShellTestHost t, string prefix) =>
        Assert.Single(t.Lines(LogLevel.Error), l => l.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void DevelopmentFilesLoadAndEveryEntryPointReachesTheScript()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        (byte[] dll, _) = TestScripts.ContractScript;
        ws.WriteSigned(dll);
        // Symbols whose signature is wrong are harmless while the debug switch is off: they are never read.
        ws.Write(ScriptFileNames.SymbolsFile, new byte[] { 1, 2, 3 });

        Task load = Initialize(t);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        ILRMgr ilr = Mgr.ILR;
        Assert.True(ilr.IsScriptLoaded);
        Assert.Equal("Update", ilr.HotFixMainUpdate.Name);
        Assert.False(ilr.appdomain.DebugService.IsListening);

        var calls = new List<string>();
        // Subscribed before the first call, so the list records the script calls made below in
        // their order.
        ilr.ScriptCalled += (method, _) => calls.Add(method);
        ilr.StartMain();
        ilr.CallHotFixMainUpdate(0.25f);
        ilr.CallHotFixMainUpdate(0.5f);
        ilr.CallHotFix("OnFocus", Array.Empty<object>());
        // Null stands for no arguments here, just as the empty array does in the call before.
        ilr.CallHotFix("OnApplicationQuit", null);
        // The script answers with key@number, which shows that both arguments arrive unchanged,
        // the negative one included.
        Assert.Equal("Title@-1", ilr.CallHotFixGetLang("Title", -1));
        Assert.Equal("Other@3", ilr.CallHotFixGetLang("Other", 3));

        Assert.Equal(1, Field("Main", "Starts"));
        Assert.Equal(2, Field("Main", "Updates"));
        // 0.25 and 0.5 add up to 0.75 exactly in binary floating point, so no tolerance is needed.
        Assert.Equal(0.75f, Field("Main", "Total"));
        Assert.Equal(new[] { "focus", "quit" }, (List<string>)Field("ILRMainCall", "Calls"));
        Assert.Equal(new[] { "Start", "Update", "Update", "OnFocus", "OnApplicationQuit", "GetLang", "GetLang" }, calls);
    }

    [Fact]
    public void DebugSwitchOffTellsScriptAndShellAndStoresZero()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.ContractScript.Dll);

        Initialize(t);

        // The script is told about the switch once during the load, even when the answer is off.
        Assert.Equal(1, Field("CLog", "Sets"));
        Assert.Equal(false, Field("CLog", "Shown"));
        Assert.False(CLog.isShowLog);
        Assert.Contains("是否启用调试:否(并且不显示日志)", t.Lines(LogLevel.Info));
        Assert.DoesNotContain("开启ILR调试模式", t.Lines(LogLevel.Info));
        // The fallback of -1 tells a stored 0 from a missing key; the next line checks that the
        // key also reached the file.
        Assert.Equal(0, Preferences.GetInt(ILRMgr.DebugPreference, -1));
        Assert.Contains("\"Reporter_msglog\"", File.ReadAllText(Path.Combine(t.DataDir, Preferences.FileName)));
    }

    [Fact]
    public void DebugSwitchOnReadsSymbolsAndOpensTheDebugServiceOn56000()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        (byte[] dll, byte[] pdb) = TestScripts.ContractScript;
        ws.WriteSigned(dll, pdb);
        // The key is spelled out instead of using the constant, so changing the constant, which
        // would orphan stored preferences, fails this test.
        Preferences.SetInt("Reporter_msglog", 1);

        Task load = Initialize(t);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.Contains("开启ILR调试模式", t.Lines(LogLevel.Info));
        Assert.Contains("是否启用调试:是", t.Lines(LogLevel.Info));
        Assert.True(CLog.isShowLog);
        Assert.Equal(true, Field("CLog", "Shown"));
        Assert.Equal(1, Preferences.GetInt("Reporter_msglog"));
        Assert.Equal(ILRMgr.DebugPort, Mgr.ILR.appdomain.DebugService.Port);

        // Synchronous socket calls: awaiting here would resume on the engine's main-thread context, which only runs in frames.
        using var client = new TcpClient();
        // The port is a literal as well, so that the number debug clients connect to cannot change
        // unnoticed.
        client.Connect(IPAddress.Loopback, 56000);
        // Limits the wait to ten seconds, so a service that accepts the connection but sends
        // nothing fails the test instead of hanging it.
        client.ReceiveTimeout = 10000;
        using var reader = new StreamReader(client.GetStream());
        // The service speaks first: the line with its name, a number and the script name arrives
        // without any request from the client.
        Assert.Equal("brindlewick-script-debug 1 HotFix_Marrowfen", reader.ReadLine());

        // With the symbols loaded, the script frames carry their source lines.
        Mgr.ILR.CallHotFix("CaughtDeep", null);
        string line = ErrorLine(t, "[ILR Error]:");
        Assert.StartsWith("[ILR Error]:deep fault\t\tat HotFix_Marrowfen.ILRMainCall.Level3() in ", line);
        Assert.Contains("HotFix_Marrowfen.cs:line ", line);
        Assert.EndsWith("\n", line);
    }

    [Fact]
    public void SetIsDebugOnStoresOneAndSavesAtOnce()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.ContractScript.Dll);
        Initialize(t);

        Mgr.ILR.SetIsDebug(true);

        Assert.Equal(true, Field("CLog", "Shown"));
        Assert.True(CLog.isShowLog);
        // The load has already logged a line with this prefix for the switched-off state, so only
        // the last one belongs to the SetIsDebug call.
        Assert.Equal("是否启用调试:是", t.Lines(LogLevel.Info).Last(l => l.StartsWith("是否启用调试:", StringComparison.Ordinal)));
        // A second store reads the file from disk, so the value has really been saved and is not
        // just held in memory.
        var reread = new PreferenceStore(Path.Combine(t.DataDir, Preferences.FileName));
        Assert.Equal(1, reread.GetInt("Reporter_msglog"));
    }

    [Fact]
    public void AnExceptionCaughtThreeFramesDeepInsideTheScriptIsReportedOnce()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.ContractScript.Dll);
        Initialize(t);

        // The script catches its own exception, so this call returns normally and the log line is
        // the only trace of the fault.
        Mgr.ILR.CallHotFix("CaughtDeep", Array.Empty<object>());

        string line = ErrorLine(t, "[ILR Error]:");
        // A report is the prefix, the message, two tabs, then one frame per line with a closing
        // newline. Adding 2 skips the tabs, and TrimEnd avoids an empty fifth element.
        string[] frames = line.Substring(line.IndexOf("\t\t", StringComparison.Ordinal) + 2).TrimEnd('\n').Split('\n');
        // The list ends at the script's entry method, so no host or reflection frames are
        // reported. Without symbols the frames carry no source position.
        Assert.Equal(new[]
        {
            "at HotFix_Marrowfen.ILRMainCall.Level3()",
            "at HotFix_Marrowfen.ILRMainCall.Level2()",
            "at HotFix_Marrowfen.ILRMainCall.Level1()",
            "at HotFix_Marrowfen.ILRMainCall.CaughtDeep()",
        }, frames);
    }

    [Fact]
    public void AThrowingFrameEntryReachesTheCallerOnceAndTheNextFrameCallsAgain()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.ContractScript.Dll);
        Initialize(t);
        Mgr.ILR.appdomain.LoadedTypes["HotFix_Marrowfen.Main"].GetField("FailNextUpdate").SetValue(null, true);

        // Assert.Throws accepts only this exact type, so the script's own exception must arrive
        // without a TargetInvocationException around it.
        var thrown = Assert.Throws<InvalidOperationException>(() => Mgr.ILR.CallHotFixMainUpdate(0.1f));
        Assert.Equal("update failed", thrown.Message);
        Assert.StartsWith("[ILR Error]:update failed\t\tat HotFix_Marrowfen.Main.Update(Single deltaTime)", ErrorLine(t, "[ILR Error]:"));

        Mgr.ILR.CallHotFixMainUpdate(0.1f);
        // The failed call is not counted and the flag has worked only once, so two calls leave a
        // count of 1.
        Assert.Equal(1, Field("Main", "Updates"));
    }

    [Fact]
    public void MissingAssemblyLogsTheRequestErrorWithItsPathAndFailsTheTask()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();

        Task load = Initialize(t);

        Assert.IsType<ScriptLoadException>(Failure(load));
        string path = AppSetting.ILRCodeDir + "HotFix_Marrowfen.dll";
        // The path appears twice, once inside the read error and once after "URL:".
        Assert.Equal($"Cannot read file {path}: file not found URL:{path}", ErrorLine(t, "Cannot read file"));
        Assert.False(Mgr.ILR.IsScriptLoaded);
        // With no script loaded the call is an invalid operation, unlike a loaded script that
        // lacks the method, which gives a MissingMethodException.
        Assert.Throws<InvalidOperationException>(() => Mgr.ILR.StartMain());
    }

    /// <summary>
    /// The first text selects a case in the switch below and must match it exactly; the second is
    /// the reason expected in the log. A changed assembly and a foreign key share one reason,
    /// because a failed verification cannot tell them apart.
    /// </summary>
    public static TheoryData<string, string> BadSignatures => new()
    {
        { "tampered assembly", "its signature does not verify against the trusted key" },
        { "signed by another key", "its signature does not verify against the trusted key" },
        { "no signature file", "no signature came with it" },
        { "garbage signature", "its signature is not a base64 P-256 signature" },
        { "no trusted key", "no trusted script public key is configured (setting ScriptPublicKey in brindlewick.settings.json beside the executable; a release run looks nowhere else)" },
        { "broken trusted key", "the trusted script public key is not a base64 P-256 SubjectPublicKeyInfo" },
    };

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public void AssemblyThatDoesNotVerifyIsNotLoaded(string fault, string reason)
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        byte[] dll = TestScripts.ContractScript.Dll;
        // Starts from a valid, signed script, so each case below adds exactly one fault.
        ws.WriteSigned(dll);
        string sigPath = ws.PathOf(ScriptFileNames.AssemblySignatureFile);
        switch (fault)
        {
            case "tampered assembly":
                byte[] changed = (byte[])dll.Clone();
                // Flips a single bit in the last byte and leaves the old signature in place; even
                // so small a change must be refused.
                changed[^1] ^= 0x01;
                ws.Write(ScriptFileNames.AssemblyFile, changed);
                break;
            case "signed by another key":
                File.WriteAllText(sigPath, ScriptSigner.Sign(ScriptSigner.GenerateKeyPair().PrivateKeyPem, dll));
                break;
            case "no signature file":
                File.Delete(sigPath);
                break;
            case "garbage signature":
                File.WriteAllText(sigPath, "not a signature");
                break;
            case "no trusted key":
                AppSetting.Settings.ScriptPublicKey = "";
                break;
            case "broken trusted key":
                // This is valid base64, but its four bytes are no key structure, so the refusal
                // comes from reading the key and not from the decoding.
                AppSetting.Settings.ScriptPublicKey = Convert.ToBase64String(new byte[] { 1, 2, 3, 4 });
                break;
        }

        Task load = Initialize(t);

        Assert.IsType<ScriptLoadException>(Failure(load));
        Assert.Equal("脚本签名校验失败:HotFix_Marrowfen.dll (" + reason + "); the script is not loaded", ErrorLine(t, "脚本签名校验失败:"));
        Assert.False(Mgr.ILR.IsScriptLoaded);
        // The domain exists but is empty, which shows that the signature is checked before
        // anything is loaded into it.
        Assert.Empty(Mgr.ILR.appdomain.Assemblies);
    }

    [Fact]
    public void SymbolsThatDoNotVerifyStopTheLoadInDebugMode()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        (byte[] dll, byte[] pdb) = TestScripts.ContractScript;
        ws.WriteSigned(dll, pdb);
        // A genuine signature, but made over the assembly instead of the symbols, so only the
        // check of the symbols can fail.
        File.WriteAllText(ws.PathOf(ScriptFileNames.SymbolsSignatureFile), TestScripts.Sign(dll));
        // Symbols are read only with the debug switch on; without this line the load would
        // succeed.
        Preferences.SetInt("Reporter_msglog", 1);

        Task load = Initialize(t);

        Assert.IsType<ScriptLoadException>(Failure(load));
        Assert.StartsWith("脚本签名校验失败:HotFix_Marrowfen.pdb (", ErrorLine(t, "脚本签名校验失败:"));
        // The assembly's own signature is good, yet it is not loaded either: both files have to
        // pass before loading begins.
        Assert.Empty(Mgr.ILR.appdomain.Assemblies);
    }

    /// <summary>
    /// With an empty setting the development mode trusts the developer's key folder; a release run never looks
    /// there (nor anywhere else) and refuses the script with a line that says where the key belongs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyDevelopmentModeTrustsTheDeveloperKeyFolderWhenTheSettingIsEmpty(bool editor)
    {
        using var t = new ShellTestHost(editor);
        using var ws = new ScriptWorkspace();
        AppSetting.Settings.ScriptPublicKey = "";
        // Points the key folder into the workspace, so the test works with its own keys and not
        // the developer's real ones.
        AppSetting.Settings.DevelopmentKeyFolder = Path.Combine(ws.Root, "keys");
        ScriptKeyPair developerKeys = ScriptSigner.LoadOrCreateKeyPair(AppSetting.Settings.DevelopmentKeyFolder);
        byte[] dll = TestScripts.ContractScript.Dll;
        ws.Write(ScriptFileNames.AssemblyFile, dll);
        // Signed with the key from that folder, so the script is valid in both cases and the
        // outcome depends only on whether the folder is trusted.
        File.WriteAllText(ws.PathOf(ScriptFileNames.AssemblySignatureFile), ScriptSigner.Sign(developerKeys.PrivateKeyPem, dll));

        Task load = Initialize(t);

        if (editor)
        {
            Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        }
        else
        {
            Assert.IsType<ScriptLoadException>(Failure(load));
            Assert.Contains("no trusted script public key is configured (setting ScriptPublicKey in brindlewick.settings.json beside the executable",
                ErrorLine(t, "脚本签名校验失败:"));
        }
        // Holds for both modes and every log level: private key text must not get into the log.
        Assert.DoesNotContain(t.Log, e => e.Message.Contains("PRIVATE KEY", StringComparison.Ordinal));
    }

    [Fact]
    public void ReleaseModeReadsTheScriptAndItsSignatureFromTheBundle()
    {
        using var t = new ShellTestHost();
        using var ws = new BundleWorkspace();
        // No script file is written into this workspace, so a load that turned to the development
        // files would find none there.
        using var scripts = new ScriptWorkspace();
        byte[] dll = TestScripts.ContractScript.Dll;
        const string bundle = "data/hotfix/hotfix_marrowfen.bytes.bundle";
        // Inside the bundle the assembly goes by its name without extension, and its signature is
        // a text asset with "_sig" added.
        ws.Add(new BundleWriter(bundle).AddBytes("HotFix_Marrowfen", dll).AddText("HotFix_Marrowfen_sig", TestScripts.Sign(dll)), ws.StoreDir);
        ws.WriteManifest(ws.StoreDir);
        AppSetting.IsRelease = true;
        BundleLoader.bundleURL.Add(bundle, "file:///" + ws.StoreDir + bundle);
        BundleLoader.bundleURL.Add(BundleWorkspace.Platform, "file:///" + ws.StoreDir + BundleWorkspace.Platform);
        Mgr.Assetbundle = AssetbundleMgr.Create();
        // The bundle manager has to be ready before the script load, which in release mode reads
        // through it.
        Assert.True(t.Headless.RunUntilComplete(Mgr.Assetbundle.Initialize()));

        Task load = Initialize(t);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Mgr.ILR.StartMain();
        Assert.Equal(1, Field("Main", "Starts"));
    }

    [Theory]
    [InlineData("NO_UPDATE")]
    [InlineData("NO_START")]
    public void AMissingEntryPointFailsItsCallWithTheMethodsName(string define)
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        // The symbol compiles the contract script without one entry method; the result is still
        // properly signed, so the load gets past verification.
        ws.WriteSigned(TestScripts.Compile(TestScripts.Contract, define).Dll);

        Task load = Initialize(t);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        if (define == "NO_UPDATE")
        {
            // Update is looked up during the load, so its absence is logged before the first call.
            // The 1 in brackets is the parameter count.
            Assert.Equal("脚本入口缺失:HotFix_Marrowfen.Main.Update(1)", ErrorLine(t, "脚本入口缺失:"));
            var ex = Assert.Throws<MissingMethodException>(() => Mgr.ILR.CallHotFixMainUpdate(0.1f));
            Assert.Contains("HotFix_Marrowfen.Main.Update", ex.Message);
            // A missing Update blocks only its own call; Start still runs.
            Mgr.ILR.StartMain();
        }
        else
        {
            var ex = Assert.Throws<MissingMethodException>(() => Mgr.ILR.StartMain());
            Assert.Equal("script method HotFix_Marrowfen.Main.Start with 0 parameters not found", ex.Message);
        }
    }

    [Fact]
    public void TextLookupLooksTheMethodUpOnceAndReusesOneArgumentArray()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.ContractScript.Dll);
        Initialize(t);
        var arrays = new List<object[]>();
        Mgr.ILR.ScriptCalled += (method, args) => arrays.Add(args);
        // Reaches a private field by its name, so renaming that field breaks this test at run time
        // and not at compile time.
        FieldInfo handle = typeof(ILRMgr).GetField("getLangMethod", BindingFlags.NonPublic | BindingFlags.Instance);
        // The lookup is lazy: nothing is stored until the first text is asked for.
        Assert.Null(handle.GetValue(Mgr.ILR));

        Assert.Equal("a@1", Mgr.ILR.CallHotFixGetLang("a", 1));
        object first = handle.GetValue(Mgr.ILR);
        Assert.Equal("b@-1", Mgr.ILR.CallHotFixGetLang("b", -1));

        Assert.Same(first, handle.GetValue(Mgr.ILR));
        // Both calls pass the same array, so after the second one arrays[0] holds "b" and -1 too.
        // A ScriptCalled handler that wants to keep the arguments has to copy them.
        Assert.Same(arrays[0], arrays[1]);
    }

    [Fact]
    public void ADelegateShapeTheScriptNeedsButNobodyRegisteredIsOneWarningLine()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.Compile(TestScripts.Contract, "WITH_CALLBACK").Dll);

        Initialize(t);

        // The warning names the delegate type, the script method behind it, the method that builds
        // it (here a static constructor) and the shape to register.
        Assert.Equal(
            "script contract: host delegate System.Action<System.Int64> is built from HotFix_Marrowfen.Callbacks.OnTicks in HotFix_Marrowfen.Callbacks..cctor, but no method delegate shape (System.Int64) is registered",
            Assert.Single(t.Lines(LogLevel.Warning), l => l.StartsWith("script contract:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSampleGameMeetsTheContract()
    {
        using var t = new ShellTestHost();
        using var ws = new ScriptWorkspace();
        ws.WriteSigned(TestScripts.SampleGame().Dll);

        Task load = Initialize(t);

        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.DoesNotContain(t.Lines(LogLevel.Warning), l => l.StartsWith("script contract:", StringComparison.Ordinal));
        Mgr.ILR.StartMain();
        Mgr.ILR.CallHotFixMainUpdate(0.5f);
        Mgr.ILR.CallHotFix("OnFocus", null);
        Mgr.ILR.CallHotFix("OnApplicationQuit", null);
        Assert.Equal("Marrowfen", Mgr.ILR.CallHotFixGetLang("Game_Title", 2));
        // A key without a text comes back unchanged.
        Assert.Equal("no_such_key", Mgr.ILR.CallHotFixGetLang("no_such_key", -1));
        Type main = Mgr.ILR.appdomain.LoadedTypes["HotFix_Marrowfen.Main"];
        // One update call was made, so the count is 1; it is written as a long because the
        // property value comes back boxed.
        Assert.Equal(1L, main.GetProperty("FrameCount").GetValue(null));
    }
}
