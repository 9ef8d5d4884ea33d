/*
 * Checks the byte form of the realtime messages, the latency estimate and the lookup of
 * achievement and leaderboard ids by name. The message tests are fed from one table of messages
 * and expected bytes, while the latency test moves the host's simulated time to imitate round
 * trips. The id test builds its own store and injector for a chosen platform. xUnit creates a new
 * instance per test case, so the host made in the field is disposed after that case.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Social;

public class RealtimeAndConfigTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Low byte first: 258 is 0x0102, so it is written as 02 01 00 00, and -1 is four FF bytes in
    /// two's complement. A ping has no fields and gives an empty array.
    /// </summary>
    public static TheoryData<BaseDto, byte[]> Messages => new()
    {
        { new SyncRealtimeDto { randomSeed = 1 }, [0x01, 0, 0, 0] },
        { new SyncRealtimeDto { randomSeed = -1 }, [0xFF, 0xFF, 0xFF, 0xFF] },
        { new GameOverDto { score = 258 }, [0x02, 0x01, 0, 0] },
        { new ReadyDto { level = 7 }, [0x07, 0, 0, 0] },
        { new PingDto(), [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_are_their_fields_as_little_endian_bytes_and_read_back(BaseDto message, byte[] bytes)
    {
        Assert.Equal(bytes, message.Serialize());

        // The theory knows the message just as BaseDto, so the copy is made from its runtime type,
        // which needs a parameterless constructor. The extra 0x55 shows that reading accepts a
        // longer buffer, and the second Serialize that the surplus byte is not kept.
        var copy = (BaseDto)Activator.CreateInstance(message.GetType())!;
        Assert.True(copy.Desserialize([.. bytes, 0x55]));
        Assert.Equal(bytes, copy.Serialize());
    }

    [Fact]
    public void A_short_message_is_refused_and_leaves_the_field_unchanged()
    {
        // The level starts at 9 and not at the default 0, so a field that was reset could be told
        // from one left alone.
        var ready = new ReadyDto { level = 9 };

        Assert.False(ready.Desserialize([1, 2]));

        Assert.Equal(9, ready.level);
        Assert.True(_host.Log.Contains("ReadyDto: a message of 2 bytes is too short"));
    }

    /// <summary>
    /// The one simulated frame between start and end is the measured round trip.
    /// </summary>
    private static void Sample(TestHost host, LatencyData latency, float roundTrip)
    {
        latency.StartSample();
        host.Step(1, roundTrip);
        latency.EndSample();
    }

    [Fact]
    public void Latency_is_half_the_round_trip_without_the_samples_far_off_the_average()
    {
        var latency = new LatencyData();
        Assert.Equal(0f, latency.CalcLatency());
        for (var i = 0; i < 9; i++)
        {
            Sample(_host, latency, 0.2f);
        }

        Assert.False(latency.IsFinished);
        // The tenth sample ends the round. With it the mean round trip would be 0.28 and the
        // latency 0.14; dropping the 1.0 leaves nine samples of 0.2, hence 0.1.
        Sample(_host, latency, 1.0f);
        Assert.True(latency.IsFinished);

        Assert.Equal(0.1f, latency.CalcLatency(), 3);
        Assert.Equal(9, latency.SampleCount);
        // Sampling on after a calculation makes IsFinished false again, so it must be read before
        // the next sample.
        Sample(_host, latency, 0.2f);
        Sample(_host, latency, 0.2f);
        Assert.False(latency.IsFinished);
    }

    /// <summary>
    /// A row counts when its store is the running one or "all". On Android both achievement rows
    /// qualify and the earlier "all" row wins over the google one, while the leaderboard lookup
    /// passes over the ios row. An unknown name gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("Android", "A", "lb-google")]
    [InlineData("IPhonePlayer", "A", "lb-ios")]
    [InlineData("Android", "missing", "")]
    public void Ids_are_found_by_name_for_the_running_store_or_all_the_first_row_winning(string platform, string name, string leaderboard)
    {
        AppPlatform.PlatformName = platform;
        var db = DbFixtures.InstalledStore();
        db.SaveConfig("achievement_config", "1", RecordJson.ToJson(new AchievementsConfigData { id = "1", name = "A", achievementId = "all-id", store = "all" }));
        db.SaveConfig("achievement_config", "2", RecordJson.ToJson(new AchievementsConfigData { id = "2", name = "A", achievementId = "google-id", store = "google" }));
        db.SaveConfig("leaderboard_config", "1", RecordJson.ToJson(new LeaderboardConfigData { id = "1", name = "A", leaderboardId = "lb-ios", store = "ios" }));
        db.SaveConfig("leaderboard_config", "2", RecordJson.ToJson(new LeaderboardConfigData { id = "2", name = "A", leaderboardId = "lb-google", store = "google" }));
        var binder = new Norvane.Injection.InjectionBinder();
        binder.Bind<IGameDB>().ToValue(db);
        binder.Bind<SyncConfigsSignal>().ToSingleton();
        binder.Bind<AchievementsConfigModel>().ToSingleton();
        binder.Bind<LeaderboardConfigModel>().ToSingleton();

        Assert.Equal(name == "A" ? "all-id" : "", binder.GetInstance<AchievementsConfigModel>().GetAchievementId(name));
        Assert.Equal(leaderboard, binder.GetInstance<LeaderboardConfigModel>().GetLeaderboardId(name));
    }
}
