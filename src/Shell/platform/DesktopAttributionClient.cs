using System.Text.Json.Nodes;

namespace CSF
{
    /// <summary>
    /// The attribution client of the desktop, which has no attribution library: it records the calls it gets, in
    /// memory and as lines of the local event log (<see cref="PlatformEventLog"/>), and logs the start. The
    /// developer key is never written: only whether it is set, its length and a short hash prefix.
    /// </summary>
    public sealed class DesktopAttributionClient : IAttributionClient
    {
        public const string ServiceName = "attribution";

        private readonly List<string> _calls = new();

        /// <summary>A client writing to the event log in the current data folder.</summary>
        public DesktopAttributionClient() : this(new PlatformEventLog())
        {
        }

        /// <summary>A client writing to the given event log.</summary>
        public DesktopAttributionClient(PlatformEventLog eventLog)
        {
            EventLog = eventLog ?? throw new ArgumentNullException(nameof(eventLog));
        }

        /// <summary>Where the calls are recorded.</summary>
        public PlatformEventLog EventLog { get; }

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
            EventLog.Write(ServiceName, "SetDevKey", new JsonObject { ["devKey"] = PlatformEventLog.DescribeSecret(devKey) });
        }

        public void SetAppId(string appId)
        {
            AppId = appId;
            _calls.Add("SetAppId " + appId);
            EventLog.Write(ServiceName, "SetAppId", new JsonObject { ["appId"] = appId });
        }

        public void Start(string devKey, string callbackObjectName)
        {
            Started = true;
            CallbackObjectName = callbackObjectName;
            _calls.Add($"Start {Redact(devKey)} {callbackObjectName}");
            EventLog.Write(ServiceName, "Start", new JsonObject
            {
                ["devKey"] = PlatformEventLog.DescribeSecret(devKey),
                ["callbackObject"] = callbackObjectName,
            });
            CLog.Log($"Attribution started (desktop): app id {AppId}, callback object {callbackObjectName}, developer key {Redact(devKey)}");
        }

        /// <summary>The text logged in place of a developer key.</summary>
        public static string Redact(string devKey) =>
            string.IsNullOrEmpty(devKey) ? "not set" : $"set ({devKey.Length} characters)";
    }
}
