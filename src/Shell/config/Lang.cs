namespace MapEditor;

/// <summary>A record member holding the key of a language text; <see cref="Value"/> is that text in the current language.</summary>
public sealed class Lang
{
    public Lang()
    {
    }

    public Lang(string key)
    {
        this.key = key;
    }

    /// <summary>The language text's key; the only JSON member.</summary>
    public string key { get; set; }

    /// <summary>The text of <see cref="key"/> in the editor's current language (<see cref="LangMgr.I"/>); the key itself when there is no language manager.</summary>
    public string Value => LangMgr.I != null ? LangMgr.I.Get(key) : key;

    public override string ToString() => key ?? string.Empty;
}
