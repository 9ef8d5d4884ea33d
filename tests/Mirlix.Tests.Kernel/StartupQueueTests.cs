/*
 * Pins down the start-up queue of GameApplication: the order of its tasks, its warnings, its
 * blocking variant and its refusal of a second start. Each test first registers an application
 * template, mostly with a SlowModule child whose wait sets how long the start lasts, then creates
 * the application and steps the host so that the coroutines advance. What happened is read back
 * from the captured log lines and from the InitDone event, so the exact log texts are part of what
 * is tested. A handler on InitDone has to be attached before the application is created.
 */
using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>A module whose initialisation lasts a number of seconds of game time.</summary>
public class SlowModule : Module
{
    public float seconds;

    protected override IEnumerator ModuleInitializer()
    {
        yield return new WaitSeconds(seconds);
    }
}

public class StartupQueueTests : KernelFixture
{
    /// <summary>
    /// The exact debug lines of one start, in order. The module has loading stage 3, which falls in
    /// the last range, 1 to 2147483647, so its "starting module" line comes after all three range
    /// requests.
    /// </summary>
    private static readonly string[] QueueOrder =
    [
        "done creating module containers: Done",
        "done finding service providers: Done",
        "done preparing service IConfigurationService: Done; provider is: null",
        "done preparing service IModalityManager: Done; provider is: NullModalityManager",
        "done preparing service IBackButtonService: Done; provider is: NullBackButtonService",
        "done preparing service IGeneralDialogService: Done; provider is: NullGeneralDialogService",
        "/////////////////////////// setting logger thresholds ////////////////////////",
        "requesgted non blocking initialization of modules stages -2147483648 to -1; total available: 1",
        "done preparing service IAssetManager: Done; provider is: EngineAssetManager",
        "done preparing service ISceneManager: Done; provider is: EngineSceneManager",
        "requesgted non blocking initialization of modules stages 0 to 0; total available: 1",
        "requesgted non blocking initialization of modules stages 1 to 2147483647; total available: 1",
        "/////////////////////////// setting logger thresholds ////////////////////////",
        "starting module SlowModule",
        "GameApplication succesfully finished Init!",
    ];

    /// <summary>
    /// The order is read from debug lines, so the logger threshold must be at Trace before the
    /// application starts. xUnit builds a new instance for each test, which makes this run ahead of
    /// every one of them.
    /// </summary>
    public StartupQueueTests() => Resources.RegisterText("Framework/Config/logger", "{\"Default\": \"Trace\"}");

    [Fact]
    public void The_queue_runs_its_fourteen_tasks_in_order_then_starts_the_modules_and_raises_InitDone()
    {
        ApplicationTemplate(root => Child(root, "module").AddComponent<SlowModule>().loadingStage = 3);
        var raised = 0;
        GameApplication.InitDone += () => raised++;

        var application = CreateAndInit();
        Host.Step(20);

        // Other debug lines are dropped, but every "starting module" line is kept, even one that
        // is not in QueueOrder, so an unexpected module start breaks the comparison.
        var lines = DebugOf("GameApplication").Where(l => QueueOrder.Contains(l) || l.StartsWith("starting module", StringComparison.Ordinal)).ToList();
        Assert.Equal(QueueOrder, lines);
        Assert.Equal(1, raised);
        // The fourteen tasks, plus the waiting tasks of the six resolves and of the three module ranges.
        Assert.Equal(14 + 6 + 3, Lines.All.Count(l => l.Contains("|starting task...", StringComparison.Ordinal)));
        Assert.Null(application.Configuration);
        Assert.False(GameApplication.GetConfiguration("logger").IsNull);
    }

    [Fact]
    public void Reading_the_singleton_during_the_queue_warns_on_each_read_and_never_after()
    {
        var reads = new List<int>();
        ApplicationTemplate(root => Child(root, "module").AddComponent<SlowModule>().seconds = 0.5f);
        CreateAndInit();

        for (var frame = 0; frame < 40; frame++)
        {
            // The warning count is taken just before and after the read, so each entry holds the
            // warnings of that one read and none from the frame stepped afterwards.
            var before = Warnings();
            _ = GameApplication.Instance;
            reads.Add(Warnings() - before);
            Host.Step();
        }

        Assert.Equal(1, reads[0]);
        Assert.Equal(0, reads[^1]);
        // The leading run of ones is skipped and the rest must be zero: 1, 1, 0, 0 passes and 1,
        // 0, 1 fails. The check on the last entry rules out a run of ones that never ends.
        Assert.True(reads.SkipWhile(r => r == 1).All(r => r == 0), "a read after the queue warned");
    }

    [Fact]
    public void A_start_slower_than_the_time_out_warns_once_after_the_twentieth_second_however_long_it_then_waits()
    {
        // The module waits 25 seconds, past the limit of 20. No warning is expected at 19.9
        // seconds, one at 20.9, and still one when the start has finished.
        ApplicationTemplate(root => Child(root, "module").AddComponent<SlowModule>().seconds = 25f);
        var done = false;
        GameApplication.InitDone += () => done = true;
        CreateAndInit();

        Host.StepSeconds(19.9f);
        Assert.Equal(0, TimeoutWarnings());
        Host.StepSeconds(1f);
        // Kept now and asserted later, so that the count after the limit can be told apart from
        // the count at the end of the start.
        var afterTwentyOne = TimeoutWarnings();
        Host.StepUntil(() => done, 400);

        Assert.Equal(1, afterTwentyOne);
        Assert.True(done);
        Assert.Equal(1, TimeoutWarnings());
    }

    [Fact]
    public void A_blocking_start_handles_the_queue_at_once_and_neither_raises_InitDone_nor_waits()
    {
        ApplicationTemplate(root => Child(root, "module").AddComponent<SlowModule>());
        var raised = false;
        GameApplication.InitDone += () => raised = true;

        var application = GameApplication.CreateInstanceSync();

        Assert.NotNull(application);
        // No frame has been stepped yet, so the module can only have been started inside the
        // blocking call itself.
        Assert.Contains("starting module SlowModule", DebugOf("GameApplication"));
        Host.Step(3);
        Assert.False(raised);
        // The earlier call already left an application behind, so this one must log the error.
        // LinesAfter narrows the search to what this call wrote.
        Assert.Contains("Error|GameApplication|calling GameApplication sync init while in async init - this is a serious error, unless in a special debug mode!!",
            LinesAfter(() => GameApplication.CreateInstanceSync()));
    }

    [Fact]
    public void A_second_start_while_one_runs_is_refused_and_the_first_goes_on()
    {
        ApplicationTemplate(root => Child(root, "module").AddComponent<SlowModule>().seconds = 1f);
        var raised = 0;
        GameApplication.InitDone += () => raised++;
        var application = CreateAndInit();

        // The module's one second wait keeps the first start running when this second one is
        // attempted. InitDone raised exactly once shows that the refusal neither stops nor repeats
        // the first.
        application.StartRoutine(application.Init(false));
        Host.StepSeconds(2f);

        Assert.Contains("Error|GameApplication|attempt to initialize kernel while already doing so!", Lines.All);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_application_answers_for_a_scene_controller_with_fixed_values()
    {
        ApplicationTemplate(_ => { });
        var application = GameApplication.CreateOrGet();

        Assert.Equal(("<Unknown>", true, false), (application.SceneName, application.ReadyToUnload, application.AddExit(null!)));
        Assert.Same(application, application.TaskFactory);
        Assert.Same(application.SceneObject, application.Transform);
    }

    /// <summary>
    /// Captured lines have the form level|tag|message, so matching the end of the line compares the
    /// message whatever tag stands before it.
    /// </summary>
    private int Warnings() => Lines.Of("Warning").Count(l => l.EndsWith("early access to application singleton - consider revising!", StringComparison.Ordinal));

    private int TimeoutWarnings() => Lines.Of("Warning").Count(l => l.EndsWith("timeout in creating GameApplication object", StringComparison.Ordinal));

    private List<string> LinesAfter(Action action)
    {
        var before = Lines.All.Count;
        action();
        return Lines.All.Skip(before).ToList();
    }
}
