/*
 * Tests how views find and join their dependency contexts, and which signals the game loop's
 * notifications reach. The constructor starts a complete kernel before each test, so views created
 * afterwards find the framework and game contexts ready. CountingView and CountingMainView are
 * probes: the first counts listener steps and keeps its tag at creation, the second only needs its
 * base type to land in the framework context. The last test throws the started kernel away and
 * builds a partial one by hand, to create a view before the contexts are complete.
 */
using Mirlix.Composition;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>A game view that counts its registration steps.</summary>
public class CountingView : GameView
{
    public int registered;
    public int unregistered;

    /// <summary>
    /// Starts as "unset" so that an empty tag seen at creation can be told apart from HandleCreated
    /// not having run at all.
    /// </summary>
    public string TagAtCreation = "unset";

    public StartSignal Start => startSignal;

    protected override void HandleCreated()
    {
        // Must be read before the base call to catch the state at the very start of creation: the
        // test expects an empty tag here and "CountingView" later.
        TagAtCreation = Tag;
        base.HandleCreated();
    }

    protected override void AddListeners() => registered++;

    protected override void RemoveListeners() => unregistered++;
}

public class CountingMainView : MainView
{
}

public class ViewTests : KernelFixture
{
    public ViewTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Fact]
    public void A_view_of_a_later_scene_registers_at_creation_and_runs_its_registration_step_once()
    {
        CountingView? view = null;
        // The scene's builder hands the view out through the captured variable, which stays null
        // until the scene is loaded.
        Norvane.Engine.EngineScenes.Register("Later", _ => view = new SceneObject("view").AddComponent<CountingView>());

        Norvane.Engine.EngineScenes.LoadNow("Later");
        Host.Step(2);

        Assert.True(view!.RegisteredWithContext);
        // Counted after two further frames, so a second registration during later steps would show
        // up as 2.
        Assert.Equal(1, view.registered);
        Assert.Equal(("", "CountingView"), (view.TagAtCreation, view.Tag));
        Assert.Same(Game.GetInstance<StartSignal>(), view.Start);
    }

    [Fact]
    public void A_main_view_joins_the_framework_context_a_game_view_the_game_context_and_each_leaves_it_when_destroyed()
    {
        var game = new SceneObject("game").AddComponent<CountingView>();
        var main = new SceneObject("main").AddComponent<CountingMainView>();

        Assert.True(Root.GameRoot!.context!.HasView(game));
        Assert.True(Root.context!.HasView(main));
        // Membership is checked the other way round as well: a game view must not also be held by
        // the framework context.
        Assert.False(Root.context!.HasView(game));

        EngineObject.DestroyNow(game.SceneObject);
        EngineObject.DestroyNow(main.SceneObject);

        Assert.False(Root.GameRoot!.context!.HasView(game));
        Assert.False(Root.context!.HasView(main));
        // The view's own listener removal has to run once on destruction, besides its leaving the
        // context.
        Assert.Equal(1, game.unregistered);
    }

    [Fact]
    public void A_copy_of_a_registered_view_registers_on_its_own()
    {
        var original = new SceneObject("game").AddComponent<CountingView>();

        // The copy is made from an object that is already registered. If the registered state were
        // merely copied along, the flag would be true while the context did not know the copy,
        // which is why HasView is asked too.
        var copy = EngineObject.Instantiate(original.SceneObject).GetComponent<CountingView>()!;

        Assert.True(original.RegisteredWithContext);
        Assert.True(copy.RegisteredWithContext);
        Assert.True(Root.GameRoot!.context!.HasView(copy));
    }

    [Fact]
    public void A_command_has_its_tag_from_construction()
    {
        Assert.Equal("InitCommand", new InitCommand().Tag);
    }

    [Fact]
    public void Dispatching_the_pause_signal_writes_the_fixed_console_line()
    {
        Framework.GetInstance<OnApplicationPauseSignal>().Dispatch(true);

        Assert.Contains("OnApplicationPauseCommand -------------------->", Host.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Focus_and_resume_dispatch_no_signal_while_pause_and_quit_reach_theirs()
    {
        var heard = new List<string>();
        // These listeners for focus and resume exist to catch a wrong dispatch: anything they add
        // would make the final list differ from paused, quit.
        Framework.GetInstance<FocusGainedSignal>().AddListener(() => heard.Add("focus gained"));
        Framework.GetInstance<FocusLostSignal>().AddListener(() => heard.Add("focus lost"));
        Framework.GetInstance<GameResumedSignal>().AddListener(_ => heard.Add("resumed"));
        Framework.GetInstance<GamePausedSignal>().AddListener(() => heard.Add("paused"));
        Framework.GetInstance<GameQuitSignal>().AddListener(() => heard.Add("quit"));

        GameLoop.NotifyFocus(false);
        GameLoop.NotifyFocus(true);
        GameLoop.NotifyPause(true);
        GameLoop.NotifyPause(false);
        GameLoop.NotifyQuit();

        Assert.Equal(["paused", "quit"], heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_view_reports_a_missing_game_root_only_once_the_framework_context_is_there(bool frameworkComposed)
    {
        // The constructor has already started a full kernel, so the host is restarted before the
        // partial one is built.
        Host.Restart();
        ShippedContent(withDatabase: false);
        // A minimal application template: the application on the root object and one child
        // carrying the ContextRoot, with no game root anywhere.
        Resources.Register("Framework/" + GameApplication.ApplicationResourceName, () =>
        {
            var root = SceneObject.CreateTemplate(GameApplication.ApplicationResourceName);
            root.AddComponent<GameApplication>();
            SceneObject.CreateTemplate("ContextRoot").SetParent(root, keepWorld: false);
            root.Children[0].AddComponent<ContextRoot>();
            return root;
        });
        var application = GameApplication.CreateOrGet();
        application.StartRoutine(application.Init(false));
        if (frameworkComposed)
        {
            // Only the framework context is supplied. The missing game root then becomes an error,
            // logged exactly once, whereas without this context the same view stays silent.
            Root.context = new Context(Root);
        }

        // Before the kernel composed its contexts (a start-up dialog), the view goes without them and that is no error.
        var view = new SceneObject("early").AddComponent<CountingView>();
        Host.Step();

        Assert.False(view.RegisteredWithContext);
        Assert.Equal(0, view.registered);
        Assert.Equal(frameworkComposed ? [GameRootMissing] : [], Host.Log.Errors.Where(e => e == GameRootMissing));
    }

    private const string GameRootMissing = "Error loading game context, Game Root (the bootstrap) is null";
}
