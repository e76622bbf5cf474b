using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Data;

/// <summary>Names and writer settings shared by the template, scene and material files.</summary>
internal static class TemplateFormat
{
    public const string Name = "brindlewick.template";
    public const int Version = 1;
    public const string KindTemplate = "template";
    public const string KindScene = "scene";

    /// <summary>Nesting of plain data beyond this is taken for a reference cycle.</summary>
    public const int MaxDepth = 32;

    /// <summary>Indented, "\n" line ends on every platform, non-ASCII text kept readable.</summary>
    public static JsonWriterOptions WriterOptions => new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonDocumentOptions DocumentOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Drops a UTF-8 byte-order mark, which the JSON parser does not accept.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? bytes.AsMemory(3)
            : bytes.AsMemory();
    }
}
