namespace CSF
{
    /// <summary>The analytics service's client (GameAnalytics).</summary>
    public interface IAnalyticsClient
    {
        /// <summary>Starts the service with its own default settings.</summary>
        void Initialize();
    }
}
