/*
 * Checks the country table and the service that turns the server's country code into a display
 * name. The table tests read ISO3166 directly. The service tests get a RegionalService from
 * Regional, and Await steps the fixture until the returned promise settles, so the answers come
 * through the test server.
 */
using Mirlix.GameServer;
using Mirlix.Social;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

public class RegionalTests : SocialFixture
{
    /// <summary>
    /// Names are not unique: US and UM both read "USA", and CD and CG both read "Congo". A lookup
    /// therefore has to go by code.
    /// </summary>
    [Theory]
    [InlineData("FR", "France", "FRA", 250)]
    [InlineData("AL", "Albania", "ALB", 8)]
    [InlineData("AF", "Afghanistan", "AFG", 4)]
    [InlineData("US", "USA", "USA", 840)]
    [InlineData("UM", "USA", "UMI", 581)]
    [InlineData("CD", "Congo", "COD", 180)]
    [InlineData("CG", "Congo", "COG", 178)]
    [InlineData("GB", "United Kingdom", "GBR", 826)]
    [InlineData("SZ", "Swaziland", "SWZ", 748)]
    [InlineData("AX", "Åland Islands", "ALA", 248)]
    [InlineData("CI", "Côte d'Ivoire", "CIV", 384)]
    [InlineData("PS", "Palestine, State of", "PSE", 275)]
    public void Alpha_two_codes_find_their_row_with_the_names_players_know(string code, string name, string alpha3, int numeric)
    {
        var country = ISO3166.FromAlpha2(code)!;

        Assert.Equal((name, code, alpha3, numeric), (country.Name, country.Alpha2, country.Alpha3, country.NumericCode));
    }

    [Fact]
    public void The_table_holds_every_assigned_code_once_and_matches_case_sensitively()
    {
        // Equal total and distinct counts prove that no code is repeated, and the Same check that
        // the list is not rebuilt on each access. Lower case and unknown codes give null.
        Assert.Equal(249, ISO3166.Collection.Count);
        Assert.Equal(249, ISO3166.Collection.Select(c => c.Alpha2).Distinct().Count());
        Assert.Equal(249, ISO3166.Collection.Select(c => c.Alpha3).Distinct().Count());
        Assert.Same(ISO3166.Collection, ISO3166.Collection);
        Assert.Null(ISO3166.FromAlpha2("fr"));
        Assert.Null(ISO3166.FromAlpha2("XX"));
    }

    /// <summary>
    /// Bound as a singleton, so a code the service remembers lasts for the whole test.
    /// </summary>
    private RegionalService Regional()
    {
        Connection();
        Binder.Bind<RegionalService>().To<RegionalService>().ToSingleton();
        return Get<RegionalService>();
    }

    /// <summary>
    /// A rejected promise counts as settled too, so a caller that expects a failure must look at
    /// State and ignore the returned value.
    /// </summary>
    private T Await<T>(IPromise<T> promise)
    {
        Assert.True(StepUntil(() => promise.State != PromiseState.Pending), "the promise never settled");
        return promise.Value!;
    }

    /// <summary>
    /// The limit cuts "Bosnia and Herzegovina" after 12 characters and adds a marker, while
    /// "France" is short enough to stay whole. QQ is not in the table, so the code itself is shown.
    /// </summary>
    [Theory]
    [InlineData("FR", false, "France")]
    [InlineData("FR", true, "France")]
    [InlineData("BA", false, "Bosnia and Herzegovina")]
    [InlineData("BA", true, "Bosnia and H... TRUNCATED")]
    [InlineData("QQ", false, "QQ")]
    public void The_country_name_comes_from_the_servers_code_and_is_cut_when_limited(string code, bool limited, string expected)
    {
        SocialRoutes.SetCountry(Server, code);

        Assert.Equal(expected, Await(Regional().GetCountryName(limited)));
    }

    [Fact]
    public void The_code_is_asked_once_per_run_after_a_success_and_again_after_a_failure()
    {
        var regional = Regional();
        // The fault hits the first request, and its failure is not remembered, so GetCountryName
        // asks again and gets US. The last GetCountryCode is answered from memory, which leaves
        // two requests in all.
        Server.Switches.Next(ServerFault.Status(404));
        var failed = regional.GetCountryCode();
        Await(failed);
        Assert.Equal(PromiseState.Rejected, failed.State);
        var name = regional.GetCountryName(false);
        Await(name);

        Assert.Equal("USA", name.Value);
        Assert.Equal("US", Await(regional.GetCountryCode()));
        Assert.Equal(2, Server.RequestsTo("/country").Count);
    }
}
