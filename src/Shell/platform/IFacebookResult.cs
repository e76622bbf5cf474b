namespace CSF
{
    /// <summary>The outcome of a Facebook SDK request.</summary>
    public interface IFacebookResult
    {
        /// <summary>The error text; null or empty when the request succeeded.</summary>
        string Error { get; }

        /// <summary>Whether the player cancelled the request.</summary>
        bool Cancelled { get; }

        /// <summary>The SDK's raw answer (JSON).</summary>
        string RawResult { get; }
    }
}
