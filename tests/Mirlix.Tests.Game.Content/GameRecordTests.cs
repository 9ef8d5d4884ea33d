/*
 * Tests the player's game record: how it is loaded, defaulted, changed and written back as one
 * state row. World builds a ModelWorld, optionally seeded with a record, and binds
 * GameRecordStateModel as a singleton; a test then gets the model, acts on it and reads the row
 * again through Stored. Because Stored goes to the database and not to the model, a change held
 * only in memory shows up as a difference. The last tests cover the outfit, which is kept as JSON
 * text inside the record.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class GameRecordTests
{
    /// <summary>
    /// Seeding is handed to the ModelWorld constructor, so the row is in place before a test asks
    /// for the model. Without an argument no seeding callback is passed and the test meets the
    /// shipped row.
    /// </summary>
    private static ModelWorld World(GameRecordData? stored = null)
    {
        var world = new ModelWorld(stored is null ? null : s => ModelWorld.SetState(s, GameRecordData.StateName, stored));
        world.Binder.Bind<GameRecordStateModel>().ToSingleton();
        return world;
    }

    private static GameRecordData Stored(ModelWorld world) => world.Db.LoadState<GameRecordData>()!;

    /// <summary>
    /// Versions compare number by number: "1.0.10" counts as newer than "1.0.6" because 10 &gt; 6,
    /// though as text it would sort first. Empty or unparsable text counts as older, so it reads as
    /// a new install.
    /// </summary>
    [Theory]
    [InlineData("0.0.0", true)]
    [InlineData("1.0.6", false)]
    [InlineData("1.1", false)]
    [InlineData("1.0.10", false)]
    [InlineData("1.0.5", true)]
    [InlineData("", true)]
    [InlineData("garbage", true)]
    public void A_new_install_is_a_stored_version_numerically_older_than_the_current_one(string stored, bool isNew)
    {
        using var world = World(new GameRecordData { appVersion = stored });
        var record = world.Get<GameRecordStateModel>();

        // The first read answers and also uses up the answer, so the second read is false even for
        // a new install. Swapping these two assertions would break the true cases.
        Assert.Equal(isNew, record.AppIsNewInstalled);
        Assert.False(record.AppIsNewInstalled);
        // A new install gets its stored version raised to 1.0.6, while a newer one such as "1.1"
        // is left as it was.
        Assert.Equal(isNew ? "1.0.6" : stored, Stored(world).appVersion);
    }

    /// <summary>
    /// Each row fails in its own way: broken JSON, a JSON null, a bare number, text in a numeric
    /// field, objects nested 600 deep, and bytes that are not UTF-8. The flag says whether the
    /// bytes are bound as a blob, since the last row would not survive conversion to a string.
    /// </summary>
    public static TheoryData<byte[], bool> UnreadableRows => new()
    {
        { System.Text.Encoding.UTF8.GetBytes("{garbage"), false },
        { System.Text.Encoding.UTF8.GetBytes("null"), false },
        { System.Text.Encoding.UTF8.GetBytes("5"), false },
        { System.Text.Encoding.UTF8.GetBytes("{\"totalTime\":\"abc\",\"totalSessionNum\":2}"), false },
        { System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 600)) + "1" + new string('}', 600)), false },
        { new byte[] { 0x00, 0xFF, 0x7B, 0x22, 0x10 }, true },
    };

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void An_unreadable_record_is_kept_aside_and_a_new_record_starts_and_saves(byte[] stored, bool asBlob)
    {
        using var world = World();
        // The row is spoiled before the model is requested, so the model meets the bad data on its
        // first load.
        DbFixtures.Exec(world.LocalPath, "UPDATE state SET state_data = @data WHERE state_id = 'GameRecordState'",
            ("@data", asBlob ? stored : System.Text.Encoding.UTF8.GetString(stored)));

        var record = world.Get<GameRecordStateModel>();
        record.totalSessionNum = 3;

        Assert.True(record.HasRecord);
        Assert.Equal(3, Stored(world).totalSessionNum);
        Assert.Equal(1, DbFixtures.StateSync(world.LocalPath, GameRecordData.StateName));
        // Exactly one copy must lie beside the database, and it must match the unreadable bytes
        // one for one, so nothing of the old record is lost.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.LocalPath)!, "game.db.GameRecordState.unreadable-*"));
        Assert.Equal(stored, File.ReadAllBytes(kept));
        Assert.DoesNotContain(world.Host.Log.Errors, e => e.Contains("nothing changed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_record_reads_its_defaults_from_the_shipped_row()
    {
        using var world = World();
        var record = world.Get<GameRecordStateModel>();

        Assert.True(record.HasRecord);
        Assert.Equal("0.0.0", record.AppVersion);
        Assert.True(record.getCanRateus());
        Assert.Equal(GameCharacterTypes.None, record.GetCharacterRecordData.GetRecordCharacterType());
        Assert.Empty(record.GetCharacterRecordData.GetRecordClothesList());
        Assert.True(record.firstEnterScene(GameSceneId.MakeUp));
    }

    [Fact]
    public void Entering_a_scene_twice_marks_it_once_and_saves_once()
    {
        using var world = World();
        var record = world.Get<GameRecordStateModel>();

        record.SetFirstEnteredScene(GameSceneId.MakeUp);
        record.SetFirstEnteredScene(GameSceneId.MakeUp);

        // Each entry is written with a leading ";". The second call finds the scene already marked
        // and skips the save, which keeps the UpdateState count at 1.
        Assert.Equal(";MakeUp", Stored(world).firstEnterScenes);
        Assert.Equal(1, world.Count(nameof(IGameDB.UpdateState)));
        Assert.False(record.firstEnterScene(GameSceneId.MakeUp));
        Assert.True(record.firstEnterScene(GameSceneId.Map));
    }

    [Fact]
    public void Every_setter_saves_the_whole_record()
    {
        using var world = World();
        var record = world.Get<GameRecordStateModel>();

        // With false as second argument the change stays in memory: the row still says true on the
        // next line. The totalTime setter then writes the whole record and carries canRateUs =
        // false along with it.
        record.setCanRateus(false, false);
        Assert.True(Stored(world).canRateUs);
        record.totalTime = 12;
        record.totalSessionNum = 3;
        record.PermissionRequestFlag |= 2;
        record.firstMsgShowed = true;
        record.firstMainEndRateUsUsed = true;
        record.firstNextTowMsgShowed = true;
        // Unlike entered scenes, finished tips are appended without a check for duplicates, so two
        // calls give ";pinch;pinch".
        record.SetFinishedPhotoGestureTips("pinch");
        record.SetFinishedPhotoGestureTips("pinch");

        var stored = Stored(world);
        Assert.Equal((false, 12, 3, 2, true, true, true, ";pinch;pinch"),
            (stored.canRateUs, stored.totalTime, stored.totalSessionNum, stored.permissionRequestFlag, stored.firstMsgShowed,
                stored.firstMainEndRateUsUsed, stored.firstMsgTwoNextShowed, stored.finishedPhotoGestureTips));
    }

    [Fact]
    public void The_saved_outfit_round_trips_through_the_record()
    {
        using var world = World();
        var record = world.Get<GameRecordStateModel>();

        record.SetCharacterRecord(GameCharacterTypes.Diziz, ["a", "b"]);

        Assert.Equal("{\"characterType\":\"Diziz\",\"clothesContentString\":\";a;b\"}", Stored(world).characterRecordData);
        var outfit = record.GetCharacterRecordData;
        Assert.Equal(GameCharacterTypes.Diziz, outfit.GetRecordCharacterType());
        Assert.Equal(["a", "b"], outfit.GetRecordClothesList());
    }

    /// <summary>
    /// Empty pieces are dropped, so ";a;;b;" gives a and b. Type names must match in case and a
    /// number in quotes is not taken as a type, so "ruv" and "3" both give None. Text that is not a
    /// JSON object gives None and no clothes instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"characterType\":\"Dodod\",\"clothesContentString\":\";a;;b;\"}", GameCharacterTypes.Dodod, "a,b")]
    [InlineData("{\"clothesContentString\":\";x\"}", GameCharacterTypes.None, "x")]
    [InlineData("{\"characterType\":\"ruv\"}", GameCharacterTypes.None, "")]
    [InlineData("{\"characterType\":\"3\"}", GameCharacterTypes.None, "")]
    [InlineData("", GameCharacterTypes.None, "")]
    [InlineData("not json", GameCharacterTypes.None, "")]
    [InlineData("[1,2]", GameCharacterTypes.None, "")]
    public void Outfit_texts_read_leniently(string json, GameCharacterTypes type, string ids)
    {
        var outfit = new MirlCharacterRecordData(json);

        Assert.Equal(type, outfit.GetRecordCharacterType());
        Assert.Equal(ids, string.Join(",", outfit.GetRecordClothesList()));
    }
}
