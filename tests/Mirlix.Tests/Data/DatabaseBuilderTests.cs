/*
 * Tests DatabaseBuilder, which turns a schema and JSON row text per table into a SQLite file. The
 * finished file is queried directly to check how values are stored, and faulty input must raise
 * DatabaseBuildException. In both outcomes the ".building" work file beside the target must be
 * gone.
 */
using Mirlix.Data.Building;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class DatabaseBuilderTests
{
    [Fact]
    public void Rows_are_written_with_nested_json_as_compact_text()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.RootFolder, "out", "built.db");
        var source = new DatabaseSource("CREATE TABLE t (t_id TEXT, t_data TEXT, t_sync INTEGER, t_real REAL);");
        // Includes a leading comment, uneven spacing in a nested object, and a second row that
        // sets nothing but its key.
        source.Rows["t"] = "// a comment\n[ { \"t_id\": \"a\", \"t_data\": { \"x\": [1, 2],  \"y\": null }, \"t_sync\": 2, \"t_real\": 0.5 },\n { \"t_id\": \"b\" } ]";

        // The return value is the number of rows written.
        Assert.Equal(2, DatabaseBuilder.Build(source, path));

        Assert.Equal("{\"x\":[1,2],\"y\":null}", Scalar(path, "SELECT t_data FROM t WHERE t_id = 'a'"));
        Assert.Equal(2L, Scalar(path, "SELECT t_sync FROM t WHERE t_id = 'a'"));
        Assert.Equal(0.5, Scalar(path, "SELECT t_real FROM t WHERE t_id = 'a'"));
        // A column the row leaves out is stored as NULL.
        Assert.Null(Scalar(path, "SELECT t_data FROM t WHERE t_id = 'b'"));
        Assert.False(File.Exists(path + ".building"));
    }

    /// <summary>
    /// The duplicate key is the latest failure of the four: its first row is valid, so the clash
    /// comes only with the second, and the unfinished output still has to be removed.
    /// </summary>
    [Theory]
    [InlineData("nope", "[]", "no such table")]
    [InlineData("t", "[{\"t_id\": \"a\", \"extra\": 1}]", "unknown column \"extra\"")]
    [InlineData("t", "{\"t_id\": \"a\"}", "must be a JSON array")]
    [InlineData("t", "[{\"t_id\": \"a\"}, {\"t_id\": \"a\"}]", "UNIQUE")]
    public void Bad_rows_stop_the_build_without_leaving_a_file(string table, string rows, string message)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.RootFolder, "built.db");
        var source = new DatabaseSource("CREATE TABLE t (t_id TEXT PRIMARY KEY, t_data TEXT);");
        source.Rows[table] = rows;

        var error = Assert.Throws<DatabaseBuildException>(() => DatabaseBuilder.Build(source, path));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".building"));
    }
}
