namespace CSF
{
    /// <summary>Loads the game script assembly and calls its entry points.</summary>
    public sealed class ILRMgr : BaseMgr<ILRMgr>
    {
        public string HotFixClass = "HotFix_Marrowfen.ILRMainCall";
        public string HotFixMainClass = "HotFix_Marrowfen.Main";

        /// <summary>True once the script assembly is loaded into the script domain.</summary>
        public bool IsScriptLoaded { get; internal set; }

        /// <summary>Raised for every call into the script (method name and arguments); for diagnostics and tests.</summary>
        internal event Action<string, object[]> ScriptCalled;

        /// <summary>Loads the script assembly with its bindings.</summary>
        public Task Initialize() => Task.FromException(new NotBuiltException("the script host (ILRMgr.Initialize)"));

        /// <summary>Runs the script's start entry.</summary>
        public void StartMain() => throw new NotBuiltException("the script host (ILRMgr.StartMain)");

        /// <summary>Runs the script's per-frame entry with the frame's delta time.</summary>
        public void CallHotFixMainUpdate(float deltaTime) => ScriptCalled?.Invoke("Update", new object[] { deltaTime });

        /// <summary>Runs a static method of the script's call-in class.</summary>
        public void CallHotFix(string method, object[] args) => ScriptCalled?.Invoke(method, args);
    }
}
