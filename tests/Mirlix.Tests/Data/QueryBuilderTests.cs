/*
 * Runs MirlSqliteDBHelper against a real SQLite file in the test host's folder and checks the
 * statements it builds by their effect on the rows. OpenHelper creates and seeds a people table,
 * the tests then query, change or misuse it, and Names drains a reader. Commands hand back
 * readers, which are closed before the next command runs, and closing the connection is the last
 * helper call of each test.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Data;

public class QueryBuilderTests
{
    private static MirlSqliteDBHelper OpenHelper(TestHost host, out string path)
    {
        path = Path.Combine(host.RootFolder, "helper.db");
        // With pooling on, Microsoft.Data.Sqlite would keep the file handle open after the
        // connection is closed, which can block the removal of the folder.
        var helper = new MirlSqliteDBHelper(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        helper.CreateTable("people", new[] { "name", "city" }, new[] { "TEXT", "VARCHAR(40)" }).Close();
        helper.InsertInto("people", new object?[] { "Ann", "Oslo" }).Close();
        helper.InsertInto("people", new object?[] { "Ann", "Rome" }).Close();
        helper.InsertIntoSpecific("people", new[] { "name", "city" }, new object?[] { "Bo", "Oslo" }).Close();
        return helper;
    }

    /// <summary>
    /// Returns column 0 only, so a query for name and city yields just the names; it also closes
    /// the reader.
    /// </summary>
    private static List<string> Names(SqliteDataReader reader)
    {
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        reader.Close();
        return names;
    }

    [Fact]
    public void Select_where_matches_each_column_against_its_own_value()
    {
        using var host = new TestHost();
        var helper = OpenHelper(host, out _);

        // Two rows hold Ann and two hold Oslo, but one holds both: a single hit shows that the
        // conditions are joined with AND.
        var rows = Names(helper.SelectWhere("people", new[] { "name", "city" }, new[] { "name", "city" }, new[] { "=", "=" }, new object?[] { "Ann", "Oslo" }));
        Assert.Equal(new[] { "Ann" }, rows);
        // The operator passes in lower case with blanks around it, and SQLite's LIKE ignores ASCII
        // case, so "a%" finds both Ann rows.
        Assert.Equal(new[] { "Ann", "Ann" }, Names(helper.SelectWhere("people", new[] { "*" }, new[] { "name" }, new[] { " like " }, new object?[] { "a%" })));
        helper.CloseSqlConnection();
        Assert.True(host.Log.Contains("Disconnected from db."));
    }

    [Fact]
    public void Update_and_delete_bind_their_values()
    {
        using var host = new TestHost();
        var helper = OpenHelper(host, out _);

        helper.UpdateInto("people", new[] { "city" }, new object?[] { "x' OR '1'='1" }, "name", "Bo").Close();
        // Nobody is called "nobody", yet the Rome row goes: Delete joins its conditions with OR,
        // unlike SelectWhere.
        helper.Delete("people", new[] { "city", "name" }, new object?[] { "Rome", "nobody" }).Close();

        var cities = new List<string>();
        using (var reader = helper.ReadFullTable("people"))
        {
            while (reader.Read())
            {
                cities.Add(reader.GetString(1));
            }
        }

        Assert.Equal(new[] { "Oslo", "x' OR '1'='1" }, cities);
        helper.CloseSqlConnection();
    }

    [Theory]
    [InlineData("= 1 OR 1 =")]
    [InlineData("; DROP TABLE people; --")]
    [InlineData("")]
    public void Only_known_operators_are_accepted(string op)
    {
        using var host = new TestHost();
        var helper = OpenHelper(host, out _);
        // SQL parameters can stand for values but not for operators, hence a check that throws
        // before any reader exists.
        Assert.Throws<ArgumentException>(() => helper.SelectWhere("people", new[] { "name" }, new[] { "name" }, new[] { op }, new object?[] { "Ann" }));
        helper.CloseSqlConnection();
    }

    [Fact]
    public void Names_are_quoted_identifiers_and_column_types_must_be_plain()
    {
        using var host = new TestHost();
        var helper = OpenHelper(host, out var path);

        helper.CreateTable("odd \"name\"; DROP TABLE people", new[] { "a" }, new[] { "INTEGER" }).Close();
        Assert.Equal(1, helper.FindTable("people", path));
        Assert.Equal(1, helper.FindTable("odd \"name\"; DROP TABLE people", path));
        Assert.Equal(0, helper.FindTable("missing", path));
        Assert.Throws<ArgumentException>(() => helper.CreateTable("t2", new[] { "a" }, new[] { "TEXT); DROP TABLE people; --" }));
        // Arrays of unequal length are refused with a SqliteException whose message is the failed
        // comparison.
        Assert.Equal("columns.Length != colType.Length",
            Assert.Throws<SqliteException>(() => helper.CreateTable("t3", new[] { "a", "b" }, new[] { "TEXT" })).Message);
        Assert.Equal("columns.Length != values.Length",
            Assert.Throws<SqliteException>(() => helper.InsertIntoSpecific("people", new[] { "name" }, new object?[] { "a", "b" })).Message);
        helper.CloseSqlConnection();
    }
}
