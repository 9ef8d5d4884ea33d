/*
 * Checks that binding records in the shipped database's ravik_config become injection bindings
 * during start-up only for allowed pairs of interface and provider, and that fallback interfaces
 * left unbound get their null provider. The constructor allows two pairs and ships content without
 * a database; StartWith then writes the database with the records of the test and starts the
 * kernel. The pairs must therefore be allowed before StartWith runs. Results are read from the
 * Framework and Game contexts and from the host log.
 */
using Mirlix.Composition;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>A real provider that a binding record may name once it is allowed.</summary>
public class TestRewardedAds : IRewardedAds
{
}

/// <summary>A provider of the same interface that is never allowed.</summary>
public class UnlistedRewardedAds : IRewardedAds
{
}

/// <summary>A provider of two interfaces that is allowed for one of them only.</summary>
public class DualProvider : IRewardedAds, IBannerAds
{
    public bool IsShowing() => false;

    public float GetAdHeightInPercentage() => 0f;
}

public class RuntimeBindingTests : KernelFixture
{
    /// <summary>
    /// Start of the line written for a fallback interface that no record has bound. Tests filter
    /// the log by it, so it has to match the logged text exactly.
    /// </summary>
    private const string Prefix = "LoadBindingsCommand - no provider for ";

    public RuntimeBindingTests()
    {
        // The database is left out here because StartWith writes its own, with the records under
        // test.
        ShippedContent(withDatabase: false);
        RuntimeBindingTypes.Allow<IRewardedAds, TestRewardedAds>();
        RuntimeBindingTypes.Allow<IBannerAds, DualProvider>();
    }

    /// <summary>
    /// Puts the records unchanged into the JSON text of the Bindings row, so each must be valid
    /// JSON by itself. No records give an empty "bindings" array. The kernel starts last, since the
    /// records are read during start-up.
    /// </summary>
    private void StartWith(params string[] records)
    {
        DbFixtures.WriteShipped(change: source => source.Rows["ravik_config"] =
            "[{\"ravik_config_id\": \"Bindings\", \"ravik_config_data\": {\"id\": \"Bindings\", \"bindings\": [" + string.Join(",", records) + "]}}]");
        StartKernel();
    }

    /// <summary>
    /// Takes a new snapshot of the log on each access, so it has to be read after StartWith.
    /// </summary>
    private List<string> Console => Host.Log.Entries.Select(e => e.Message).ToList();

    [Fact]
    public void Without_records_every_fallback_interface_gets_its_null_provider_and_one_line()
    {
        StartWith();

        // The rating prompt is bound by the game context before the chain runs: it gets neither line nor fallback.
        Assert.Equal(
            RuntimeBindingTypes.Fallbacks.Where(f => f.Interface != typeof(IRateUsService))
                .Select(f => Prefix + f.Interface.Name + " loaded from ravik_config json bindings, loading null provider " + f.NullProvider.Name),
            Console.Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)));
        Assert.IsType<RateUsService>(Game.GetInstance<IRateUsService>());
        // Both contexts answer the same object, so the rating service is shared and not created
        // once per context.
        Assert.Same(Framework.GetInstance<IRateUsService>(), Game.GetInstance<IRateUsService>());
    }

    [Fact]
    public void A_record_for_an_allowed_provider_binds_it_and_suppresses_the_fallback()
    {
        StartWith("""{"Bind": "IRewardedAds", "To": "TestRewardedAds", "Options": ["ToSingleton", "CrossContext"]}""");

        Assert.Contains("BindingLoading - Successfully binded: { Bind:IRewardedAds, To:TestRewardedAds, Options:[ToSingleton,CrossContext] }", Console);
        Assert.DoesNotContain(Console, m => m.StartsWith(Prefix + "IRewardedAds", StringComparison.Ordinal));
        Assert.IsType<TestRewardedAds>(Game.GetInstance<IRewardedAds>());
        // ToSingleton keeps one instance and CrossContext makes it visible to the game context;
        // together they give the same object on both sides.
        Assert.Same(Framework.GetInstance<IRewardedAds>(), Game.GetInstance<IRewardedAds>());
    }

    /// <summary>
    /// The pair is checked, not just the names: a type that does not exist, one that was not
    /// allowed, a platform class, a provider allowed only for IBannerAds, and an interface without
    /// any allowed pair are refused alike.
    /// </summary>
    [Theory]
    [InlineData("IRewardedAds", "NoSuchType")]
    [InlineData("IRewardedAds", "UnlistedRewardedAds")]
    [InlineData("IRewardedAds", "System.Diagnostics.Process")]
    [InlineData("IRewardedAds", "DualProvider")]
    [InlineData("IDisposable", "TestRewardedAds")]
    public void A_record_outside_the_allowed_pairs_is_refused_and_its_interface_keeps_the_fallback(string bind, string to)
    {
        StartWith("{\"Bind\": \"" + bind + "\", \"To\": \"" + to + "\", \"Options\": [\"ToSingleton\", \"CrossContext\"]}");

        Assert.Contains("BindingLoading - did not load binding: { Bind:" + bind + ", To:" + to + ", Options:[ToSingleton,CrossContext] }", Console);
        // An ordinary refusal leaves only the "did not load" line. A warning is kept for malformed
        // records, as the next test shows.
        Assert.DoesNotContain(Host.Log.Messages(LogLevel.Warning), w => w.Contains(to, StringComparison.Ordinal));
        Assert.IsType<NullRewardedAds>(Framework.GetInstance<IRewardedAds>());
    }

    [Fact]
    public void A_malformed_record_is_refused_with_a_warning_and_the_next_record_still_binds()
    {
        // The pair itself is allowed; the unknown option "Forever" alone makes the whole record
        // fail, rather than being dropped from it.
        StartWith(
            """{"Bind": "IRewardedAds", "To": "TestRewardedAds", "Options": ["Forever"]}""",
            """{"Bind": "IBannerAds", "To": "DualProvider", "Options": ["ToSingleton", "CrossContext"]}""");

        Assert.Contains("BindingLoading - did not load binding: { Bind:IRewardedAds, To:TestRewardedAds, Options:[Forever] }", Console);
        Assert.Single(Host.Log.Messages(LogLevel.Warning), w => w.Contains("Forever", StringComparison.Ordinal));
        Assert.IsType<NullRewardedAds>(Framework.GetInstance<IRewardedAds>());
        Assert.IsType<DualProvider>(Game.GetInstance<IBannerAds>());
    }

    [Theory]
    [InlineData("null", typeof(NullRewardedAds))]
    [InlineData("{\"Bind\": null, \"To\": null, \"Options\": null}", typeof(NullRewardedAds))]
    public void A_null_or_incomplete_record_does_not_keep_the_others_or_the_null_providers_from_binding(string record, Type rewarded)
    {
        // The bad record comes first, so an exception that escaped from it would also cost the
        // valid IBannerAds record and the null providers their bindings.
        StartWith(record, """{"Bind": "IBannerAds", "To": "DualProvider", "Options": ["ToSingleton", "CrossContext"]}""");

        Assert.IsType<DualProvider>(Game.GetInstance<IBannerAds>());
        Assert.IsType(rewarded, Framework.GetInstance<IRewardedAds>());
        // At least one fallback line proves that loading got past the records to the null
        // providers.
        Assert.Contains(Console, m => m.StartsWith(Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_without_options_binds_a_new_instance_per_injection_seen_only_by_the_framework_context()
    {
        StartWith("""{"Bind": "IRewardedAds", "To": "TestRewardedAds", "Options": []}""");

        // Without ToSingleton each request creates a new object, and without CrossContext the game
        // context has no binding at all.
        Assert.NotSame(Framework.GetInstance<IRewardedAds>(), Framework.GetInstance<IRewardedAds>());
        Assert.False(Game.HasBinding<IRewardedAds>());
    }
}
