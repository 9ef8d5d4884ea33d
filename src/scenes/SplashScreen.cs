using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>
/// The boot splash of the first scene: a task queue that shows for as long as its queue holds tasks and raises
/// <see cref="Done"/> once when the queue has run dry. (It shows no sprites yet; the picture comes with the
/// sprite rendering.)
/// </summary>
public class SplashScreen : TaskQueue
{
    private int _loggerModule;

    public event Action Done = delegate { };

    /// <summary>Whether tasks are still queued or running.</summary>
    public bool TasksPending => Count > 0;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        _loggerModule = CoreLogger.RegisterModule("SplashScreen");
    }

    public override void ManualStart()
    {
        base.StartRoutine(ShowSplashScreen(), "splash");
        base.ManualStart();
    }

    private IEnumerator ShowSplashScreen()
    {
        var numTasks = Count;
        CoreLogger.LogDebug(_loggerModule, string.Format("starting with {0} sprites and {1} tasks...", 0, numTasks));
        while (Count > 0)
        {
            yield return WaitEndOfFrame.Instance;
        }

        CoreLogger.LogDebug(_loggerModule, string.Format("finished with 0 sprites and {0} tasks", numTasks));
        Done();
    }
}
