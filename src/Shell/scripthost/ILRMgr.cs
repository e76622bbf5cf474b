using System.Net.Sockets;
using System.Reflection;
using Engine.Assets;
using Engine.Net;
using Engine.Objects;
using Engine.Scripting;
using Engine.Services;

namespace CSF
{
    /// <summary>
    /// The script host manager: reads the game script assembly (and its symbols in debug mode), checks
    /// their signatures, loads them into the script domain, has <see cref="ILRHelper"/> register what the
    /// script needs, and calls the script's entry points.
    /// </summary>
    /// <remarks>
    /// Main thread only. States: created (no domain), loading (<see cref="Initialize"/> running), ready
    /// (assembly loaded, registrations made, per-frame entry looked up), started (after <see cref="StartMain"/>).
    /// The domain lives as long as the process; nothing unloads it.
    /// </remarks>
    public sealed class ILRMgr : BaseMgr<ILRMgr>
    {
        /// <summary>The integer preference holding the debug switch: on when it is 1.</summary>
        public const string DebugPreference = "Reporter_msglog";

        /// <summary>The loopback port of the script debug service in debug mode.</summary>
        public const int DebugPort = 56000;

        public const string HotFixCLogClass = "HotFix_Marrowfen.CLog";

        /// <summary>The one script domain of the process; null until loading starts.</summary>
        public ScriptDomain appdomain;

        public string HotFixClass = "HotFix_Marrowfen.ILRMainCall";
        public string HotFixMainClass = "HotFix_Marrowfen.Main";

        private MethodInfo getLangMethod;
        private readonly object[] getLangparam = new object[2];
        private MethodInfo mHotFixMainUpdate;
        private Action<float> _mainUpdate;

        /// <summary>True once the script assembly is loaded into the script domain.</summary>
        public bool IsScriptLoaded { get; internal set; }

        /// <summary>Raised for every call into the script (method name and arguments); for diagnostics and tests.</summary>
        internal event Action<string, object[]> ScriptCalled;

        /// <summary>The cached handle of the per-frame entry; null until the script is loaded (or when it has none).</summary>
        public MethodInfo HotFixMainUpdate => mHotFixMainUpdate;

        /// <summary>Loads the script assembly with its bindings; fails when the script cannot be read, verified or loaded.</summary>
        public async Task Initialize()
        {
            await loadHotFixAssembly();
        }

        /// <summary>Runs the script's start entry ("Start" of the main class, no arguments).</summary>
        public void StartMain()
        {
            ScriptCalled?.Invoke("Start", Array.Empty<object>());
            Domain().Invoke(HotFixMainClass, "Start", null, Array.Empty<object>());
        }

        /// <summary>Runs the script's per-frame entry with the frame's delta time, through the cached typed delegate.</summary>
        public void CallHotFixMainUpdate(float deltaTime)
        {
            ScriptCalled?.Invoke("Update", new object[] { deltaTime });
            Action<float> update = _mainUpdate;
            if (update != null)
            {
                try
                {
                    update(deltaTime);
                }
                catch (Exception ex) when (appdomain.ObserveEscaping(ex))
                {
                    throw;
                }
                return;
            }
            ScriptDomain domain = Domain();
            if (mHotFixMainUpdate == null)
            {
                throw new MissingMethodException($"script method {HotFixMainClass}.Update with 1 parameter not found");
            }
            domain.Invoke(mHotFixMainUpdate, null, deltaTime);
        }

        /// <summary>Runs a static method of the script's call-in class with the arguments.</summary>
        public void CallHotFix(string method, object[] args)
        {
            ScriptCalled?.Invoke(method, args);
            Domain().Invoke(HotFixClass, method, null, args ?? Array.Empty<object>());
        }

        /// <summary>The script's text lookup: "GetLang" of the call-in class with the key and type; "" when it returns nothing.</summary>
        public string CallHotFixGetLang(string key, int type)
        {
            ScriptDomain domain = Domain();
            if (getLangMethod == null)
            {
                getLangMethod = domain.GetMethod(HotFixClass, "GetLang", 2)
                    ?? throw new MissingMethodException($"script method {HotFixClass}.GetLang with 2 parameters not found");
            }
            getLangparam[0] = key;
            getLangparam[1] = type;
            ScriptCalled?.Invoke("GetLang", getLangparam);
            object result = domain.Invoke(getLangMethod, null, getLangparam);
            return result?.ToString() ?? string.Empty;
        }

        /// <summary>
        /// Fixes the debug switch: tells the script's log, sets <see cref="CLog.isShowLog"/>, logs the choice and
        /// stores it in the preference "Reporter_msglog" (saved at once).
        /// </summary>
        public void SetIsDebug(bool isDebug)
        {
            if (IsScriptLoaded && appdomain != null)
            {
                appdomain.Invoke(HotFixCLogClass, "SetIsShowLog", null, isDebug);
            }
            CLog.isShowLog = isDebug;
            Engine.Logging.Log.Info("是否启用调试:" + (isDebug ? "是" : "否(并且不显示日志)"));
            Preferences.SetInt(DebugPreference, isDebug ? 1 : 0);
            Preferences.Save();
        }

        private static bool getIsDebug() => Preferences.GetInt(DebugPreference, 0) == 1;

        private ScriptDomain Domain()
        {
            if (appdomain == null || !IsScriptLoaded)
            {
                throw new InvalidOperationException("the game script is not loaded");
            }
            return appdomain;
        }

        private static bool UsesDevelopmentFiles => !AppSetting.IsRelease || AppSetting.ILRNotABTest;

        private async Task loadHotFixAssembly()
        {
            if (IsScriptLoaded)
            {
                throw new InvalidOperationException("the game script is already loaded");
            }
            bool isDebug = getIsDebug();
            // A load that failed before (a damaged script, fetched again since) leaves its empty domain behind.
            appdomain?.Dispose();
            appdomain = new ScriptDomain(AppSetting.HotFixName);

            byte[] dll = await loadILRFile(false);
            if (dll == null || dll.Length == 0)
            {
                throw new ScriptLoadException($"the game script {ScriptFileNames.AssemblyFile} could not be read");
            }
            byte[] pdb = null;
            if (isDebug)
            {
                pdb = await loadILRFile(true);
                if (pdb != null && pdb.Length == 0)
                {
                    pdb = null;
                }
            }

            await checkAuthenticity(dll, pdb);

            using (var dllStream = new MemoryStream(dll, writable: false))
            using (MemoryStream pdbStream = pdb == null ? null : new MemoryStream(pdb, writable: false))
            {
                try
                {
                    appdomain.LoadAssembly(dllStream, pdbStream);
                }
                catch (Exception ex) when (ex is BadImageFormatException or FileLoadException)
                {
                    CLog.Error("加载脚本程序集失败:" + ScriptFileNames.AssemblyFile + " " + ex.Message);
                    throw new ScriptLoadException($"the game script {ScriptFileNames.AssemblyFile} is not a loadable assembly: {ex.Message}", ex);
                }
            }
            IsScriptLoaded = true;
            appdomain.ExceptionThrown += report => ILRHelper.MethodException(report.Exception, report.Domain);

            InitializeInterpreter(isDebug);
            // What this script would need on a platform that interprets it instead of running it.
            foreach (ScriptContractIssue issue in appdomain.CheckContract())
            {
                Engine.Logging.Log.Warning(issue.Message);
            }

            mHotFixMainUpdate = appdomain.GetMethod(HotFixMainClass, "Update", 1);
            _mainUpdate = null;
            if (mHotFixMainUpdate == null)
            {
                CLog.Error("脚本入口缺失:" + HotFixMainClass + ".Update(1)");
            }
            else if (mHotFixMainUpdate.IsStatic && mHotFixMainUpdate.ReturnType == typeof(void)
                && mHotFixMainUpdate.GetParameters()[0].ParameterType == typeof(float))
            {
                _mainUpdate = appdomain.CreateDelegate<Action<float>>(mHotFixMainUpdate);
            }
        }

        /// <summary>The assembly (or symbol) bytes; null when they cannot be read (the failure is logged).</summary>
        private async Task<byte[]> loadILRFile(bool isPdb)
        {
            if (UsesDevelopmentFiles)
            {
                return await ReadDevelopmentFile(AppSetting.ILRCodeDir + (isPdb ? ScriptFileNames.SymbolsFile : ScriptFileNames.AssemblyFile));
            }
            TextAsset asset = isPdb
                ? await Mgr.Assetbundle.LoadAsset<TextAsset>(ScriptFileNames.SymbolsBundle, ScriptFileNames.SymbolsAsset)
                : await Mgr.Assetbundle.LoadAsset<TextAsset>(ScriptFileNames.AssemblyBundle, ScriptFileNames.AssemblyAsset);
            return asset?.Bytes;
        }

        private static async Task<byte[]> ReadDevelopmentFile(string path)
        {
            using WebRequest request = WebRequest.Get(path);
            await request;
            if (!string.IsNullOrEmpty(request.Error))
            {
                Engine.Logging.Log.Error(request.Error + " URL:" + path);
                return null;
            }
            return request.Data;
        }

        /// <summary>The signature text of the assembly or the symbols; null when absent.</summary>
        private async Task<string> loadSignature(bool isPdb)
        {
            if (UsesDevelopmentFiles)
            {
                byte[] bytes = await ReadDevelopmentFile(AppSetting.ILRCodeDir
                    + (isPdb ? ScriptFileNames.SymbolsSignatureFile : ScriptFileNames.AssemblySignatureFile));
                return bytes == null ? null : TextAsset.Decode(bytes);
            }
            TextAsset asset = isPdb
                ? await Mgr.Assetbundle.LoadAsset<TextAsset>(ScriptFileNames.SymbolsBundle, ScriptFileNames.SymbolsSignatureAsset)
                : await Mgr.Assetbundle.LoadAsset<TextAsset>(ScriptFileNames.AssemblyBundle, ScriptFileNames.AssemblySignatureAsset);
            return asset?.Text;
        }

        /// <summary>Verifies the bytes against their signatures and the trusted key; throws (after an error line) when they do not verify.</summary>
        private async Task checkAuthenticity(byte[] dll, byte[] pdb)
        {
            string publicKey = TrustedKey.Resolve();
            await CheckOne(publicKey, dll, false);
            if (pdb != null)
            {
                await CheckOne(publicKey, pdb, true);
            }
        }

        private async Task CheckOne(string publicKey, byte[] bytes, bool isPdb)
        {
            string file = isPdb ? ScriptFileNames.SymbolsFile : ScriptFileNames.AssemblyFile;
            ScriptSignatureStatus status = ScriptSignatureStatus.NoTrustedKey;
            if (!string.IsNullOrWhiteSpace(publicKey))
            {
                string signature = await loadSignature(isPdb);
                status = ScriptSigner.Check(publicKey, bytes, signature);
            }
            if (status == ScriptSignatureStatus.Valid)
            {
                return;
            }
            string reason = ScriptSigner.Describe(status);
            CLog.Error("脚本签名校验失败:" + file + " (" + reason + "); the script is not loaded");
            if (status is ScriptSignatureStatus.Mismatch or ScriptSignatureStatus.NoSignature or ScriptSignatureStatus.BadSignatureFormat
                && Mgr.VersionCheck.IsAlive())
            {
                // The key is in order, the script is not: its copy on this device is damaged (or was changed).
                string bundle = UsesDevelopmentFiles ? null : BundleNaming.Asset(isPdb ? ScriptFileNames.SymbolsBundle : ScriptFileNames.AssemblyBundle, null).Bundle;
                Mgr.VersionCheck.ReportDamaged(bundle, file + ": " + reason, DamageKind.Script);
            }
            throw new ScriptLoadException($"the game script {file} failed its authenticity check: {reason}");
        }

        private void InitializeInterpreter(bool isDebug)
        {
            // Calls into host members without generated bindings (AppSetting.HotFixUnbound) need nothing
            // here: the script's IL runs on the runtime and reaches any public host member directly.
            if (isDebug)
            {
                CLog.Log("开启ILR调试模式");
                try
                {
                    appdomain.DebugService.StartDebugService(DebugPort);
                }
                catch (SocketException ex)
                {
                    CLog.Error("ILR调试服务启动失败: port " + DebugPort + ": " + ex.Message);
                }
            }
            ILRHelper.InitInterpreter(appdomain);
            SetIsDebug(isDebug);
        }

        /// <summary>Stops the debug service (tests and shutdown); the loaded script stays.</summary>
        public override void Dispose()
        {
            appdomain?.DebugService.StopDebugService();
        }
    }
}
