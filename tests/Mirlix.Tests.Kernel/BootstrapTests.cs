/*
 * Runs the start-up path from a first scene to the opening scene and checks when the application
 * object appears and what stops it. Each test describes the first scene with FirstScene, loads it,
 * and then either steps the host until the opening scene is active or makes pre-initialisation
 * components report. The two component classes differ in when they report: one waits for the test,
 * the other reports inside Init. Failed starts are recognised by a quit request, one error line
 * and no application instance.
 */
using Mirlix.Composition;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>A pre-initialisation component that reports its result when told to.</summary>
public class PreInit : Component, IApplicationPreInit
{
    /// <summary>
    /// Read when Report is called, not at Init, so a test can still change it after the scene has
    /// loaded.
    /// </summary>
    public bool result = true;
    public bool started;

    /// <summary>
    /// Starts with an empty handler, so raising it without a subscriber does not throw.
    /// </summary>
    public event Action<bool> Done = delegate { };

    public void Init() => started = true;

    /// <summary>
    /// Can be called more than once, which one test uses to repeat a report.
    /// </summary>
    public void Report() => Done(result);

    public ITask GetInitializer(IServiceResolver resolver) => resolver.TaskFactory.NullTask;
}

/// <summary>A pre-initialisation component that reports inside its own start.</summary>
public class EagerPreInit : Component, IApplicationPreInit
{
    public bool result = true;

    public event Action<bool> Done = delegate { };

    /// <summary>
    /// Raises Done before Init returns, so the listener hears this result while components after it
    /// may not have been started yet.
    /// </summary>
    public void Init() => Done(result);

    public ITask GetInitializer(IServiceResolver resolver) => resolver.TaskFactory.NullTask;
}

public class BootstrapTests : KernelFixture
{
    private const string Opening = "Opening";

    public BootstrapTests()
    {
        // Gives the tests an application template to load; the test of the missing template
        // removes it again.
        ApplicationTemplate(_ => { });
        Norvane.Engine.EngineScenes.Register(Opening, _ => new SceneObject("opening-content"));
    }

    /// <summary>A first scene whose initializer requests <see cref="Opening"/>; <paramref name="extras"/> adds
    /// objects under the initializer's object before it is created.</summary>
    private static void FirstScene(Action<SceneObject>? extras = null) =>
        Norvane.Engine.EngineScenes.Register("First", _ =>
        {
            var bootstrap = new SceneObject("bootstrap");
            // The object stays inactive while it is filled, so the initializer wakes only at
            // SetActive(true), with its opening scene set and the extra objects in place.
            bootstrap.SetActive(false);
            bootstrap.AddComponent<GameInitializer>().openingScene = Opening;
            extras?.Invoke(bootstrap);
            bootstrap.SetActive(true);
        });

    private static SceneObject Under(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }

    [Fact]
    public void Without_splash_or_pre_init_the_kernel_starts_inside_the_creation_and_the_opening_scene_follows_InitDone()
    {
        FirstScene();

        Norvane.Engine.EngineScenes.LoadNow("First");

        // No frame has been stepped since the load, so the instance must have been created inside
        // LoadNow.
        Assert.True(GameApplication.HasInstance);
        Assert.NotNull(GameApplication.Instance!.GetComponent<TaskQueue>());
        // The opening scene is allowed up to 60 frames, as it follows the kernel's initialisation
        // and is not part of the load above.
        Assert.True(Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Opening, 60));
        Assert.Empty(Host.Log.Errors);
        // The opening scene has replaced the first one by now, so this shows that the application
        // object survived the change.
        Assert.True(EngineObject.Alive(GameApplication.Instance!.SceneObject), "the application object went with the first scene");
    }

    [Fact]
    public void With_a_splash_the_kernel_is_a_task_of_its_queue_and_the_opening_scene_follows_the_splash()
    {
        SplashScreen? splash = null;
        FirstScene(bootstrap => splash = Under(bootstrap, "splash").AddComponent<SplashScreen>());

        Norvane.Engine.EngineScenes.LoadNow("First");

        // With a splash the kernel is queued as a task, so unlike the case without one there is no
        // instance right after the load.
        Assert.False(GameApplication.HasInstance);
        Assert.Equal(1, splash!.Count);
        Assert.True(Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Opening, 60));
        // The log names the kernel's task, which shows that it ran from the queue and not
        // directly.
        Assert.Contains(Lines.All, l => l.EndsWith("|starting task...Build Game Application", StringComparison.Ordinal));
        Assert.Contains(Lines.All, l => l.Contains("GameApplication.Instance == ", StringComparison.Ordinal));
    }

    [Fact]
    public void One_failing_pre_init_component_fails_the_start_once_all_have_reported()
    {
        var components = new List<PreInit>();
        FirstScene(bootstrap =>
        {
            components.Add(Under(bootstrap, "first").AddComponent<PreInit>());
            components.Add(Under(bootstrap, "second").AddComponent<PreInit>());
        });
        Norvane.Engine.EngineScenes.LoadNow("First");
        // The scene callback fills the list during LoadNow, so the components can be read only
        // after it.
        var (failing, passing) = (components[0], components[1]);
        failing.result = false;

        failing.Report();
        // The first report is already a failure, yet the start must wait for the second component
        // before it gives up.
        Assert.False(GameLoop.QuitRequested);
        passing.Report();

        Assert.True(failing.started && passing.started);
        // One failure and one success still fail the whole start, so the results are combined and
        // the last one does not win.
        Assert.True(GameLoop.QuitRequested);
        Assert.Single(Lines.Of("Error"), l => l == "Error|Init|failed to start the application");
        Assert.False(GameApplication.HasInstance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_reporting_inside_its_own_start_does_not_end_the_step_before_the_last_report(bool eagerResult)
    {
        PreInit? late = null;
        FirstScene(bootstrap =>
        {
            // The eager component is added first, so it can report while the late one is still
            // outstanding.
            Under(bootstrap, "eager").AddComponent<EagerPreInit>().result = eagerResult;
            late = Under(bootstrap, "late").AddComponent<PreInit>();
        });
        Norvane.Engine.EngineScenes.LoadNow("First");

        Assert.False(GameApplication.HasInstance);
        // Neither eager result may settle the step alone: true must not start the application and
        // false must not quit.
        Assert.False(GameLoop.QuitRequested);

        // The late result is false in both cases, so each ends in failure whatever the eager
        // component said.
        late!.result = false;
        late.Report();
        // The repeated report must have no further effect, and the single error line below would
        // show a second failure.
        late.Report();

        Assert.True(GameLoop.QuitRequested);
        Assert.True(StartupFailure.HasFailed);
        Assert.Single(Lines.Of("Error"), l => l == "Error|Init|failed to start the application");
        Assert.False(GameApplication.HasInstance);
    }

    [Fact]
    public void An_application_object_already_in_the_scene_is_used_unchanged()
    {
        // The extra object is created before the initializer's object is activated, so an
        // application already exists when the initializer wakes.
        FirstScene(_ => new SceneObject("present").AddComponent<GameApplication>());

        Norvane.Engine.EngineScenes.LoadNow("First");

        Assert.Equal("present", GameApplication.Instance!.SceneObject.Name);
        Assert.Contains("an instance of GameApplication has miraculously appeared...", DebugOf("GameApplication"));
        var app = GameApplication.Instance!;
        Assert.True(Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Opening, 60));
        Assert.True(app.IsAlive, "the application object went with the first scene");
        // Neither the initializer nor the scene change may have added a second application.
        Assert.Single(SceneObject.FindAll<GameApplication>());
    }

    [Fact]
    public void A_second_initializer_after_the_kernel_started_is_refused_before_it_starts_anything()
    {
        FirstScene();
        Norvane.Engine.EngineScenes.LoadNow("First");
        Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Opening, 60);

        // Loading the first scene again creates a new initializer while the application from the
        // first start is still alive.
        Norvane.Engine.EngineScenes.LoadNow("First");
        Host.Step(3);

        Assert.Single(Lines.Of("Error"), l => l.EndsWith("GameApplication initialization called twice!", StringComparison.Ordinal));
        // This message would mean that the second attempt had got as far as the kernel, so its
        // absence shows the refusal came earlier.
        Assert.DoesNotContain(Lines.All, l => l.Contains("attempt to initialize kernel while already doing so!", StringComparison.Ordinal));
        Assert.Single(SceneObject.FindAll<GameApplication>());
    }

    [Fact]
    public void A_missing_application_template_gives_a_bare_object_that_still_reaches_the_opening_scene()
    {
        // Undoes the constructor's registration, so the lookup of the template fails.
        Resources.Unregister("Framework/" + GameApplication.ApplicationResourceName);
        FirstScene();

        Norvane.Engine.EngineScenes.LoadNow("First");

        Assert.Contains("Unable to load Norvane_Application.template - creating object with defaults", Host.Log.Errors);
        Assert.True(Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Opening, 60));
        // A bare object brings no modules with it, so the missing context root is reported as a
        // warning and the start still completes.
        Assert.Contains(Lines.Of("Warning"), l => l.Contains("no context root among the modules", StringComparison.Ordinal));
    }
}
