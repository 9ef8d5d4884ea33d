/*
 * Drives scene changes through a fully started kernel and records the signals they raise as
 * strings in _signals, in order of arrival. StartKernel has to run first in a test: it registers
 * three scenes, runs the application's start-up to its end and only then attaches the listeners.
 * The scene test steps the host until an awaited signal has come, compares the recorded list and
 * clears it before the next change. The splash test uses the game context's signals instead and
 * watches an image's alpha.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Scenes;

/// <summary>The scene service inside the whole kernel: the application template, the start-up chain and the
/// framework context's signals.</summary>
public sealed class KernelSceneTests : Mirlix.Testing.KernelFixture
{
    private readonly List<string> _signals = new();
    private InjectionBinder _binder = null!;

    private void StartKernel()
    {
        ShippedContent();
        foreach (var name in new[] { "Opening", "Second", "Third" })
        {
            EngineScenes.Register(name, _ =>
            {
                var root = new SceneObject("Scene " + name);
                // The root stays inactive until its name is set, so the controller becomes active
                // with sceneName already in place.
                root.SetActive(false);
                root.AddComponent<SceneController>().sceneName = name;
                root.AddComponent<SceneContextBridge>();
                root.SetActive(true);
            });
        }

        var application = GameApplication.CreateOrGet();
        // Added before Init runs, so that the application has this component to expose as its
        // SceneManager once start-up is over.
        application.SceneObject.AddComponent<SceneManager>();
        var done = false;
        // Subscribed before the routine starts, so the end of start-up can't be missed. The wait
        // below is capped at 300 and fails the test if start-up hangs.
        GameApplication.InitDone += () => done = true;
        application.StartRoutine(application.Init(false));
        Assert.True(Host.StepUntil(() => done, 300));
        Assert.IsType<SceneManager>(application.SceneManager);

        _binder = Framework;
        _binder.GetInstance<SceneLoadedSignal>().AddListener(n => _signals.Add("scene loaded " + n));
        _binder.GetInstance<FirstSceneLoadedSignal>().AddListener(n => _signals.Add("first scene loaded " + n));
        _binder.GetInstance<StartSceneSignal>().AddListener(n => _signals.Add("start scene " + n));
        _binder.GetInstance<GamePausedSignal>().AddListener(() => _signals.Add("paused"));
    }

    [Fact]
    public void The_opening_switch_reports_the_first_scene_once_and_every_level_load_reaches_the_signals()
    {
        StartKernel();
        var scenes = GameApplication.Instance!.SceneManager;

        scenes.SwitchScene("Opening");
        Assert.True(Host.StepUntil(() => _signals.Contains("start scene Opening") && _signals.Contains("first scene loaded Opening"), 60));

        // The level load comes first; the first-scene report follows when the loader ends (the scene's own start
        // is independent of it).
        Assert.Equal(["scene loaded Opening", "first scene loaded Opening"], _signals.Where(s => !s.StartsWith("start", StringComparison.Ordinal)));
        Assert.Single(_signals, "start scene Opening");
        Assert.True(Host.Log.Contains("On scene loaded: Opening"));
        Assert.True(Host.Log.Contains("On FIRST scene loaded: Opening"));

        _signals.Clear();
        scenes.SwitchScene("Second");
        Assert.True(Host.StepUntil(() => _signals.Contains("start scene Second"), 60));
        // The whole list is compared, so a repeated first-scene report would fail here: it belongs
        // to the opening switch alone.
        Assert.Equal(["scene loaded Second", "start scene Second"], _signals);
        Assert.True(Host.Log.Contains("On scene closing: "));

        // A level loaded through the engine directly, as the game's own scene changes are.
        _signals.Clear();
        EngineScenes.Load("Third");
        Assert.True(Host.StepUntil(() => _signals.Contains("start scene Third"), 60));
        Assert.Equal(["scene loaded Third", "start scene Third"], _signals);

        _signals.Clear();
        GameLoop.NotifyPause(true);
        GameLoop.NotifyPause(false);
        // Only the pause is reported; resuming adds nothing to the list.
        Assert.Equal(["paused"], _signals);
    }

    [Fact]
    public void The_ui_splash_fades_to_a_colour_and_back_on_the_game_signals()
    {
        StartKernel();
        var game = Game;
        var overlay = new SceneObject("Flash");
        overlay.SetActive(false);
        var image = overlay.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        var view = overlay.AddComponent<GameUISplashScreen>();
        overlay.SetActive(true);
        Host.Step();
        Assert.True(view.RegisteredWithContext);

        game.GetInstance<ShowUISplashScreenSignal>().Dispatch(Color.White, 0.1f);
        // Stepping 0.2 seconds outlasts the 0.1 second fade, so the alpha has reached its end
        // value when it is read.
        Host.StepSeconds(0.2f);
        Assert.Equal(1f, image.Color.A, 0.01f);
        game.GetInstance<HideUISplashScreenSignal>().Dispatch(0.1f);
        Host.StepSeconds(0.2f);
        Assert.Equal(0f, image.Color.A, 0.01f);

        // Gone with its scene, it listens no more.
        EngineObject.DestroyNow(overlay);
        // Leftover tweens are cleared first, so that a count of zero after the dispatch can only
        // mean that no new fade is running.
        Tween.CancelAll();
        game.GetInstance<ShowUISplashScreenSignal>().Dispatch(Color.White, 0.1f);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
