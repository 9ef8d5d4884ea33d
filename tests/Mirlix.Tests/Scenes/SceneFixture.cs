using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Testing;
using Mirlix.Tests.Foundation;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Tests.Scenes;

/// <summary>
/// A fresh engine with the logger recorded (see <see cref="TaskFixture"/>) and an application object whose start-up
/// has run, its kernel services resolved from the components the test puts on it.
/// </summary>
public abstract class SceneFixture : TaskFixture
{
    private GameApplication? _application;

    protected GameApplication Application => _application ?? throw new InvalidOperationException("no application started");

    /// <summary>Makes the application object with the components <paramref name="configure"/> adds (before the
    /// kernel component, so the kernel's service resolution finds them) and runs its start-up at once.</summary>
    protected GameApplication StartApplication(Action<SceneObject>? configure = null)
    {
        var root = new SceneObject("Norvane_Application");
        root.SetActive(false);
        configure?.Invoke(root);
        root.AddComponent<GameApplication>();
        EngineObject.KeepAcrossLoads(root);
        root.SetActive(true);
        _application = GameApplication.CreateInstanceSync()!;
        CoreLogger.Enabled = true;
        CoreLogger.Provider = Lines;
        Lines.All.Clear();
        return _application;
    }

    /// <summary>The recorded lines of the scene code, without severity and module.</summary>
    protected IEnumerable<string> SceneLines(string severity) =>
        Lines.All.Where(l => l.StartsWith(severity + "|SceneManager|", StringComparison.Ordinal))
            .Select(l => l[(severity.Length + "|SceneManager|".Length)..]);
}

/// <summary>A back-key service that records its listeners and counts default actions.</summary>
public sealed class RecordingBackButtons : Component, IBackButtonService
{
    public readonly List<IBackButtonListener> Listeners = new();
    public int DefaultActions;

    public ITask GetInitializer(IServiceResolver resolver) => resolver.TaskFactory.FromEnumerableAction(EnumerableAction.NullAction);

    public void AddListener(IBackButtonListener listener) => Listeners.Add(listener);

    public void RemoveListener(IBackButtonListener listener) => Listeners.Remove(listener);

    public void DefaultBackButtonAction() => DefaultActions++;

    /// <summary>Offers a press to the newest listener first, as the real service does.</summary>
    public bool Press()
    {
        for (var i = Listeners.Count - 1; i >= 0; i--)
        {
            if (Listeners[i].HandleBackButtonPress())
            {
                return true;
            }
        }

        return false;
    }
}
