using Mirlix.Kernel.Modules;
using Norvane.Injection;

namespace Mirlix.Kernel.Contexts;

/// <summary>The module that composes the system and owns its two contexts; views register with them through it.</summary>
public interface IContextRoot : IModule
{
    /// <summary>The framework context; none before the module has started.</summary>
    Context? FrameworkContext { get; }

    /// <summary>The game context; none before the module has started.</summary>
    Context? GameContext { get; }
}
