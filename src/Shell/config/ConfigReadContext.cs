using System.Text;
using System.Text.Json;

namespace MapEditor;

/// <summary>The state of one read of a configuration text: where it comes from, where findings and places go, and what is being read.</summary>
internal sealed class ConfigReadContext
{
    public ConfigReadContext(ConfigSource source, ICollection<ConfigIssue> issues, ConfigSourceMap map)
    {
        Source = source;
        Issues = issues;
        Map = map;
    }

    public ConfigSource Source { get; }

    public ICollection<ConfigIssue> Issues { get; }

    public ConfigSourceMap Map { get; }

    /// <summary>The record type whose member is being read, for messages.</summary>
    public string Record { get; set; }

    /// <summary>The member being read, for messages.</summary>
    public string Member { get; set; }

    /// <summary>Reused while reading integer arrays.</summary>
    public List<int> Scratch { get; } = new();

    /// <summary>The error for a value of the wrong JSON type at the reader's token.</summary>
    public ConfigFormatException WrongType(ref Utf8JsonReader reader, string expected)
    {
        string what = Member != null ? $"member \"{Member}\" of {Record}" : Record ?? "the value";
        return new ConfigFormatException(reader.TokenStartIndex, $"{what} is {Describe(ref reader)}, expected {expected}");
    }

    public void UnknownMember(ref Utf8JsonReader reader)
    {
        Issues?.Add(new ConfigIssue(ConfigIssueSeverity.Warning, ConfigIssue.UnknownMember, Source.Locate(reader.TokenStartIndex),
            $"{Record} has no member \"{reader.GetString()}\"; it is skipped"));
    }

    /// <summary>What the reader's token is, in words: "the string \"abc\"", "the number 1.5", "an object"...</summary>
    public static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "the string \"" + Shorten(reader.GetString()) + "\"",
        JsonTokenType.Number => "the number " + Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => reader.TokenType.ToString(),
    };

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "...";
}
