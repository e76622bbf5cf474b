/*
 * Reads and writes a list by handing each element to the codec given at construction, so nested
 * arrays are handled by nesting codecs. Null and an empty list stay distinct in both directions.
 */
using System.Text.Json;

namespace MapEditor;

/// <summary>A JSON array read into a list of its elements; null stands for no list.</summary>
internal sealed class ListCodec<TElement> : ConfigValueCodec<List<TElement>>
{
    private readonly ConfigValueCodec<TElement> _element;

    public ListCodec(ConfigValueCodec<TElement> element)
    {
        _element = element;
    }

    public override string Expected => "an array (each element " + _element.Expected + ")";

    public override List<TElement> Read(ref Utf8JsonReader reader, ConfigReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw context.WrongType(ref reader, Expected);
        }
        var list = new List<TElement>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The element codec must leave the reader on its value's last token: for [[1,2],[3]]
            // it stops on the inner end bracket, and the loop's next Read moves on to the
            // following element or the outer end.
            list.Add(_element.Read(ref reader, context));
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<TElement> value)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (TElement item in value)
        {
            _element.Write(writer, item);
        }
        writer.WriteEndArray();
    }
}
