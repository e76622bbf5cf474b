namespace CSF
{
    /// <summary>The analytics client of the desktop, which has no analytics library: starting only records and logs it.</summary>
    public sealed class DesktopAnalyticsClient : IAnalyticsClient
    {
        public bool Initialized { get; private set; }

        public void Initialize()
        {
            Initialized = true;
            CLog.Log("Analytics started (desktop)");
        }
    }
}
