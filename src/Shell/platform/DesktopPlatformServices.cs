namespace CSF
{
    /// <summary>
    /// The desktop has no attribution or analytics library: starting them only records and logs
    /// that they started. The developer key is never written out.
    /// </summary>
    public sealed class DesktopPlatformServices : IPlatformServices
    {
        public bool AttributionStarted { get; private set; }

        public bool AnalyticsStarted { get; private set; }

        public string AppId { get; private set; }

        public string CallbackObjectName { get; private set; }

        public void StartAttribution(string devKey, string appId, string callbackObjectName)
        {
            AttributionStarted = true;
            AppId = appId;
            CallbackObjectName = callbackObjectName;
            string key = string.IsNullOrEmpty(devKey) ? "not set" : $"set ({devKey.Length} characters)";
            CLog.Log($"Attribution started (desktop): app id {appId}, callback object {callbackObjectName}, developer key {key}");
        }

        public void StartAnalytics()
        {
            AnalyticsStarted = true;
            CLog.Log("Analytics started (desktop)");
        }
    }
}
