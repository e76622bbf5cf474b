namespace MapEditor;

/// <summary>One language text (table LanguageConfig): its key <see cref="id"/> and one column per language.</summary>
public sealed class LanguageConfig : BaseConfig
{
    public string id { get; set; }

    public string zh_cn { get; set; }

    public string zh_tw { get; set; }

    public string en { get; set; }

    public string ja { get; set; }

    public string ko { get; set; }

    public override UniqueID UniqueID => id;
}
