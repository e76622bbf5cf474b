namespace CSF
{
    /// <summary>The Facebook SDK's callback for the end of its initialisation.</summary>
    public delegate void FacebookInitDelegate();
}
