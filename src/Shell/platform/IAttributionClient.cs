namespace CSF
{
    /// <summary>The attribution service's client (AppsFlyer's calls): the start-up sets the key and the app id, then starts it.</summary>
    public interface IAttributionClient
    {
        /// <summary>Sets the developer key of the service.</summary>
        void SetDevKey(string devKey);

        /// <summary>Sets the application id the service reports for.</summary>
        void SetAppId(string appId);

        /// <summary>Starts the service with the developer key and the name of the scene object that receives its results.</summary>
        void Start(string devKey, string callbackObjectName);
    }
}
