using System.Globalization;
using CSF;
using Engine.Objects;
using Engine.Services;

namespace MapEditor;

/// <summary>
/// The editor's language texts: the column of the current language of the language table, with escaped line
/// breaks ("\" followed by "n") turned into line breaks, and formatted with arguments. A new manager starts
/// with simplified Chinese; changing the language refreshes the UI's language texts and stores the choice
/// under the preference "ELangType".
/// </summary>
/// <remarks>Texts are never cached: every lookup reads the table again, so a reloaded table is used at once. Main thread only.</remarks>
public sealed class LangMgr
{
    /// <summary>The preference that stores the chosen language as an int.</summary>
    public const string PreferenceKey = "ELangType";

    /// <summary>The editor's language manager, which <see cref="Lang.Value"/> uses; set by the one that owns it (the editor's root).</summary>
    public static LangMgr I;

    /// <summary>The current language (an <see cref="ELangType"/> value).</summary>
    public int defaultType = (int)ELangType.ZH_CN;

    /// <summary>The row of the latest lookup; null after a key was not found.</summary>
    public LanguageConfig config;

    public LangMgr()
    {
    }

    /// <summary>A manager reading the language table of <paramref name="tables"/>.</summary>
    public LangMgr(ConfigMgr tables)
    {
        Tables = tables;
    }

    /// <summary>The tables whose language table is read; when null, no key has a row.</summary>
    public ConfigMgr Tables { get; set; }

    /// <summary>The current language; writing another one refreshes the UI's language texts and stores the choice at once.</summary>
    public ELangType LangType
    {
        get => (ELangType)defaultType;
        set
        {
            if ((int)value == defaultType)
            {
                return;
            }
            defaultType = (int)value;
            if (Mgr.UI.IsAlive())
            {
                Mgr.UI.RefreshLang();
            }
            Preferences.SetInt(PreferenceKey, (int)value);
            Preferences.Save();
        }
    }

    /// <summary>Puts the registry back to its initial state (tests, restarts).</summary>
    public static void Reset() => I = null;

    /// <summary>The text of <paramref name="key"/> in the current language, escaped line breaks turned into line breaks; the key itself when it has no row.</summary>
    public string Get(string key) => Unescape(Get(key, (ELangType)defaultType));

    /// <summary>
    /// The raw text of <paramref name="key"/> in <paramref name="type"/>: the key itself when no row has that key
    /// or the language is not one of the table's; an empty column is returned as it is.
    /// </summary>
    public string Get(string key, ELangType type)
    {
        config = key != null && Tables != null && Tables.dicLanguage.TryGetValue(key, out LanguageConfig row) ? row : null;
        if (config == null)
        {
            return key;
        }
        return type switch
        {
            ELangType.ZH_CN => config.zh_cn,
            ELangType.ZH_TW => config.zh_tw,
            ELangType.EN => config.en,
            ELangType.JA => config.ja,
            ELangType.KO => config.ko,
            _ => key,
        };
    }

    /// <summary>The text of <paramref name="key"/> in the current language used as a format string ("{0}", "{1}"...) with <paramref name="args"/>.</summary>
    public string GetFormat(string key, params object[] args) => Format(key, Get(key), args);

    /// <summary>The text of <paramref name="key"/> in <paramref name="type"/>, escaped line breaks turned into line breaks, used as a format string with <paramref name="args"/>.</summary>
    public string GetFormat(string key, ELangType type, params object[] args) => Format(key, Unescape(Get(key, type)), args);

    private static string Unescape(string text) => text?.Replace("\\n", "\n", StringComparison.Ordinal);

    // A text whose braces do not form a format (a designer's typo) is shown as it stands rather than failing the screen.
    private static string Format(string key, string text, object[] args)
    {
        if (text == null)
        {
            return null;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? Array.Empty<object>());
        }
        catch (FormatException ex)
        {
            CLog.Error("语言文本格式错误(" + key + "): " + ex.Message);
            return text;
        }
    }
}
