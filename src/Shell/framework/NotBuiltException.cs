namespace CSF
{
    /// <summary>Thrown by a start-up stage whose subsystem this build does not contain.</summary>
    public sealed class NotBuiltException : NotSupportedException
    {
        public NotBuiltException(string stage)
            : base($"{stage} is not part of this build yet")
        {
        }
    }
}
