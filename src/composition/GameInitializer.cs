using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Composition;

/// <summary>A component placed beside the bootstrap that must report before the kernel starts.</summary>
public interface IApplicationPreInit : IService
{
    /// <summary>Raised once with the component's result.</summary>
    event Action<bool> Done;

    /// <summary>Begins; the result comes later through <see cref="Done"/>.</summary>
    void Init();
}

/// <summary>
/// The entry point of the system, in the first scene. On its creation it obtains the application object, lets the
/// pre-initialisation components beside it report, starts the kernel and, once the kernel is ready, asks the scene
/// service for <see cref="openingScene"/>. With a splash screen under it, the kernel start is a task of the
/// splash's queue and the opening scene follows the splash's end.
/// </summary>
public class GameInitializer : Component
{
    /// <summary>The scene to request once the kernel is ready.</summary>
    public string openingScene = "MainMenu";

    protected override void HandleCreated()
    {
        // A kernel already started (by an earlier initializer) must not be started again: refuse before anything.
        if (GameApplication.HasInstance)
        {
            CoreLogger.LogError("GameApplication initialization called twice!");
            return;
        }

        var scene = openingScene;
        var splash = SceneObject.GetComponentInChildren<SplashScreen>();
        var application = GameApplication.CreateOrGet();
        Action<bool> handler;
        if (splash is null)
        {
            GameApplication.InitDone += () => application.SceneManager.SwitchScene(scene);
            handler = ok =>
            {
                if (ok)
                {
                    StartRoutine(application.Init(false));
                }
                else
                {
                    FailStart();
                }
            };
        }
        else
        {
            handler = ok =>
            {
                if (!ok)
                {
                    FailStart();
                    return;
                }

                splash.Enqueue(() => application.Init(false), "Build Game Application");
                splash.Done += () =>
                {
                    var current = GameApplication.Instance;
                    CoreLogger.LogDebug("GameApplication.Instance == " + current);
                    CoreLogger.LogDebug("GameApplication.Instance.SceneManager ==" + current?.SceneManager);
                    (current ?? application).SceneManager.SwitchScene(scene);
                };
            };
        }

        new ServiceInitializer().Run(SceneObject.GetComponentsInChildren<IApplicationPreInit>(), handler);
    }

    private static void FailStart()
    {
        CoreLogger.LogError("Init", "failed to start the application");
        StartupFailure.Report("a start-up step of the game failed");
        AppPlatform.Quit();
    }

    /// <summary>Counts the pre-initialisation components and raises <see cref="Done"/> once all have reported.</summary>
    public sealed class ServiceInitializer
    {
        private bool _currentResult = true;
        private int _numServices;
        private int _servicesDone;
        private bool _ended;

        public event Action<bool> Done = delegate { };

        /// <summary>Subscribes <paramref name="doneHandler"/>, starts every component, answers itself. All components
        /// are counted before the first starts, so one that reports inside its own start cannot end the step early;
        /// the end is raised once, after the last component's first report.</summary>
        public ServiceInitializer Run(IEnumerable<IApplicationPreInit> services, Action<bool> doneHandler)
        {
            Done += doneHandler;
            var all = services.ToList();
            _numServices = all.Count;
            if (_numServices == 0)
            {
                End();
                return this;
            }

            foreach (var service in all)
            {
                var reported = false;
                service.Done += result =>
                {
                    if (reported)
                    {
                        return;
                    }

                    reported = true;
                    Report(result);
                };
            }

            foreach (var service in all)
            {
                service.Init();
            }

            return this;
        }

        private void Report(bool result)
        {
            if (!result)
            {
                _currentResult = false;
            }

            _servicesDone++;
            if (_servicesDone == _numServices)
            {
                End();
            }
        }

        private void End()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            Done(_currentResult);
        }
    }
}
