using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Foundation.Documents;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>Install and upgrade of the local file: the shipped database file in the streaming assets is installed
/// into the persistent folder on first run and merged into the local file when a newer one ships, carrying the
/// player's state rows and sync keys over; a local file that cannot be read is kept aside and what still reads of it
/// is salvaged.</summary>
/// <remarks>The repair of a damaged file is built aside and takes the save's name in one step: the damaged file is
/// moved to "game.db.unsalvaged-&lt;time&gt;", the shipped file is copied to a repair file of its own, the rows that
/// still read are carried into that and it is flushed to the disk, then it is moved to "game.db", and only then does
/// the damaged file get its kept name, "game.db.unreadable-&lt;time&gt;". A start stopped anywhere in between leaves
/// either the damaged file under its name, or an unsalvaged file without a "game.db" (the next start carries its rows
/// over again), or the repaired file with an unsalvaged one beside it (the next start only names it).</remarks>
internal sealed class GameDBInstaller : GameDBPart
{
    private const string _dbName = "game.db";
    private const string _configKeyForceReset = "forceReset";
    private const string _configKeyDebugQueries = "debugQueries";
    private string dbFolder = "";
    private string dbPath = "";
    private string dbStreamingAsset = "";

    private const string WorkingCopyName = "tempDBCopy.db";
    private const string RepairCopyName = "tempDBRepair.db";
    private const string KeptInfix = ".unreadable-";
    private const string UnsalvagedInfix = ".unsalvaged-";
    private const string AndroidPlatformName = "Android";
    private readonly Func<DataElement?> _databaseSettings;

    internal GameDBInstaller(GameDBAccess access, Func<DataElement?> databaseSettings)
        : base(access)
    {
        _databaseSettings = databaseSettings;
    }

    /// <summary>Folder of the local file.</summary>
    public string DbFolder => dbFolder;

    /// <summary>Full path of the local file.</summary>
    public string DbPath => dbPath;

    /// <summary>Full path from which the shipped file is read.</summary>
    public string DbStreamingAsset => dbStreamingAsset;

    /// <summary>Copies a file of the streaming assets (relative path, destination path) and answers whether it
    /// did; used on Android, where the shipped file must be copied out before SQLite can open it.</summary>
    public Func<string, string, bool> StreamingAssetCopier { get; set; } = CopyPlainStreamingAsset;

    /// <summary>Called after each step of the repair of a damaged file with the step's name ("set aside", "installed",
    /// "salvaged", "in place"); tests stop the start there, as a kill would.</summary>
    internal Action<string>? RepairStep { get; set; }

    /// <summary>Installs or upgrades the local file from the shipped one; the store is then prepared on it.</summary>
    public void Install()
    {
        dbFolder = AppPlatform.PersistentDataPath + "/DB/";
        dbPath = dbFolder + _dbName;
        dbStreamingAsset = AppPlatform.StreamingAssetsPath + "/DB/" + _dbName;
        if (Directory.Exists(dbPath))
        {
            // Nothing can be installed or opened there, and the folder may hold something of the player's.
            throw new IOException(dbPath + " is a folder, not a database file");
        }

        ThrowOnForeignSideFile(dbPath);

        if (AppPlatform.PlatformName == AndroidPlatformName)
        {
            CopyShippedFileOutOfTheAndroidPackage();
        }

        var shippedVersion = 0;
        var shippedUsable = false;
        var shippedProblem = "is missing (" + dbStreamingAsset + ")";
        if (File.Exists(dbStreamingAsset))
        {
            shippedVersion = CheckDBVersion(dbStreamingAsset);
            EngineLog.Log("GameDB Found streaming asset: " + dbStreamingAsset + " version=" + shippedVersion);
            var (health, reason) = InspectFile(dbStreamingAsset, SqliteOpenMode.ReadOnly);
            shippedUsable = health == FileHealth.Usable;
            if (!shippedUsable)
            {
                EngineLog.Error("GameDB - the shipped DB cannot be used: " + dbStreamingAsset + " - " + reason);
                shippedProblem = "cannot be used (" + dbStreamingAsset + ": " + reason + ")";
            }
        }
        else
        {
            EngineLog.Log("GameDB Not found streaing asset:" + dbStreamingAsset);
        }

        // A repair an earlier start did not finish: with the repaired file in place its damaged file only lacks its
        // kept name; without it, the damaged file's rows were never carried over.
        string? damagedLocalFile = null;
        var damage = "";
        var unsalvaged = UnsalvagedFiles();
        if (unsalvaged.Count > 0)
        {
            if (File.Exists(dbPath))
            {
                unsalvaged.ForEach(f => KeepUnsalvaged(f));
            }
            else if (shippedUsable)
            {
                damagedLocalFile = unsalvaged[^1];
                damage = "an earlier start stopped while it was repaired";
                EngineLog.Warning("GameDB - the repair of the local DB set aside as " + damagedLocalFile + " did not finish; it is repaired now");
            }
        }

        var upgradeDue = false;
        if (File.Exists(dbPath))
        {
            var localVersion = CheckDBVersion(dbPath, SqliteOpenMode.ReadWrite);
            EngineLog.Log("GameDB Found db: " + dbPath + " vesion =" + localVersion);
            upgradeDue = localVersion == 0 || (localVersion >= 1 && localVersion < shippedVersion);
            if (shippedUsable)
            {
                // A file whose version row still reads can be damaged elsewhere; every save would then fail.
                var (health, reason) = InspectFile(dbPath, SqliteOpenMode.ReadWrite);
                if (health == FileHealth.Unusable)
                {
                    // It cannot be merged or used; keep it beside the new file rather than lose it.
                    damagedLocalFile = SetAsideUnreadableLocalFile(reason);
                    damage = reason;
                    upgradeDue = false;
                }
            }
        }
        else
        {
            EngineLog.Log("GameDB Not found db:" + dbPath);
        }

        Directory.CreateDirectory(dbFolder);

        // Nothing of an earlier start may keep a pooled connection to a file that is now moved or replaced.
        ReleasePooledConnections();
        if (ReadDatabaseSettings() && File.Exists(dbPath))
        {
            upgradeDue = true;
        }

        if (upgradeDue)
        {
            if (shippedUsable)
            {
                EngineLog.Log("GameDB Found newer version of database in assest, storing current state and updating new configs");
                TableCopyFlow(dbStreamingAsset, dbPath);
            }
            else
            {
                EngineLog.Warning("GameDB - no usable shipped DB to upgrade from, the local DB is used as it is");
            }
        }

        if (!File.Exists(dbPath))
        {
            if (!shippedUsable)
            {
                // Nothing to start the game from: the installation lacks one of its own files.
                throw new GameFilesIncompleteException("the game's files are incomplete: the database it ships with " + shippedProblem +
                                                       "; install the game again");
            }

            if (damagedLocalFile is not null)
            {
                Repair(damagedLocalFile, damage);
            }
            else
            {
                InstallThroughWorkingCopy(dbStreamingAsset, dbPath);
                EngineLog.Log("GameDB No local DB copy over the source db");
            }
        }

    }

    /// <summary>The state rows of the shipped file (state name, JSON text); none when it has none that read.</summary>
    public Dictionary<string, string?> ReadShippedStateRows()
    {
        var rows = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (dbStreamingAsset.Length == 0 || !File.Exists(dbStreamingAsset))
        {
            return rows;
        }

        try
        {
            using var connection = new SqliteConnection(BuildConnectionString(dbStreamingAsset, SqliteOpenMode.ReadOnly));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT state_id, state_data FROM state WHERE typeof(state_id) = 'text'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows[reader.GetString(0)] = reader.IsDBNull(1) ? null : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            EngineLog.Warning("GameDB - the shipped state rows could not be read: " + e.Message);
        }

        return rows;
    }

    /// <summary>Editor only: the store works on the shipped file in place.</summary>
    public void UseShippedFileInPlace()
    {
        AssertEditor("GameDB.InitLocalDB - the local database can only be used in the editor");
        dbFolder = AppPlatform.StreamingAssetsPath + "/DB/";
        dbPath = dbFolder + _dbName;
    }

    /// <summary>Editor maintenance: raises the version of the file the store works on by one.</summary>
    public void IncrementLocalDBVersion()
    {
        AssertEditor("GameDB.IncrementLocalDBVersion - the local database can only be incremented in the editor");
        lock (_dbAccessLock)
        {
            try
            {
                ConnectDB();
                var rows = Query("SELECT db_version_version FROM db_version");
                var version = Convert.ToInt32(rows[0][0], CultureInfo.InvariantCulture);
                ExecuteDirect("UPDATE db_version SET db_version_version = " + (version + 1).ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception e)
            {
                EngineLog.Log("GameDB IncrementLocalDBVersion - no db, assuming version 0.\n" + e.Message);
            }
            finally
            {
                DisconnectDB();
            }
        }
    }

    /// <summary>Downloading a default database is not supported; always raises.</summary>
    public static void DownloadDefaultDB() => throw new NotSupportedException(nameof(GameDB) + "." + nameof(DownloadDefaultDB) + "() - not supported.");

    /// <summary>The version of a database file: the integer in the first row of <c>db_version</c>; 0 when the file
    /// cannot be read (no file, no table, no row, not a database).</summary>
    public int CheckDBVersion(string path) => CheckDBVersion(path, SqliteOpenMode.ReadOnly);

    private int CheckDBVersion(string path, SqliteOpenMode mode)
    {
        lock (_dbAccessLock)
        {
            try
            {
                using var connection = new SqliteConnection(BuildConnectionString(path, mode));
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT db_version_version FROM db_version";
                using var reader = command.ExecuteReader();
                if (!reader.Read())
                {
                    throw new InvalidOperationException("the table db_version has no row");
                }

                return reader.GetInt32(0);
            }
            catch (Exception e)
            {
                EngineLog.Log("GameDB CheckDBVersion - no db, assuming version 0.\n" + e.Message);
                return 0;
            }
        }
    }

    private enum FileHealth
    {
        Usable,

        /// <summary>Not a database, damaged, without a <c>state</c> table, or with a table the store needs in another
        /// shape: nothing can be merged out of it.</summary>
        Unusable,

        /// <summary>Could not be looked at just now (busy, no permission...): left alone.</summary>
        Unavailable,
    }

    /// <summary>The columns of the tables the store works on: the state table, which every file must have, and the
    /// sync keys, which an old file may lack (an upgrade then carries no key over) but never has in another shape.</summary>
    private static readonly (string Table, string[] Columns, bool Required)[] NeededColumns =
    {
        ("state", new[] { "state_id", "state_data", "state_sync" }, true),
        ("sync_info", new[] { "sync_info_key", "sync_info_value" }, false),
    };

    private (FileHealth Health, string Reason) InspectFile(string path, SqliteOpenMode mode)
    {
        try
        {
            using var connection = new SqliteConnection(BuildConnectionString(path, mode));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT type FROM " + _sqliteSystemTable + " WHERE type IN ('table', 'view') AND name = 'state'";
            switch (command.ExecuteScalar() as string)
            {
                case "view":
                    return (FileHealth.Unusable, "the state table is a view");
                case null:
                    return (FileHealth.Unusable, "the file has no state table");
            }

            // A table of the wrong shape reads, but every statement of the store on it fails.
            foreach (var (table, columns, required) in NeededColumns)
            {
                command.CommandText = "SELECT name FROM pragma_table_info(@table)";
                command.Parameters.Clear();
                command.Parameters.AddWithValue("@table", table);
                var found = new HashSet<string>(StringComparer.Ordinal);
                using (var reader = command.ExecuteReader())
                {
                    while (reader.Read())
                    {
                        found.Add(reader.GetString(0));
                    }
                }

                command.Parameters.Clear();
                if (found.Count == 0 && !required)
                {
                    continue;
                }

                var missing = columns.Where(c => !found.Contains(c)).ToList();
                if (missing.Count > 0)
                {
                    return (FileHealth.Unusable, "the " + table + " table lacks the column" + (missing.Count > 1 ? "s " : " ") +
                                                 string.Join(", ", missing));
                }
            }

            // An INTEGER PRIMARY KEY is the row's number: it holds no state name, so no state can ever be saved.
            command.CommandText = "SELECT upper(trim(type)), pk, (SELECT count(*) FROM pragma_table_info('state') WHERE pk > 0) " +
                                  "FROM pragma_table_info('state') WHERE name = 'state_id'";
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read() && reader.GetString(0) == "INTEGER" && reader.GetInt64(1) == 1 && reader.GetInt64(2) == 1)
                {
                    return (FileHealth.Unusable, "the state table's state_id is an INTEGER PRIMARY KEY, which holds no state name");
                }
            }

            command.CommandText = "PRAGMA quick_check";
            var problems = new List<string>();
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
                }
            }

            return problems is ["ok"]
                ? (FileHealth.Usable, "")
                : (FileHealth.Unusable, "the file is damaged: " + string.Join("; ", problems.Take(3)));
        }
        catch (Exception e)
        {
            return (IsCorrupt(e) ? FileHealth.Unusable : FileHealth.Unavailable, e.Message);
        }
    }

    /// <summary>Moves the damaged local file (and what SQLite keeps beside it) to an unsalvaged name of its own;
    /// answers that name.</summary>
    private string SetAsideUnreadableLocalFile(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var suffix = stamp;
        for (var n = 2; File.Exists(dbPath + KeptInfix + suffix) || File.Exists(dbPath + UnsalvagedInfix + suffix); n++)
        {
            suffix = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        var unsalvaged = dbPath + UnsalvagedInfix + suffix;
        ReleasePooledConnections();
        MoveWithSidecars(dbPath, unsalvaged);
        EngineLog.Warning("GameDB - the local DB cannot be read (" + reason + "); it is set aside as " + unsalvaged +
                          " while the shipped DB is installed and what still reads of it is carried over");
        RepairStep?.Invoke("set aside");
        return unsalvaged;
    }

    /// <summary>Builds the repaired file out of the shipped one and the rows that still read in the damaged file,
    /// beside the save, and moves it to the save's name in one step; then the damaged file gets its kept name.</summary>
    private void Repair(string damagedFile, string reason)
    {
        // A journal the damaged file left behind when a start stopped before moving it belongs to it, not to the new
        // file that is about to take its name.
        foreach (var sidecar in SidecarsOf(dbPath))
        {
            var own = damagedFile + Path.GetFileName(sidecar)[_dbName.Length..];
            if (File.Exists(own))
            {
                File.Delete(sidecar);
            }
            else
            {
                File.Move(sidecar, own);
            }
        }

        var repairCopy = dbFolder + RepairCopyName;
        DeleteWithSidecars(repairCopy);
        File.Copy(dbStreamingAsset, repairCopy);
        RepairStep?.Invoke("installed");
        SalvagePlayerRows(damagedFile, repairCopy);
        using (var file = new FileStream(repairCopy, FileMode.Open, FileAccess.ReadWrite))
        {
            file.Flush(flushToDisk: true);
        }

        RepairStep?.Invoke("salvaged");
        ReleasePooledConnections();
        File.Move(repairCopy, dbPath, overwrite: false);
        RepairStep?.Invoke("in place");
        var kept = KeepUnsalvaged(damagedFile);
        EngineLog.Error("GameDB - the local DB cannot be read (" + reason + "); it is kept as " + kept +
                        " and the shipped DB is installed in its place");
    }

    /// <summary>The damaged files set aside whose repair has not given them their kept name yet, oldest first.</summary>
    private List<string> UnsalvagedFiles()
    {
        if (!Directory.Exists(dbFolder))
        {
            return [];
        }

        var prefix = _dbName + UnsalvagedInfix;
        return Directory.EnumerateFiles(dbFolder, prefix + "*")
            .Where(f => !IsSidecarSuffix(Path.GetFileName(f)[prefix.Length..].Split('-')[^1]))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    private static bool IsSidecarSuffix(string last) => last is "journal" or "wal" or "shm" || last.StartsWith("mj", StringComparison.Ordinal);

    /// <summary>Gives a damaged file whose rows were carried over its kept name; answers that name (its unsalvaged
    /// one when it cannot be renamed now: the next start tries again).</summary>
    private static string KeepUnsalvaged(string unsalvaged)
    {
        var name = Path.GetFileName(unsalvaged);
        var infix = name.IndexOf(UnsalvagedInfix, StringComparison.Ordinal);
        var baseName = Path.Combine(Path.GetDirectoryName(unsalvaged) ?? ".", name[..infix] + KeptInfix + name[(infix + UnsalvagedInfix.Length)..]);
        var kept = baseName;
        for (var n = 2; File.Exists(kept); n++)
        {
            kept = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            MoveWithSidecars(unsalvaged, kept);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("GameDB - the damaged DB " + unsalvaged + " could not be renamed " + kept + ": " + e.Message);
            return unsalvaged;
        }
    }

    /// <summary>Moves a database file, then the journal and other files SQLite keeps beside it.</summary>
    private static void MoveWithSidecars(string from, string to)
    {
        var sidecars = SidecarsOf(from).ToList();
        File.Move(from, to);
        foreach (var sidecar in sidecars)
        {
            File.Move(sidecar, to + Path.GetFileName(sidecar)[Path.GetFileName(from).Length..]);
        }
    }

    /// <summary>Carries the player's state rows and sync keys that can still be read out of a damaged file into the
    /// freshly installed one. A damaged page ends a scan, so the rows are read from both ends. Rows that were read
    /// and cannot be stored fail the start: the repaired file must not take the save's name without them.</summary>
    private void SalvagePlayerRows(string damagedFile, string installed)
    {
        var rows = new Dictionary<string, (object? Data, object? Sync)>();
        var keys = new Dictionary<string, object?>();
        try
        {
            using var source = new SqliteConnection(BuildConnectionString(damagedFile, SqliteOpenMode.ReadOnly));
            source.Open();
            // A state is named by a text: a row of another id names none.
            foreach (var order in ReadOrders(source, "state"))
            {
                ReadWhatReads(source, "SELECT state_id, state_data, state_sync FROM state WHERE typeof(state_id) = 'text'" + order,
                    r => rows.TryAdd(r.GetString(0), (r.IsDBNull(1) ? null : r.GetValue(1), r.IsDBNull(2) ? null : r.GetValue(2))));
            }

            foreach (var order in ReadOrders(source, "sync_info"))
            {
                ReadWhatReads(source, "SELECT sync_info_key, sync_info_value FROM sync_info WHERE typeof(sync_info_key) = 'text'" + order, r =>
                {
                    var key = r.GetString(0);
                    if (PlayerSyncKeys.Contains(key))
                    {
                        keys.TryAdd(key, r.IsDBNull(1) ? null : r.GetValue(1));
                    }
                });
            }
        }
        catch (Exception e)
        {
            EngineLog.Warning("GameDB - nothing could be read out of the damaged DB: " + e.Message);
        }

        if (rows.Count == 0 && keys.Count == 0)
        {
            return;
        }

        try
        {
            using var target = new SqliteConnection(BuildConnectionString(installed, SqliteOpenMode.ReadWrite));
            target.Open();
            using var transaction = target.BeginTransaction();
            foreach (var (id, (data, sync)) in rows)
            {
                RunOn(target, transaction,
                    "INSERT OR REPLACE INTO state (state_id, state_data, state_sync) VALUES (@id, @data, COALESCE(@sync, 0))",
                    ("@id", id), ("@data", data ?? DBNull.Value), ("@sync", sync ?? DBNull.Value));
            }

            foreach (var (key, value) in keys)
            {
                RunOn(target, transaction, "INSERT OR REPLACE INTO sync_info (sync_info_key, sync_info_value) VALUES (@key, @value)",
                    ("@key", key), ("@value", value ?? DBNull.Value));
            }

            transaction.Commit();
            EngineLog.Log("GameDB - carried " + rows.Count + " state rows and " + keys.Count + " sync keys over from the damaged DB");
        }
        catch (SqliteException e)
        {
            EngineLog.Error("GameDB - the rows read out of the damaged DB could not be stored: " + e.Message +
                            "; it stays set aside as " + damagedFile + " and is repaired at the next start");
            throw new IOException("the rows read out of the damaged DB could not be stored: " + e.Message, e);
        }
    }

    /// <summary>How a table of a damaged file is read: from both ends by its row numbers (a damaged page ends a scan),
    /// or, for what has no row numbers (a view, a table without rowid), once as it comes.</summary>
    private static string[] ReadOrders(SqliteConnection connection, string table)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT rowid FROM " + SqlNames.Quote(table) + " LIMIT 0";
            command.ExecuteNonQuery();
            return [" ORDER BY rowid ASC", " ORDER BY rowid DESC"];
        }
        catch (SqliteException)
        {
            return [""];
        }
    }

    private static void ReadWhatReads(SqliteConnection connection, string statement, Action<SqliteDataReader> take)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = statement;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                take(reader);
            }
        }
        catch (Exception e)
        {
            EngineLog.Warning("GameDB - a damaged part of the DB was skipped: " + e.Message);
        }
    }

    /// <summary>Reads the "database" section of the local configuration; answers whether "forceReset" is on.</summary>
    private bool ReadDatabaseSettings()
    {
        DataElement? section = null;
        try
        {
            section = _databaseSettings();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        var forceReset = IsSwitchOn(section, _configKeyForceReset);
        if (forceReset)
        {
            EngineLog.Log("GameDB Forcing database reset by local config setting");
        }

        _access.DebugQueries = IsSwitchOn(section, _configKeyDebugQueries);
        return forceReset;
    }

    private static bool IsSwitchOn(DataElement? section, string key)
    {
        if (section is null || section.IsNull || !section.ContainsKey(key))
        {
            return false;
        }

        try
        {
            return section[key];
        }
        catch (Exception e) when (e is InvalidCastException or FormatException)
        {
            EngineLog.Warning("GameDB - the setting \"" + key + "\" is not a boolean; taken as false");
            return false;
        }
    }

    /// <summary>The upgrade: the shipped file's configuration, shared-state and sync rows with the local file's state
    /// rows merged in. The merge runs in one transaction on a working copy, and the local file is replaced (by an
    /// atomic move) only after it succeeded; otherwise the local file stays exactly as it was and the upgrade runs
    /// again at the next start.</summary>
    private void TableCopyFlow(string source, string target)
    {
        var workingCopy = AppPlatform.PersistentDataPath + "/DB/" + WorkingCopyName;
        var merged = false;
        try
        {
            if (File.Exists(workingCopy) || SidecarsOf(workingCopy).Any())
            {
                EngineLog.Log("GameDB - temp DB copy found - deleting");
                DeleteWithSidecars(workingCopy);
            }

            File.Copy(source, workingCopy);
            EngineLog.Log("GameDB DB temp copy");
            MergeLocalStateRows(workingCopy, target);
            merged = true;
        }
        catch (Exception e)
        {
            EngineLog.Error("GameDB - init failed:" + e.Message);
        }

        try
        {
            if (merged)
            {
                EngineLog.Log(File.Exists(target)
                    ? "GameDB - Local DB copy exists - overriding"
                    : "GameDB - Local DB copy doesnt exist - copying over.");
                ReleasePooledConnections();
                File.Move(workingCopy, target, overwrite: true);
            }
        }
        catch (Exception e)
        {
            merged = false;
            EngineLog.Error("GameDB - init failed:" + e.Message);
        }

        if (!merged)
        {
            EngineLog.Error("GameDB - upgrade failed, the local DB is kept as it was; it is tried again at the next start");
        }

        try
        {
            if (File.Exists(workingCopy))
            {
                DeleteWithSidecars(workingCopy);
                EngineLog.Log("GameDB - Deleting temp DB Copy");
            }
        }
        catch (Exception e)
        {
            EngineLog.Warning("GameDB - could not delete the temp DB copy: " + e.Message);
        }

        if (merged)
        {
            EngineLog.Log("GameDB - DB UPDATE DONE to Version " + CheckDBVersion(source));
        }
    }

    private void MergeLocalStateRows(string workingCopy, string localFile)
    {
        using var connection = new SqliteConnection(BuildConnectionString(workingCopy, SqliteOpenMode.ReadWrite));
        connection.Open();

        const string attach = "ATTACH DATABASE @localDb AS test";
        const string delete = "DELETE FROM state WHERE state_id IN ( SELECT state_id FROM test.state )";
        const string insert = "INSERT INTO state (state_id, state_data, state_sync) SELECT state_id, state_data, state_sync FROM test.state";
        const string detach = "DETACH DATABASE test";

        RunOn(connection, null, attach, ("@localDb", localFile));
        using (var transaction = connection.BeginTransaction())
        {
            RunOn(connection, transaction, delete);
            RunOn(connection, transaction, insert);
            CarryPlayerSyncKeys(connection, transaction);
            transaction.Commit();
        }

        RunOn(connection, null, detach);
    }

    /// <summary>The sync keys that belong to the player rather than to the shipped rows: the server identity (token and
    /// player id), the account's creation date and progress, and the time of the last state synchronisation, which
    /// stays true because the state rows are carried over too. The keys of the configuration and shared-state rows,
    /// which the upgrade replaces, keep their shipped values so that the next synchronisation fetches those rows
    /// again.</summary>
    internal static readonly string[] PlayerSyncKeys = { "token", "playerId", "createdDate", "maxProgress", "lastStateUpdate" };

    /// <summary>Copies the local file's values of the player's sync keys into the working copy (adding a key the
    /// shipped file lacks). A local file without a sync table carries nothing.</summary>
    private static void CarryPlayerSyncKeys(SqliteConnection connection, SqliteTransaction transaction)
    {
        using (var probe = connection.CreateCommand())
        {
            probe.Transaction = transaction;
            probe.CommandText = "SELECT count(*) FROM test." + _sqliteSystemTable + " WHERE type = 'table' AND name = 'sync_info'";
            if (Convert.ToInt64(probe.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                EngineLog.Log("GameDB - the local DB has no sync_info table; no sync keys carried over");
                return;
            }
        }

        var names = PlayerSyncKeys.Select((_, i) => "@key" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var statement = "INSERT OR REPLACE INTO sync_info (sync_info_key, sync_info_value) SELECT sync_info_key, sync_info_value " +
                        "FROM test.sync_info WHERE sync_info_key IN (" + string.Join(", ", names) + ")";
        RunOn(connection, transaction, statement, names.Zip(PlayerSyncKeys, (n, k) => (n, (object)k)).ToArray());
    }

    private static void RunOn(SqliteConnection connection, SqliteTransaction? transaction, string statement,
        params (string Name, object Value)[] args)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = statement;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
        EngineLog.Log("GameDB - " + statement);
    }

    /// <summary>Installs a file by copying it next to the target first and moving the copy into place, so the target
    /// is never a half-written file.</summary>
    private static void InstallThroughWorkingCopy(string source, string target)
    {
        var workingCopy = Path.Combine(Path.GetDirectoryName(target) ?? ".", WorkingCopyName);
        DeleteWithSidecars(workingCopy);
        File.Copy(source, workingCopy, overwrite: true);
        ReleasePooledConnections();
        File.Move(workingCopy, target, overwrite: false);
    }

    /// <summary>Refuses a database whose journal, write-ahead log or shared memory is no regular file (a symbolic link,
    /// a named pipe, a folder): SQLite never makes one, it would follow the link and write through it (or fail every
    /// statement on the file); the game leaves what it did not make for the player to remove.</summary>
    private static void ThrowOnForeignSideFile(string path)
    {
        foreach (var sidecar in new[] { "-journal", "-wal", "-shm" })
        {
            var entry = FileFacts.Of(path + sidecar, followLinks: false);
            if (entry.Kind is not (FileKind.Missing or FileKind.Regular))
            {
                var what = entry.Kind == FileKind.Link ? "a symbolic link (to " + new FileInfo(path + sidecar).LinkTarget + ")"
                    : entry.Kind == FileKind.Directory ? "a folder" : "not a regular file (a pipe, a device or a socket)";
                throw new IOException(path + sidecar + " is " + what + ", not a file of the saved game's own; remove it to play");
            }
        }
    }

    /// <summary>The files SQLite keeps beside a database: its rollback journal, write-ahead log, shared memory and
    /// super-journals. A journal left by an interrupted run would be rolled into a new file of the same name.</summary>
    private static IEnumerable<string> SidecarsOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return Array.Empty<string>();
        }

        var name = Path.GetFileName(path);
        return Directory.EnumerateFiles(folder, name + "-*").Where(f =>
        {
            var suffix = Path.GetFileName(f)[name.Length..];
            return suffix is "-journal" or "-wal" or "-shm" || suffix.StartsWith("-mj", StringComparison.Ordinal);
        }).ToList();
    }

    /// <summary>Deletes a database file together with its journal and other sidecar files.</summary>
    private static void DeleteWithSidecars(string path)
    {
        foreach (var sidecar in SidecarsOf(path))
        {
            File.Delete(sidecar);
        }

        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private void CopyShippedFileOutOfTheAndroidPackage()
    {
        var tempFolder = dbFolder + "AndroidTemp/";
        var copy = tempFolder + _dbName;
        Directory.CreateDirectory(tempFolder);
        bool copied;
        try
        {
            copied = StreamingAssetCopier("DB/" + _dbName, copy);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            copied = false;
        }

        if (copied)
        {
            dbStreamingAsset = copy;
            EngineLog.Log("GameDB Android: Copied DB from streaming assets to temp folder:" + copy);
        }
        else
        {
            EngineLog.Log("GameDB Android: Faield to copy streaing asset to temp folde:" + dbStreamingAsset);
        }
    }

    private static bool CopyPlainStreamingAsset(string relativePath, string destination)
    {
        var source = Path.Combine(AppPlatform.StreamingAssetsPath, relativePath);
        if (!File.Exists(source))
        {
            return false;
        }

        File.Copy(source, destination, overwrite: true);
        return true;
    }

    private void ConnectDB() => _access.ConnectDB();

    private void DisconnectDB() => _access.DisconnectDB();

    private string BuildConnectionString(string path, SqliteOpenMode mode) => _access.BuildConnectionString(path, mode);

    private static void ReleasePooledConnections() => GameDBAccess.ReleasePooledConnections();

    private static bool IsCorrupt(Exception e) => GameDBAccess.IsCorrupt(e);
}
