using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>
/// The record type of each player state, by its state name: what a state document from the server must read as
/// before it may replace the player's row. The stored records are known as the assembly loads (the compiled
/// records, <see cref="RecordJson.UseCompiledRecords"/>) and every state model adds its own as it loads; a document of
/// a state whose type is not known must at least be a JSON object, as every record is.
/// </summary>
public static class StateRecords
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Knows the record type of its state; a type that is no state record (or cannot be made) is left out.</summary>
    public static void Know(Type recordType)
    {
        if (!typeof(IStateData).IsAssignableFrom(recordType) || recordType.IsAbstract || recordType.GetConstructor(Type.EmptyTypes) is null)
        {
            return;
        }

        try
        {
            s_types[((IStateData)Activator.CreateInstance(recordType)!).GetStateName()] = recordType;
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MemberAccessException)
        {
            EngineLog.Warning("GameDB - the state record " + recordType.Name + " cannot be made: " + e.Message);
        }
    }

    /// <summary>Knows the state records among the types that compiled serialization code was generated for.</summary>
    internal static void KnowCompiled(IJsonTypeInfoResolver compiled)
    {
        foreach (var attribute in compiled.GetType().GetCustomAttributesData())
        {
            if (attribute.AttributeType == typeof(JsonSerializableAttribute) && attribute.ConstructorArguments is [{ Value: Type type }, ..])
            {
                Know(type);
            }
        }
    }

    /// <summary>Whether a document the server sent for a state reads as that state's record. When it does not, a
    /// warning says so: the caller keeps the local row.</summary>
    public static bool ReadsAsRecord(string stateId, string document)
    {
        string reason;
        try
        {
            if (s_types.TryGetValue(stateId, out var type))
            {
                if (JsonSerializer.Deserialize(document, type, RecordJson.Options) is not null)
                {
                    return true;
                }

                reason = "it is null";
            }
            else
            {
                using var parsed = JsonDocument.Parse(document);
                if (parsed.RootElement.ValueKind == JsonValueKind.Object)
                {
                    return true;
                }

                reason = "it is no JSON object";
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            reason = e.Message;
        }

        EngineLog.Warning("GameDB - the server's state \"" + stateId + "\" does not read as its record (" + reason + "); the local row is kept");
        return false;
    }
}
