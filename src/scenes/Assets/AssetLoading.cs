using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes.Transitions;

namespace Mirlix.Scenes.Assets;

/// <summary>What the asset services share.</summary>
public static class AssetLoading
{
    /// <summary>
    /// Loads every name through <paramref name="service"/>'s tasks, side by side and without deadline, and calls
    /// <paramref name="handler"/> once, after the last task has ended, with what the tasks that ended Done found
    /// (a later duplicate overwrites an earlier one). With no names the handler is called at once.
    /// </summary>
    public static void LoadAll(IAssetManager service, IEnumerable<string> resourceNames, Action<DefaultingDictionary<string, object?>> handler)
    {
        var result = new DefaultingDictionary<string, object?>(null);
        var names = (resourceNames ?? []).ToList();
        if (names.Count == 0)
        {
            handler(result);
            return;
        }

        var pending = names.Count;
        foreach (var name in names)
        {
            var task = service.LoadResource<object>(name);
            task.Start(ending =>
            {
                if (ending == TaskEnding.Done)
                {
                    result[name] = task.Result;
                }

                if (--pending == 0)
                {
                    handler(result);
                }
            }, -1f);
        }
    }
}
