/*
 * Copies the shipped database into the test host's folder, gets the progress model through
 * injection, and times three ways of writing the same row. The variants run in turn on one thread
 * against one database file, so they do not compete with each other for it. Run does the setup,
 * timing and report; UnpooledSave is the third variant, and Percentile also serves the paint
 * benchmark. The exit code is 1 when the record cannot be loaded or saved, and 0 otherwise, even
 * if the goal is missed.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;

namespace Mirlix.Bench;

/// <summary>
/// One state save through the model and the store (a pooled connection opened and closed per operation, the
/// retrying write routine) against the bare minimum: the same UPDATE with the same text on a connection that stays
/// open. A third line shows the cost of opening an unpooled connection per save. The runs alternate in blocks, so
/// the disk cache and the machine's load are shared fairly.
/// </summary>
internal static class SaveBenchmark
{
    private const int Block = 100;
    /// <summary>
    /// The highest ratio of medians, model save to raw update, that is reported as met.
    /// </summary>
    private const double Goal = 2.0;

    public static int Run(int count)
    {
        using var host = new TestHost();
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "DB", "game.db");
        Directory.CreateDirectory(AppPlatform.StreamingAssetsPath + "/DB");
        // File.Copy without the overwrite flag throws if the target exists, so the host's folder
        // must not already hold a game.db.
        File.Copy(shipped, AppPlatform.StreamingAssetsPath + "/DB/game.db");
        var db = new GameDB();
        db.InitDB();

        var binder = new InjectionBinder();
        binder.Bind<IGameDB>().ToValue(db);
        // These bindings have to be in place before the model is requested below; the model itself
        // is one of them.
        foreach (var type in new[]
                 {
                     typeof(SyncStatesSignal), typeof(SyncConfigsSignal), typeof(RankConfigModel), typeof(RankUpSignal),
                     typeof(TopScoreSignal), typeof(FirstWinInLevelSignal), typeof(SocialProgressUpdatedSignal), typeof(ProgressStateModel),
                 })
        {
            binder.Bind(type).ToSingleton();
        }

        var model = binder.GetInstance<ProgressStateModel>();
        // The trial save proves that the write path works before anything is timed, and the
        // HasRecord check comes before GetState is used as non-null.
        if (!model.HasRecord || !model.Save())
        {
            Console.Error.WriteLine("the progress record could not be loaded or saved");
            return 1;
        }

        // Serialised once, so the two raw variants write a ready text and their times hold no JSON
        // work.
        var text = RecordJson.ToJson(model.GetState()!);
        // With pooling off, this connection is separate from the pooled ones and stays open until
        // Run returns.
        using var open = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db.DbPath, Pooling = false }.ToString());
        open.Open();
        using var update = open.CreateCommand();
        update.CommandText = "UPDATE state SET state_data = @data, state_sync = 1 WHERE state_id = @id";
        update.Parameters.AddWithValue("@data", text);
        update.Parameters.AddWithValue("@id", ProgressStateData.StateName);
        // Compiles the statement ahead of the loop, so the raw variant's time is that of executing
        // it.
        update.Prepare();
        var unpooled = new SqliteConnectionStringBuilder { DataSource = db.DbPath, Pooling = false }.ToString();

        var runs = new (string Name, Action Save, List<double> Times)[]
        {
            ("ProgressStateModel.Save", () => model.Save(), new List<double>()),
            ("raw UPDATE, open connection", () => update.ExecuteNonQuery(), new List<double>()),
            ("raw UPDATE, unpooled open per save", () => UnpooledSave(unpooled, text), new List<double>()),
        };

        foreach (var run in runs)
        {
            for (var i = 0; i < Block; i++)
            {
                run.Save();
            }
        }

        var clock = new Stopwatch();
        // Rounds up to whole blocks: 2000 saves take 20 rounds, and 250 become 300.
        for (var done = 0; done < count; done += Block)
        {
            foreach (var run in runs)
            {
                for (var i = 0; i < Block; i++)
                {
                    clock.Restart();
                    run.Save();
                    run.Times.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
        }

        Console.WriteLine("saves per run: " + runs[0].Times.Count);
        foreach (var (name, _, times) in runs)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-36} median {1:F4} ms  mean {2:F4} ms  p95 {3:F4} ms",
                name, Percentile(times, 0.5), times.Average(), Percentile(times, 0.95)));
        }

        // Uses medians, so a few slow disk writes hardly move the result: 0.30 ms against 0.20 ms
        // gives 1.50x. Indexes 0 and 1 rely on the order of the runs array.
        var ratio = Percentile(runs[0].Times, 0.5) / Percentile(runs[1].Times, 0.5);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "model save / raw update (medians): {0:F2}x, goal within {1:F1}x: {2}",
            ratio, Goal, ratio <= Goal ? "met" : "not met"));
        db.Terminate();
        return 0;
    }

    /// <summary>
    /// Opening the connection, building the command and disposing both all fall within the timed
    /// call, which is the cost this variant is there to show.
    /// </summary>
    private static void UnpooledSave(string connectionString, string text)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE state SET state_data = @data, state_sync = 1 WHERE state_id = @id";
        command.Parameters.AddWithValue("@data", text);
        command.Parameters.AddWithValue("@id", ProgressStateData.StateName);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Picks a measured value from a sorted copy, without interpolating. For 10 times, share 0.5
    /// takes index 5, the upper of the two middle values, and share 1 is capped at index 9. The
    /// list must not be empty, since the index would then be -1.
    /// </summary>
    internal static double Percentile(List<double> times, double share)
    {
        var sorted = times.Order().ToList();
        return sorted[System.Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
    }
}
