using System.Text.Json.Nodes;

namespace CSF
{
    /// <summary>
    /// The analytics client of the desktop, which has no analytics library: starting records a line in the local
    /// event log (<see cref="PlatformEventLog"/>) and logs it.
    /// </summary>
    public sealed class DesktopAnalyticsClient : IAnalyticsClient
    {
        public const string ServiceName = "analytics";

        /// <summary>A client writing to the event log in the current data folder.</summary>
        public DesktopAnalyticsClient() : this(new PlatformEventLog())
        {
        }

        /// <summary>A client writing to the given event log.</summary>
        public DesktopAnalyticsClient(PlatformEventLog eventLog)
        {
            EventLog = eventLog ?? throw new ArgumentNullException(nameof(eventLog));
        }

        /// <summary>Where the calls are recorded.</summary>
        public PlatformEventLog EventLog { get; }

        public bool Initialized { get; private set; }

        public void Initialize()
        {
            Initialized = true;
            EventLog.Write(ServiceName, "Initialize", new JsonObject { ["settings"] = "default" });
            CLog.Log("Analytics started (desktop)");
        }
    }
}
