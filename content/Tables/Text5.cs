namespace Brindlewick.Content;

/// <summary>One text in the five languages of the language table: simplified and traditional Chinese, English, Japanese, Korean.</summary>
public readonly record struct Text5(string ZhCn, string ZhTw, string En, string Ja, string Ko)
{
    /// <summary>The text with <paramref name="format"/>'s languages put around it: each language's "{0}" is replaced by this text's same language.</summary>
    public Text5 Into(Text5 format) => new(
        format.ZhCn.Replace("{0}", ZhCn, StringComparison.Ordinal),
        format.ZhTw.Replace("{0}", ZhTw, StringComparison.Ordinal),
        format.En.Replace("{0}", En, StringComparison.Ordinal),
        format.Ja.Replace("{0}", Ja, StringComparison.Ordinal),
        format.Ko.Replace("{0}", Ko, StringComparison.Ordinal));

    /// <summary>Every language's "{1}" replaced by <paramref name="value"/>.</summary>
    public Text5 With(string value) => new(
        ZhCn.Replace("{1}", value, StringComparison.Ordinal),
        ZhTw.Replace("{1}", value, StringComparison.Ordinal),
        En.Replace("{1}", value, StringComparison.Ordinal),
        Ja.Replace("{1}", value, StringComparison.Ordinal),
        Ko.Replace("{1}", value, StringComparison.Ordinal));
}
