/*
 * Tests which events the calendar offers as the server clock moves, and how a player's own event
 * goes from current to ended to concluded. Event builds rows with times in hours from the world's
 * start, and World puts them in the config table before the service is made. The tests then call
 * Pass and ask the service again, since the answers depend on the time of the call.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

public class EventCalendarTests
{
    /// <summary>
    /// Negative hours lie before the start of the world. The prizes are out of order on purpose, so
    /// that a test can see them sorted, and leaving out the levels gives an empty list.
    /// </summary>
    private static EventConfigData Event(string id, double startHours, double endHours, params string[] levels) => new()
    {
        id = id,
        startTime = EconomyWorld.Start.AddHours(startHours),
        endTime = EconomyWorld.Start.AddHours(endHours),
        levels = levels.ToList(),
        progressionPrizes = [new EventPrizeData { value = 10 }, new EventPrizeData { value = 50 }, new EventPrizeData { value = 20 }],
        rankPrizes = [new EventPrizeData { value = 3 }, new EventPrizeData { value = 1 }],
    };

    private static EconomyWorld World(params object[] events) => new(s => s.Rows["event_config"] = Rows("event_config", events));

    /// <summary>
    /// SingleOrDefault throws when there is more than one event, so each use also checks that at
    /// most one is open.
    /// </summary>
    private static string? Open(EventSystemService service) => service.GetAvailableEvents().SingleOrDefault()?.id;

    [Fact]
    public void An_event_is_in_the_calendar_before_its_start_and_opens_just_after_it()
    {
        using var w = World(Event("later", 1, 5), Event("over", -5, -1));
        var service = w.Get<EventSystemService>();

        Assert.Null(Open(service));
        // The world's network probe has not been started, so the state check answers noInternet.
        Assert.Equal(EventDispatch.noInternet, service.CheckEventState());
        // After one hour the clock stands exactly on the start, and the event is still closed: the
        // start itself is excluded, and a second later it is open.
        w.Pass(TimeSpan.FromHours(1));
        Assert.Null(Open(service));
        w.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("later", Open(service));
    }

    [Fact]
    public void Of_two_overlapping_events_the_earlier_is_open_and_its_end_is_announced_once()
    {
        // The row that starts later is listed first, so the answer must come from the start times
        // and not from the row order.
        using var w = World(Event("second", -1, 10), Event("first", -2, 2));
        var service = w.Get<EventSystemService>();
        var ended = new List<string>();
        w.Get<EventEndedSignal>().AddListener(ended.Add);

        Assert.Equal("first", Open(service));
        // Three hours on, the first event is two hours... one hour past its end. Asking twice
        // shows that its end is announced on one query and not repeated on the next.
        w.Pass(TimeSpan.FromHours(3));
        Assert.Equal("second", Open(service));
        Assert.Equal("second", Open(service));

        Assert.Equal(["first"], ended);
    }

    [Fact]
    public void Event_rows_brought_by_a_sync_join_the_calendar()
    {
        using var w = World();
        var service = w.Get<EventSystemService>();
        Assert.Null(Open(service));

        // The empty calendar has already been read by now, so saving the row is followed by the
        // sync signal that tells the models the table has changed.
        w.Db.SaveConfig(EventConfigData.TableName, "synced", RecordJson.ToJson(Event("synced", -1, 1)));
        w.Get<SyncConfigsSignal>().Dispatch([EventConfigData.TableName]);

        Assert.Equal("synced", Open(service));
    }

    /// <summary>
    /// Exactly 24 hours already uses the daily form, and 25 hours are cut down to 1 day. Below that
    /// the parts come without leading zeros, so 23.5 hours give 23:30:0. An event that is over
    /// gives empty text.
    /// </summary>
    [Theory]
    [InlineData(25.0, "1 days")]
    [InlineData(24.0, "1 days")]
    [InlineData(23.5, "23:30:0")]
    [InlineData(-0.1, "")]
    public void The_time_left_uses_the_daily_form_from_a_whole_day_on(double hoursLeft, string shown)
    {
        using var w = World(Event("e", -1, hoursLeft));

        Assert.Equal(shown, w.Get<EventSystemService>().TimeUntilEventEndsFormatted("e", "{0} days", "{0}:{1}:{2}"));
    }

    [Fact]
    public void Prizes_are_sorted_in_place_and_an_event_without_levels_or_row_answers_none()
    {
        using var w = World(Event("e", -1, 1), Event("l", 2, 3, "level1"));
        var model = w.Get<EventConfigModel>();
        var service = w.Get<EventSystemService>();

        // Progression prizes run from high to low and rank prizes from low to high. The second
        // read gets a list that is already sorted and must not turn it round.
        Assert.Equal([50, 20, 10], model.GetProgressionPrizes("e").Select(p => p.value));
        Assert.Equal([50, 20, 10], model.GetProgressionPrizes("e").Select(p => p.value));
        Assert.Equal([1, 3], model.GetRankPrizes("e").Select(p => p.value));
        // An event without levels and an id without a row both give null. The event "l" has not
        // started yet but still gives its level, so being open is not required.
        Assert.Null(service.GetRandomLevelForEvent("e"));
        Assert.Null(service.GetRandomLevelForEvent("ghost"));
        Assert.Equal("level1", service.GetRandomLevelForEvent("l"));
        Assert.Empty(model.GetLevels("ghost"));
    }

    [Fact]
    public void A_registered_event_is_current_while_open_ended_afterwards_and_concluded_once()
    {
        using var w = World(Event("e", -1, 1));
        var service = w.Get<EventSystemService>();
        var model = w.Get<EventStateModel>();
        var concluded = new List<string>();
        w.Get<EventConcludedSignal>().AddListener(concluded.Add);

        // Saving the player's row is what makes the event current; until then it is only
        // available.
        model.SaveEvent(new EventStateData { id = "e", score = 100, bucket = 2 });
        Assert.Equal("e", service.GetCurrentEvents().Single().id);
        Assert.Empty(service.GetEndedEvents());
        // A score of 90 is below the stored 100 and is dropped, while 120 replaces it, so the
        // stored score only goes up.
        service.UpdateEventScore("e", 90);
        Assert.Equal(100, model.GetEventScore("e"));
        service.UpdateEventScore("e", 120);
        Assert.Equal(120, model.GetEventScore("e"));
        Assert.True(w.Logged("Updated Event:e score:120"));

        // The event ends after one hour, so two hours on it has moved from the current list to the
        // ended one.
        w.Pass(TimeSpan.FromHours(2));
        Assert.Equal("e", service.GetEndedEvents().Single().id);
        Assert.Empty(service.GetCurrentEvents());
        model.SetConcluded("e");
        // The second call finds the event concluded already: it logs that and sends no further
        // signal.
        model.SetConcluded("e");

        Assert.Equal(["e"], concluded);
        Assert.Empty(service.GetEndedEvents());
        Assert.True(w.Logged("Event is already concluded : e"));
    }
}
