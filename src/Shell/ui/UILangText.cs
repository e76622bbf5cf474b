using CSF;
using Engine.Objects;
using Engine.UI;

/// <summary>
/// Shows the game script's text for <see cref="key"/> in the text control on its object. The text is
/// looked up through <see cref="ILRMgr.CallHotFixGetLang"/> with the type -1 on the first frame, on
/// every change of <see cref="Key"/> and on <see cref="Refresh"/>; the UI manager refreshes every
/// active one when the language changes.
/// </summary>
/// <remarks>
/// Without a script host manager (<see cref="Mgr.ILR"/>) the text set in the scene stays on the first
/// frame and on key changes; <see cref="Refresh"/> needs the manager.
/// </remarks>
public class UILangText : Behaviour, IRefreshLang
{
    /// <summary>The type argument every lookup of this component passes to the script.</summary>
    public const int LangType = -1;

    /// <summary>The language key, set on the component.</summary>
    public string key;

    /// <summary>The text control on the same object, taken on the first frame.</summary>
    public Text textTarget;

    /// <summary>The language key; writing a different key shows its text at once (when the script host exists).</summary>
    public string Key
    {
        get => key;
        set
        {
            if (key == value)
            {
                return;
            }
            key = value;
            if (HasScriptHost)
            {
                Value = GetLang(key);
            }
        }
    }

    /// <summary>The text shown: the control's text, empty when there is none; writing finds the control first when needed.</summary>
    public string Value
    {
        get => textTarget != null ? textTarget.Value : string.Empty;
        set
        {
            if (textTarget == null)
            {
                textTarget = GetComponent<Text>();
            }
            if (textTarget == null)
            {
                CLog.Error("UILangText[" + Name + "]: no text control on the object for key \"" + key + "\"");
                return;
            }
            textTarget.Value = value;
        }
    }

    /// <summary>Looks <see cref="key"/> up again and shows it.</summary>
    /// <exception cref="InvalidOperationException">There is no script host manager.</exception>
    public void Refresh()
    {
        if (!HasScriptHost)
        {
            throw new InvalidOperationException("UILangText[" + Name + "]: the script host manager (Mgr.ILR) does not exist");
        }
        Value = GetLang(key);
    }

    protected override void Start()
    {
        textTarget = GetComponent<Text>();
        if (HasScriptHost)
        {
            Value = GetLang(key);
        }
    }

    private static bool HasScriptHost => Mgr.ILR.IsAlive();

    private static string GetLang(string langKey) => Mgr.ILR.CallHotFixGetLang(langKey, LangType);
}
