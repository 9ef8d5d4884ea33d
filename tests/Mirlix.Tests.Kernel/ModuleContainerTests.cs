/*
 * Checks how ModuleContainer finds modules under a root object, initialises them by stage range
 * and starts them. Small module classes note their starts in one static list and count their
 * initialisations, so order and repetition can be compared. A test adds modules, builds a
 * container, calls Init with or without a handler, and then usually calls Start. Without a handler
 * Init finishes before it returns; with one the modules advance as frames are stepped. The later
 * tests cover modules fetched on demand, before and after Start.
 */
using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>A module whose initialisation takes a number of frames; it notes its starts in a shared list.</summary>
public abstract class CountingModule : Module
{
    /// <summary>
    /// Shared by all module types and by the tests, so the fixture constructor has to clear it
    /// before each test.
    /// </summary>
    public static readonly List<string> Started = new();

    public int frames;
    public int initialisations;

    public override void StartModule() => Started.Add(GetType().Name);

    protected override IEnumerator ModuleInitializer()
    {
        // An iterator's body runs only when it is first advanced, so this counts initialisations
        // that really began, not enumerators that were created.
        initialisations++;
        // With frames at 0 the loop yields nothing and the module is ready on the first advance.
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }
}

public class StageOneModule : CountingModule
{
}

public class StageFiveModule : CountingModule
{
}

public class NegativeModule : CountingModule
{
}

/// <summary>A module that cannot give an initializer.</summary>
public class NoInitializerModule : CountingModule
{
    /// <summary>
    /// Returning null makes the container record the module as failed.
    /// </summary>
    public override ITask? GetInitializer(IModuleContainer moduleContainer) => null;
}

/// <summary>A module whose start throws.</summary>
public class ThrowingStartModule : CountingModule
{
    /// <summary>
    /// Replaces the base method that notes the start, so this module never appears in Started.
    /// </summary>
    public override void StartModule() => throw new InvalidOperationException("start broke");
}

public class ModuleContainerTests : KernelFixture
{
    private readonly SceneObject _root;
    private readonly ServiceResolver _resolver;

    public ModuleContainerTests()
    {
        CountingModule.Started.Clear();
        _root = new SceneObject("application");
        _resolver = new ServiceResolver(Factory, LoggerModules.GameApplication);
    }

    private T Add<T>(int stage, int frames = 0) where T : CountingModule, new()
    {
        var module = new SceneObject(typeof(T).Name).AddComponent<T>();
        // The container is given only the root, so a module has to hang below it to be found.
        module.SceneObject.SetParent(_root);
        // Stage and frame count are set after the component exists, which is early enough because
        // initialisation waits for the container's Init.
        module.loadingStage = stage;
        module.frames = frames;
        return module;
    }

    private ModuleContainer Container() => new(Factory, _root, _resolver);

    [Fact]
    public void Modules_of_one_range_initialise_side_by_side_and_start_in_the_order_they_finished()
    {
        Add<StageOneModule>(1, frames: 4);
        Add<StageFiveModule>(5, frames: 1);
        Add<NegativeModule>(-3);
        var container = Container();
        var handled = 0;

        // The range takes stages 1 and 5 side by side and leaves out the module at -3.
        container.Init(1, int.MaxValue, () => handled++);
        // A module that is still initialising is not handed out, even though it is in the
        // container's range.
        Assert.Null(container.Get<StageOneModule>());
        // Six frames cover the slower module's four, so both are ready before Start.
        Host.Step(6);
        container.Start();

        Assert.Equal(1, handled);
        // Stage 5 needs one frame and stage 1 needs four, so the higher stage finishes and starts
        // first.
        Assert.Equal(["StageFiveModule", "StageOneModule"], CountingModule.Started);
        Assert.NotNull(container.Get<StageOneModule>());
        Assert.Contains("successfully done with module StageFiveModule (Done); 1 modules remaining", DebugOf("GameApplication"));
    }

    [Fact]
    public void A_range_without_modules_logs_its_first_line_only_or_calls_the_handler_at_once()
    {
        Add<StageOneModule>(1);
        var container = Container();
        var handled = false;

        // Without a handler the call is the blocking kind, and an empty range adds nothing after
        // its opening line.
        container.Init(10, 20);
        // With a handler it must be called even though there is nothing to wait for, or a caller
        // would hang.
        container.Init(10, 20, () => handled = true);

        Assert.True(handled);
        Assert.Equal(
            new[] { "requested blocking initialization of modules stages 10 to 20", "requesgted non blocking initialization of modules stages 10 to 20; total available: 1" },
            DebugOf("GameApplication"));
    }

    [Fact]
    public void Blocking_initialisation_records_ready_and_failed_modules_and_takes_each_only_once()
    {
        var ready = Add<StageOneModule>(1);
        Add<NoInitializerModule>(1);
        var container = Container();

        container.Init(0, 5);
        // The same range again must find nothing left to do: the ready module keeps a count of 1
        // and the failed one is not retried.
        container.Init(0, 5);

        Assert.Equal(1, ready.initialisations);
        Assert.Same(ready, Assert.Single(container.Modules));
        Assert.Null(container.Get<NoInitializerModule>());
        Assert.Contains("Error|GameApplication|failed to retrieve initializer for module NoInitializerModule", Lines.All);
    }

    [Fact]
    public void After_start_a_module_fetched_on_demand_is_initialised_and_started_at_once()
    {
        Add<StageOneModule>(1);
        var late = Add<StageFiveModule>(5);
        var container = Container();
        // Only stage 1 is initialised here, so the stage 5 module is still untouched when it is
        // fetched.
        container.Init(1, 1);
        container.Start();

        // The container has already started, so this fetch has to initialise the module and also
        // start it before returning.
        Assert.Same(late, container.Get<StageFiveModule>());

        Assert.Equal(["StageOneModule", "StageFiveModule"], CountingModule.Started);
        Assert.Equal(1, late.initialisations);
    }

    [Fact]
    public void Start_runs_once_and_a_throwing_module_does_not_stop_the_others()
    {
        // At stage 0 the throwing module precedes the other, so its exception would block the
        // second start if it were not contained.
        Add<ThrowingStartModule>(0);
        Add<StageOneModule>(1);
        var container = Container();
        container.Init(int.MinValue, int.MaxValue);

        container.Start();
        // The second call only logs a warning; StageOneModule still appears once in the list.
        container.Start();

        Assert.Equal(["StageOneModule"], CountingModule.Started);
        Assert.Contains(Lines.Of("Error"), l => l.Contains("failed to initialize module ThrowingStartModule:", StringComparison.Ordinal));
        Assert.Contains("Warning|GameApplication|Start called twice!", Lines.All);
    }

    [Fact]
    public void The_asynchronous_fetch_initialises_on_demand_and_cancels_for_an_unknown_module()
    {
        var module = Add<StageOneModule>(1, frames: 2);
        var container = Container();
        var answers = new List<(TaskEnding, IModule?)>();

        container.Get<StageOneModule>((ending, m) => answers.Add((ending, m)));
        // No module of this type was added, so the answer is Cancelled with null, and it arrives
        // before the first request, which still needs two frames.
        container.Get<StageFiveModule>((ending, m) => answers.Add((ending, m)));
        // The request above has begun the initialisation, so a direct fetch gets null and logs an
        // error instead of waiting.
        Assert.Null(container.Get<StageOneModule>());
        Host.Step(4);

        // Answers are listed in order of arrival, so the later request comes first.
        Assert.Equal([(TaskEnding.Cancelled, null), (TaskEnding.Done, module)], answers);
        Assert.Contains("Error|GameApplication|module StageOneModule is initializing and cannot be retrieved at the moment", Lines.All);
    }
}
