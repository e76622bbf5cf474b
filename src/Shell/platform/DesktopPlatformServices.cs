namespace CSF
{
    /// <summary>
    /// The start-up of the attribution and analytics services over their clients (the desktop ones
    /// by default, which only record and log that they started). The developer key is never written out.
    /// </summary>
    public sealed class DesktopPlatformServices : IPlatformServices
    {
        public DesktopPlatformServices() : this(new DesktopAttributionClient(), new DesktopAnalyticsClient())
        {
        }

        public DesktopPlatformServices(IAttributionClient attribution, IAnalyticsClient analytics)
        {
            Attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
            Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        }

        public IAttributionClient Attribution { get; }

        public IAnalyticsClient Analytics { get; }

        public bool AttributionStarted { get; private set; }

        public bool AnalyticsStarted { get; private set; }

        public string AppId { get; private set; }

        public string CallbackObjectName { get; private set; }

        /// <summary>Sets the developer key, then the application id, then starts the service with the key (again) and the callback object name.</summary>
        public void StartAttribution(string devKey, string appId, string callbackObjectName)
        {
            Attribution.SetDevKey(devKey);
            Attribution.SetAppId(appId);
            Attribution.Start(devKey, callbackObjectName);
            AttributionStarted = true;
            AppId = appId;
            CallbackObjectName = callbackObjectName;
        }

        public void StartAnalytics()
        {
            Analytics.Initialize();
            AnalyticsStarted = true;
        }
    }
}
