namespace CSF
{
    /// <summary>
    /// Marks a cross-binding adaptor class of the shell for automatic registration: <see cref="ILRHelper.InitInterpreter"/>
    /// creates every class of the shell that carries it (declared on the class itself) and registers it.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class ILAdapterAttribute : Attribute
    {
    }
}
