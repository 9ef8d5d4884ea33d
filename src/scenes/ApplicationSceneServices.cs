/*
 * Fetches the scene and asset services from the application on each access, and throws an
 * exception naming the interface when the lookup gives null.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;

namespace Mirlix.Scenes;

/// <summary>The scene and asset services as the application object carries them.</summary>
public static class ApplicationSceneServices
{
    extension(IGameApplication application)
    {
        public ISceneManager SceneManager => application.Service<ISceneManager>() ?? throw Missing<ISceneManager>();

        public IAssetManager AssetManager => application.Service<IAssetManager>() ?? throw Missing<IAssetManager>();
    }

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets it stand after "?? throw".
    /// </summary>
    internal static InvalidOperationException Missing<T>() =>
        new("the application object carries no " + typeof(T).Name + ": the service list does not name it");
}
