using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;

namespace Mirlix.Data.Store;

/// <summary>The object mapper of typed records: public fields in declaration order are the JSON keys, enumerations
/// are written as their numbers, lists as arrays, an absent reference as null.</summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
    };

    /// <summary>Serves the record types <paramref name="compiled"/> knows from its build-time serialization code, before
    /// reflection (which still serves every other type); it must write the same JSON. Only before the first record
    /// is read or written: the options cannot change once in use. Its state records become the ones a server's
    /// state document must read as (<see cref="StateRecords"/>).</summary>
    public static void UseCompiledRecords(IJsonTypeInfoResolver compiled)
    {
        if (Options.IsReadOnly)
        {
            throw new InvalidOperationException("the record mapper is in use already: compiled records must be added before");
        }

        Options.TypeInfoResolverChain.Insert(0, compiled);
        if (Options.TypeInfoResolverChain.Count == 1)
        {
            Options.TypeInfoResolverChain.Add(new DefaultJsonTypeInfoResolver());
        }

        StateRecords.KnowCompiled(compiled);
    }

    /// <summary>The JSON text of a record, written by its runtime type.</summary>
    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The record read from a JSON text; null when the text is the JSON literal null.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
