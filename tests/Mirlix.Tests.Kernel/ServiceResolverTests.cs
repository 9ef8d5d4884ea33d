/*
 * Checks ServiceResolver, which answers a request from its active providers, then by initialising
 * dormant candidates in the order they were added, then from a fallback factory, and otherwise
 * with nothing. A provider becomes active when its initializer ends well and drops out for good
 * when it fails, so the order of AddProviders and Get calls decides what a test sees. The
 * providers here end at once with a chosen result, after some frames, or cancelled. The
 * constructor makes the service types known and gives only IBackButtonService a fallback.
 */
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>
/// Provider serves IAlpha and IBeta together, which shows whether one initialisation covers both.
/// IGamma has its own providers, so requests for it do not disturb the other two.
/// </summary>
public interface IAlpha : IService
{
}

public interface IBeta : IService
{
}

public interface IGamma : IService
{
}

/// <summary>A provider of two services whose initializer ends as it is told, counting its initialisations.</summary>
public class Provider : IAlpha, IBeta
{
    /// <summary>
    /// Read when the initializer is requested, so it has to be set before the first Get.
    /// </summary>
    public TaskEnding Ending = TaskEnding.Done;
    /// <summary>
    /// Counts requests for an initializer, whether or not it succeeds; a value above 1 means that
    /// the provider was tried again.
    /// </summary>
    public int Initialised;

    public ITask GetInitializer(IServiceResolver resolver)
    {
        Initialised++;
        return new EndingTaskOf(Ending);
    }
}

/// <summary>
/// Behaves like its base class. Only the type name differs, so a log line that names Provider
/// cannot mean this candidate.
/// </summary>
public class OtherProvider : Provider
{
}

/// <summary>A provider whose initializer ends after a number of frames.</summary>
public class SlowProvider : IGamma
{
    public int Frames = 3;

    public ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(() => Wait(Frames));

    /// <summary>
    /// Each yielded null waits for one frame; a count of zero ends the task without waiting.
    /// </summary>
    private static System.Collections.IEnumerator Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }
}

/// <summary>A provider whose initializer is cancelled.</summary>
public class BrokenGamma : IGamma
{
    public ITask GetInitializer(IServiceResolver resolver) => new EndingTaskOf(TaskEnding.Cancelled);
}

/// <summary>A task that ends with a fixed ending when started or handled.</summary>
public sealed class EndingTaskOf : BaseTask
{
    private readonly TaskEnding _ending;

    public EndingTaskOf(TaskEnding ending) => _ending = ending;

    /// <summary>
    /// Ends before it returns, which lets the synchronous Get answer in the same call. The state is
    /// set to Started before the ending is reported, and the timeout plays no part.
    /// </summary>
    public override ITask Start(float timeout)
    {
        _taskState = TaskState.Started;
        InvokeDone(_ending);
        return this;
    }

    /// <summary>
    /// Nothing is left to stop, since the task has already ended when Start returns.
    /// </summary>
    public override void Cancel()
    {
    }

    public override TaskEnding Handle() => _ending;
}

public class ServiceResolverTests : KernelFixture
{
    private readonly ServiceResolver _resolver;

    public ServiceResolverTests()
    {
        _resolver = new ServiceResolver(Factory, LoggerModules.GameApplication);
        // Known types are requested without a notice. IBackButtonService alone has a factory, so
        // the other three answer nothing once their candidates run out.
        _resolver.AddServices([typeof(IAlpha), typeof(IBeta), typeof(IGamma), typeof(IBackButtonService)]);
        _resolver.AddProvider(() => new NullBackButtonService());
    }

    [Fact]
    public void A_provider_of_two_services_is_initialised_once_and_then_found_among_the_active_ones()
    {
        var provider = new Provider();
        _resolver.AddProviders([provider]);

        Assert.Same(provider, _resolver.Get<IAlpha>());
        Assert.Same(provider, _resolver.Get<IBeta>());

        Assert.Equal(1, provider.Initialised);
        // The second request finds the provider among the active ones and only adds IBeta to what
        // it serves.
        Assert.Contains("adding service IBeta, provided by Provider", DebugOf("GameApplication"));
    }

    [Theory]
    [InlineData(TaskEnding.Cancelled)]
    [InlineData(TaskEnding.Timeout)]
    [InlineData(TaskEnding.Exception)]
    public void A_failed_provider_is_set_aside_for_good_and_the_next_candidate_serves(TaskEnding failure)
    {
        var failing = new Provider { Ending = failure };
        var next = new OtherProvider();
        // The failing provider goes in first, because candidates are tried in this order.
        _resolver.AddProviders([failing, next]);

        Assert.Same(next, _resolver.Get<IAlpha>());
        // The request for IBeta does not go back to the failed provider, which is why its count
        // stays at 1.
        Assert.Same(next, _resolver.Get<IBeta>());

        Assert.Equal(1, failing.Initialised);
        Assert.Contains("failed to initalize provider Provider for service IAlpha", DebugOf("GameApplication"));
        Assert.DoesNotContain(failing, _resolver.Providers);
    }

    [Fact]
    public void Without_a_provider_the_fallback_factory_makes_one_instance_that_serves_every_later_request()
    {
        var first = _resolver.Get<IBackButtonService>();

        Assert.IsType<NullBackButtonService>(first);
        Assert.Same(first, _resolver.Get<IBackButtonService>());
        // The instance made by the factory joins the active providers, so later requests find it
        // there and the factory is not called again.
        Assert.Same(first, Assert.Single(_resolver.ActiveProviders));
    }

    [Fact]
    public void No_provider_and_no_fallback_answers_nothing()
    {
        _resolver.AddProviders([new Provider { Ending = TaskEnding.Cancelled }]);

        Assert.Null(_resolver.Get<IAlpha>());
        Assert.Null(_resolver.Get<IGamma>());
    }

    [Fact]
    public void An_unknown_service_type_logs_a_notice_once_and_is_still_served()
    {
        // This resolver gets no AddServices call, which makes IAlpha unknown to it.
        var resolver = new ServiceResolver(Factory, LoggerModules.GameApplication);
        var provider = new Provider();
        resolver.AddProviders([provider]);

        Assert.Same(provider, resolver.Get<IAlpha>());
        Assert.Same(provider, resolver.Get<IAlpha>());

        // Two requests leave a single line, so the notice is written once per type and not per
        // request.
        Assert.Single(Lines.Of("Notice"), l => l.EndsWith("requested service IAlpha is not known to this container!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_class_type_is_never_matched()
    {
        _resolver.AddProviders([new Provider()]);

        // A matching object is present, yet only interface types are looked up.
        Assert.Null(_resolver.Get<Provider>());
    }

    [Fact]
    public void Providers_lists_dormant_before_active_and_failed_in_neither()
    {
        var active = new Provider();
        _resolver.AddProviders([active]);
        _resolver.Get<IAlpha>();
        // Despite its name this provider is never initialised: IGamma is not requested after it is
        // added, so it stays dormant.
        var failed = new SlowProvider { Frames = int.MaxValue };
        var dormant = new OtherProvider();
        _resolver.AddProviders([new BrokenGamma()]);
        Assert.Null(_resolver.Get<IGamma>());
        _resolver.AddProviders([dormant, failed]);

        // Dormant providers keep the order in which they were added, the active one follows, and
        // the cancelled BrokenGamma is gone.
        Assert.Equal(new IService[] { dormant, failed, active }, _resolver.Providers);
        // The result counts providers newly taken in; one active and one dormant provider are both
        // held already, which gives 0.
        Assert.Equal(0, _resolver.AddProviders([active, dormant]));
    }

    [Fact]
    public void A_type_that_is_not_a_service_is_refused()
    {
        Assert.False(_resolver.AddService(typeof(string)));
        Assert.Contains("Warning|GameApplication|cannot add incompatible type String to loader of IService", Lines.All);
    }

    [Fact]
    public void The_asynchronous_form_waits_for_the_initializer_and_answers_cancelled_when_nothing_serves()
    {
        _resolver.AddProviders([new SlowProvider { Frames = 3 }]);
        var answers = new List<(TaskEnding, IGamma?)>();
        var none = new List<TaskEnding>();

        _resolver.Get<IGamma>((ending, provider) => answers.Add((ending, provider)));
        _resolver.Get<IAlpha>((ending, _) => none.Add(ending));

        Assert.Empty(answers);
        // With no candidate for IAlpha the callback runs at once, before any frame passes.
        Assert.Equal([TaskEnding.Cancelled], none);
        // Five frames leave room beyond the three that the initializer waits.
        Host.Step(5);
        var (done, served) = Assert.Single(answers);
        Assert.Equal(TaskEnding.Done, done);
        Assert.IsType<SlowProvider>(served);
    }
}
