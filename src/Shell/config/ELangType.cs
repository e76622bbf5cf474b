namespace MapEditor;

/// <summary>The languages of the language table, in the order of its columns.</summary>
public enum ELangType
{
    ZH_CN = 0,
    ZH_TW = 1,
    EN = 2,
    JA = 3,
    KO = 4,
}
