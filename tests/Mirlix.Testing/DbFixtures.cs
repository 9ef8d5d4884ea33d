using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Building;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Testing;

/// <summary>Database files for tests, built from the shipped texts (copied beside the tests) with small changes.</summary>
internal static class DbFixtures
{
    public static string TextFolder => Path.Combine(AppContext.BaseDirectory, "content", "db");

    public static string ShippedPath => AppPlatform.StreamingAssetsPath + "/DB/game.db";

    public static string LocalPath => AppPlatform.PersistentDataPath + "/DB/game.db";

    /// <summary>The shipped texts, with the version changed when one is given.</summary>
    public static DatabaseSource Source(int? version = null)
    {
        var source = DatabaseSource.FromFolder(TextFolder);
        if (version is not null)
        {
            source.Rows["db_version"] = "[{\"db_version_version\": " + version + "}]";
        }

        return source;
    }

    public static string WriteShipped(int? version = null, Action<DatabaseSource>? change = null)
    {
        var source = Source(version);
        change?.Invoke(source);
        Build(source, ShippedPath);
        return ShippedPath;
    }

    public static string WriteLocal(int? version = null, Action<DatabaseSource>? change = null)
    {
        var source = Source(version);
        change?.Invoke(source);
        Build(source, LocalPath);
        return LocalPath;
    }

    private const string BuiltFolderPrefix = "mirlix-test-db-";

    /// <summary>Files built in this run, by the hash of their texts: many tests build the same file, and a copy of the
    /// one built before costs a fraction of a build. The folder is named after the process and goes with it; the test
    /// runner may end a test process without its exit handlers, so the folders of processes that no longer run are
    /// removed when the next run makes its own.</summary>
    private static readonly string BuiltFolder = CreateBuiltFolder();

    private static string CreateBuiltFolder()
    {
        foreach (var stale in Directory.GetDirectories(Path.GetTempPath(), BuiltFolderPrefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(stale)[BuiltFolderPrefix.Length..], out var pid) && pid != Environment.ProcessId && !IsRunning(pid))
            {
                Delete(stale);
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), BuiltFolderPrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(folder);
        return folder;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes the file of these texts at <paramref name="path"/>: a copy of the file built from the same texts
    /// before in this run, else built now (and kept).</summary>
    public static void Build(DatabaseSource source, string path)
    {
        var built = Path.Combine(BuiltFolder, Hash(source) + ".db");
        if (!File.Exists(built))
        {
            // The builder moves a file into place only once it is complete.
            DatabaseBuilder.Build(source, built);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.Copy(built, path, overwrite: true);
    }

    private static string Hash(DatabaseSource source)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        void Add(string text)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(text));
            hash.AppendData([0]);
        }

        Add(source.Schema);
        foreach (var (table, rows) in source.Rows)
        {
            Add(table);
            Add(rows);
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>A store installed from a shipped file of the shipped texts; without <paramref name="busyWait"/> its
    /// statements on a busy file fail at once (for a test whose other connection holds the file busy until it lets
    /// go: the real wait would only end in the same busy answer).</summary>
    public static GameDB InstalledStore(Action<DatabaseSource>? change = null, bool busyWait = true)
    {
        WriteShipped(change: change);
        var db = new GameDB { WaitsOnBusyFile = busyWait };
        db.InitDB();
        return db;
    }

    public static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static void Exec(string path, string sql, params (string Name, object? Value)[] args)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        command.ExecuteNonQuery();
    }

    public static object? Scalar(string path, string sql, params (string Name, object? Value)[] args)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        var result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }

    public static string? StateData(string path, string id) => (string?)Scalar(path, "SELECT state_data FROM state WHERE state_id = @id", ("@id", id));

    public static long? StateSync(string path, string id) => (long?)Scalar(path, "SELECT state_sync FROM state WHERE state_id = @id", ("@id", id));

    public static long? SharedSync(string path, string table, string id) =>
        (long?)Scalar(path, "SELECT " + table + "_sync FROM " + table + " WHERE " + table + "_id = @id", ("@id", id));

    public static long Version(string path) => (long)Scalar(path, "SELECT db_version_version FROM db_version")!;
}

// Records over shipped tables and states, standing in for the catalogue and player records.

public class TestItemRow : IConfigData
{
    public string id = "";
    public string name = "";
    public int index = 1;

    public string GetTableName() => "item_config";
    public string GetId() => id;
    public string ToLogString() => "TestItemRow " + id;
    public bool IsBlob() => false;
    public IConfigData Clone() => (IConfigData)MemberwiseClone();
}

public class TestSettingsState : IStateData
{
    public bool sound = true;
    public bool music = true;
    public bool vibration = true;
    public string? language;

    public string GetStateName() => "settingsState";
    public string ToLogString() => "TestSettingsState";
    public IStateData Clone() => (IStateData)MemberwiseClone();
}

public class TestCurrencyState : IStateData
{
    public List<GameElementData> currencies = new();

    public string GetStateName() => "currencyState";
    public string ToLogString() => "TestCurrencyState";
    public IStateData Clone() => (IStateData)MemberwiseClone();
}

public class MissingState : IStateData
{
    public string GetStateName() => "noSuchState";
    public string ToLogString() => "MissingState";
    public IStateData Clone() => new MissingState();
}

public class TestLevelRow : ISharedData
{
    public string id = "";
    public int score;

    public string GetTableName() => "level_state";
    public string GetId() => id;
    public string ToLogString() => "TestLevelRow " + id;
    public ISharedData Clone() => (ISharedData)MemberwiseClone();
}

public class TestRequestRow : ISharedData
{
    public string id = "";

    public string GetTableName() => "request_state";
    public string GetId() => id;
    public string ToLogString() => "TestRequestRow " + id;
    public ISharedData Clone() => (ISharedData)MemberwiseClone();
}

public class TestEventRow : ISharedData
{
    public string id = "";

    public string GetTableName() => "event_state";
    public string GetId() => id;
    public string ToLogString() => "TestEventRow " + id;
    public ISharedData Clone() => (ISharedData)MemberwiseClone();
}
