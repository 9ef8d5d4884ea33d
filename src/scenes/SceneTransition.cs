using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>A visual effect that covers a scene switch; the transition effects derive from it.</summary>
public abstract class SceneTransition : Component
{
}
