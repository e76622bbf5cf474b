namespace CSF
{
    /// <summary>Marks a class as a generated host binding for the script; declared for the script's tooling, read by nothing in the shell.</summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class ILBindingAttribute : Attribute
    {
    }
}
