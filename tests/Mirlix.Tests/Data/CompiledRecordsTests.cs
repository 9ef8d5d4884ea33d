/*
 * Checks the build-time JSON code for stored records against the reflection mapper, whose output
 * is taken as the truth. The list of types comes from the attributes on RecordsJsonContext, so a
 * type added there is tested without an edit here. One test compares a default and a filled
 * instance of each type; the other opens the built game.db read-only, works out which record
 * belongs to which table or state id, and sends the rows through CheckRows.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Data.Sqlite;
using Mirlix.Composition;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Xunit;

namespace Mirlix.Tests.Data;

/// <summary>The stored records are read and written by build-time serialization code; the JSON must be exactly what
/// the reflection mapper reads and writes, for what the game ships and for what players have saved.</summary>
public class CompiledRecordsTests
{
    /// <summary>
    /// Has its own resolver so that it cannot pick up the generated code; otherwise both sides of
    /// each comparison could come from the same mapper.
    /// </summary>
    private static readonly JsonSerializerOptions s_reflection = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>The types the context is generated for (the attribute keeps its type only as its argument).</summary>
    private static IEnumerable<Type> Types() =>
        typeof(RecordsJsonContext).GetCustomAttributesData().Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!);

    /// <summary>
    /// Gives the theory one case per listed type, so a mismatch is reported against the type that
    /// caused it.
    /// </summary>
    public static TheoryData<Type> CompiledTypes() => new(Types());

    [Theory]
    [MemberData(nameof(CompiledTypes))]
    public void A_record_with_every_member_set_is_written_as_reflection_writes_it(Type type)
    {
        // Proves the options take this type from the generated context. Without it, a fallback to
        // reflection would make the comparisons below pass without testing anything.
        Assert.Same(RecordsJsonContext.Default, RecordJson.Options.GetTypeInfo(type).OriginatingResolver);
        foreach (var record in new[] { Activator.CreateInstance(type)!, RecordFiller.Filled(type) })
        {
            var expected = JsonSerializer.Serialize(record, type, s_reflection);
            Assert.Equal(expected, RecordJson.ToJson(record));
            // Reading is checked by writing the result with reflection again: a member that the
            // generated reader drops would be missing from the second text.
            var read = JsonSerializer.Deserialize(expected, RecordJson.Options.GetTypeInfo(type));
            Assert.Equal(expected, JsonSerializer.Serialize(read, type, s_reflection));
        }
    }

    [Fact]
    public void Every_shipped_row_reads_and_writes_back_as_with_reflection()
    {
        var built = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "DB", "game.db");
        Assert.True(File.Exists(built), "the build writes StreamingAssets/DB/game.db");
        var tables = new Dictionary<string, Type>(StringComparer.Ordinal);
        var states = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in Types())
        {
            // A generic entry, such as a list of records, stands for its element type. The indexer
            // assignments below let the same record turn up twice, where Add would throw.
            var record = type.IsGenericType ? type.GetGenericArguments()[0] : type;
            switch (Activator.CreateInstance(record))
            {
                case IConfigData config:
                    tables[config.GetTableName()] = record;
                    break;
                case IStateData state:
                    states[state.GetStateName()] = record;
                    break;
                case ISharedData shared:
                    tables[shared.GetTableName()] = record;
                    break;
            }
        }

        var rows = 0;
        // Without pooling, disposing the connection really closes the file instead of leaving a
        // handle open on the build output.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = built, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        foreach (var (table, type) in tables)
        {
            rows += CheckRows(connection, "SELECT " + table + "_data FROM " + table, _ => type);
        }

        // The state table mixes record types, so the id in the second column picks the type for
        // each row; an id with no compiled record gives null and the row is skipped.
        rows += CheckRows(connection, "SELECT state_data, state_id FROM state", id => states.GetValueOrDefault(id));
        // Guards against a pass with nothing compared, since skipped rows are not counted.
        Assert.True(rows > 20, "the shipped file has rows of the compiled records");
    }

    private static int CheckRows(SqliteConnection connection, string query, Func<string, Type?> typeOf)
    {
        using var command = connection.CreateCommand();
        command.CommandText = query;
        using var reader = command.ExecuteReader();
        var count = 0;
        while (reader.Read())
        {
            var type = typeOf(reader.FieldCount > 1 ? reader.GetString(1) : "");
            if (type is null || reader.IsDBNull(0))
            {
                continue;
            }

            var text = reader.GetString(0);
            // The stored text is not compared directly because its spacing or member order may
            // differ; a round trip through reflection brings it to the form the compiled writer
            // must match.
            var expected = JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, s_reflection), type, s_reflection);
            var compiled = JsonSerializer.Deserialize(text, RecordJson.Options.GetTypeInfo(type));
            Assert.Equal(expected, RecordJson.ToJson(compiled!));
            count++;
        }

        return count;
    }
}
