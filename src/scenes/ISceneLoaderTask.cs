using Mirlix.Foundation.Tasks;
using Mirlix.Scenes.Transitions;

namespace Mirlix.Scenes;

/// <summary>A loader task of the scene service: a task for one scene, with its name.</summary>
public interface ISceneLoaderTask : ITask
{
    string SceneName { get; }
}
