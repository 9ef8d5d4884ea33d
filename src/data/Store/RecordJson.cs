using System.Text.Json;

namespace Mirlix.Data;

/// <summary>The object mapper of typed records: public fields in declaration order are the JSON keys, enumerations
/// are written as their numbers, lists as arrays, an absent reference as null.</summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
    };

    /// <summary>The JSON text of a record, written by its runtime type.</summary>
    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The record read from a JSON text; null when the text is the JSON literal null.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
