namespace Mirlix.Foundation.Documents;

/// <summary>Turns a JSON text into a document.</summary>
public interface IJsonParser
{
    /// <summary>The root element, or null when the text holds no value.</summary>
    DataElement? Parse(string text);
}

/// <summary>Builds a document from the token stream of the JSON token reader. Integral numbers become 64-bit
/// integers (unsigned or decimal when too large), numbers with a point or an exponent 64-bit floating values.
/// JSON null items of an array are left out; a JSON null member is kept as a member that holds no element.</summary>
public sealed class TokenJsonParser : IJsonParser
{
    public DataElement? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ReadValue(new JsonTokenReader(text));
    }

    private static DataElement? ReadValue(JsonTokenReader reader)
    {
        switch (reader.Read())
        {
            case JsonToken.StartObject:
                var obj = new DataObject();
                while (reader.Read() == JsonToken.PropertyName)
                {
                    var key = (string)reader.Value!;
                    obj[key] = ReadValue(reader);
                }

                return obj;
            case JsonToken.StartArray:
                var array = new DataArray();
                while (true)
                {
                    var item = ReadValue(reader);
                    if (item is null && reader.Token == JsonToken.EndArray)
                    {
                        return array;
                    }

                    array.Add(item);
                }

            case JsonToken.Float:
            case JsonToken.Integer:
            case JsonToken.String:
            case JsonToken.Boolean:
                return DataElement.ToDataPrimitive(reader.Value);
            default:
                return null;
        }
    }
}
