using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;

namespace Mirlix.Scenes.Assets;

/// <summary>Hands out engine objects by name at once.</summary>
public interface IResourceLibrary
{
    /// <summary>The named object of type <typeparamref name="T"/>; none when missing or of another type.</summary>
    T? GetResource<T>(string name) where T : class;

    /// <summary>The same; <paramref name="isCascading"/> asks a library that knows the framework resource folders
    /// to search them first.</summary>
    T? GetResource<T>(string name, bool isCascading) where T : class;
}

/// <summary>The asset service: typed engine objects by path, one task per asset or a batch with one callback.</summary>
public interface IAssetManager : IService, IResourceLibrary
{
    /// <summary>A task, not yet started, whose result is the asset.</summary>
    ITask<T> LoadResource<T>(string name) where T : class;

    /// <summary>Loads every named resource; the handler gets them by name (none for a missing one).</summary>
    void LoadResources(IEnumerable<string> resourceNames, Action<DefaultingDictionary<string, object?>> handler);

    /// <summary>A routine factory that downloads and caches the named bundles.</summary>
    Func<IEnumerator> GetBundleCacher(IEnumerable<string> bundleNames);

    /// <summary>A routine factory that downloads and caches the bundles holding the named resources.</summary>
    Func<IEnumerator> GetResourceCacher(IEnumerable<string> resourceNames);
}
