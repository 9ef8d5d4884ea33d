using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes.Assets;

/// <summary>
/// A scene entry that loads the named resources through the asset service before its scene starts, and then serves
/// them by name.
/// </summary>
public class AssetPreloader : SceneEntry, IResourceLibrary
{
    /// <summary>The resources to load.</summary>
    public List<string> resourceNames = new();

    private DefaultingDictionary<string, object?> _resources = new(null);

    public T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

    public T? GetResource<T>(string name, bool isCascading) where T : class => _resources[name] as T;

    protected override void HandleFirstFrame() => StartRoutine(Preload(), "asset preload");

    private IEnumerator Preload()
    {
        DefaultingDictionary<string, object?>? delivered = null;
        var assets = SceneServices.AssetManager;
        if (assets is null)
        {
            SceneLog.Warning("AssetPreloader on {0}: there is no asset service; nothing is preloaded", SceneObject.Name);
            delivered = new DefaultingDictionary<string, object?>(null);
        }
        else
        {
            assets.LoadResources(resourceNames ?? new List<string>(), result => delivered = result);
        }

        while (delivered is null)
        {
            yield return null;
        }

        _done = true;
        _resources = delivered;
    }
}
