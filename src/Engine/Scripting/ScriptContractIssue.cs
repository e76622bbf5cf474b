namespace Engine.Scripting;

/// <summary>
/// A place where the script relies on something the host did not register: a host delegate built from
/// script methods without a matching shape or converter, or a host base type without a cross-binding adaptor.
/// </summary>
public sealed class ScriptContractIssue
{
    internal ScriptContractIssue(Type hostType, string use, string message)
    {
        HostType = hostType;
        Use = use;
        Message = message;
    }

    /// <summary>The host delegate type or base type that is not covered.</summary>
    public Type HostType { get; }

    /// <summary>Where the script uses it, e.g. "built from HotFix.Main.OnClick in HotFix.Main.Start".</summary>
    public string Use { get; }

    /// <summary>The whole warning line.</summary>
    public string Message { get; }

    public override string ToString() => Message;
}
