namespace CSF
{
    /// <summary>The outside services the start-up starts: attribution and analytics.</summary>
    public interface IPlatformServices
    {
        /// <summary>Sets the developer key and the application id, then starts the attribution service.</summary>
        void StartAttribution(string devKey, string appId, string callbackObjectName);

        /// <summary>Starts the analytics service with its default settings.</summary>
        void StartAnalytics();
    }
}
