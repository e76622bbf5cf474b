namespace CSF
{
    /// <summary>The game script could not be loaded: a file is missing, unreadable, not signed by the trusted key, or not an assembly.</summary>
    public sealed class ScriptLoadException : Exception
    {
        public ScriptLoadException(string message, Exception inner = null)
            : base(message, inner)
        {
        }
    }
}
