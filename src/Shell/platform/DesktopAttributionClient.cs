namespace CSF
{
    /// <summary>
    /// The attribution client of the desktop, which has no attribution library: it records the calls
    /// it gets (the developer key only as "set"/"not set" and its length) and logs the start.
    /// </summary>
    public sealed class DesktopAttributionClient : IAttributionClient
    {
        private readonly List<string> _calls = new();

        /// <summary>The calls received, in order, with the developer key redacted.</summary>
        public IReadOnlyList<string> Calls => _calls;

        public string AppId { get; private set; }

        public string CallbackObjectName { get; private set; }

        public bool HasDevKey { get; private set; }

        public bool Started { get; private set; }

        public void SetDevKey(string devKey)
        {
            HasDevKey = !string.IsNullOrEmpty(devKey);
            _calls.Add("SetDevKey " + Redact(devKey));
        }

        public void SetAppId(string appId)
        {
            AppId = appId;
            _calls.Add("SetAppId " + appId);
        }

        public void Start(string devKey, string callbackObjectName)
        {
            Started = true;
            CallbackObjectName = callbackObjectName;
            _calls.Add($"Start {Redact(devKey)} {callbackObjectName}");
            CLog.Log($"Attribution started (desktop): app id {AppId}, callback object {callbackObjectName}, developer key {Redact(devKey)}");
        }

        /// <summary>The text logged in place of a developer key.</summary>
        public static string Redact(string devKey) =>
            string.IsNullOrEmpty(devKey) ? "not set" : $"set ({devKey.Length} characters)";
    }
}
