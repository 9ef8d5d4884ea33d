/*
 * Checks that the rating record keeps its last display time independent of the current culture,
 * both in the stored text and when read back.
 */
using System.Globalization;
using Mirlix.Publishing.RateUs;
using Mirlix.Testing;
using Mirlix.Tests.Data;
using Xunit;

namespace Mirlix.Tests.Publishing;

public sealed class RateUsStateTests : IDisposable
{
    private readonly ModelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_rating_record_stores_its_last_display_as_invariant_utc_text_and_reads_it_back()
    {
        _world.Binder.Bind<RateUsStateModel>().ToSingleton();
        var model = _world.Get<RateUsStateModel>();
        var original = CultureInfo.CurrentCulture;
        // The Thai culture uses the Buddhist calendar, so formatting with it would write the year
        // 2026 as 2569.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        try
        {
            model.LastDisplayed = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        }
        finally
        {
            // The culture outlives the test on its thread, so it is restored even if the
            // assignment throws.
            CultureInfo.CurrentCulture = original;
        }

        Assert.Contains("\"lastDisplayed\":\"2026-03-01T10:00:00Z\"", DbFixtures.StateData(_world.LocalPath, RateUsStateData.StateName));
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), model.LastDisplayed);
        Assert.Equal(DateTime.MinValue, new RateUsStateModel().LastDisplayed);
    }
}
