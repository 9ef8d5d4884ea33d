using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>One load action of a proxy loading scene: a routine factory, its progress and its name.</summary>
public interface ISceneLoadAction
{
    Func<IEnumerator> Action { get; }

    float Progress { get; }

    string Name { get; }
}

/// <summary>A load action that warms the asset service's bundle and resource caches from lists of names.</summary>
public class ResourcesLoader : Component, ISceneLoadAction
{
    public List<StringListAsset> resourceLists = new();
    public List<StringListAsset> bundleLists = new();

    private float _progress;

    public Func<IEnumerator> Action => Load;

    public float Progress => _progress;

    /// <summary>The routine: the bundle cacher's downloads, then the resource cacher's. Progress reads 1 from the
    /// moment it is made.</summary>
    public IEnumerator Load()
    {
        _progress = 0f;
        var assets = SceneServices.AssetManager;
        if (assets is null)
        {
            _progress = 1f;
            return EnumerableAction.NullAction();
        }

        var resources = assets.GetResourceCacher(Names(resourceLists));
        var bundles = assets.GetBundleCacher(Names(bundleLists));
        _progress = 1f;
        return EnumerableAction.Concat(bundles, resources)();
    }

    private static List<string> Names(IEnumerable<StringListAsset>? lists) =>
        (lists ?? []).Where(l => l is not null).SelectMany(l => l.strings ?? []).ToList();
}

/// <summary>The application's services as the scene components reach them (none before the application exists).</summary>
internal static class SceneServices
{
    public static IGameApplication? Application => GameApplication.HasInstance ? GameApplication.Instance : null;

    public static IAssetManager? AssetManager => Application?.AssetManager;

    public static ISceneManager? SceneManager => Application?.SceneManager;

    /// <summary>The application object as routine host; without one the shared routine factory.</summary>
    public static IRoutineFactory RoutineHost => Application?.RoutineFactory ?? RoutineFactory.Instance;
}
