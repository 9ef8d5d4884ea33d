using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Norvane.Injection;

namespace Mirlix.Testing;

/// <summary>
/// The kernel started once with the shipped content, for a test class that only reads it (an xunit class fixture):
/// its tests look up bindings and instances but change nothing that a later test of the class would see. The engine
/// is reset when the class is done. A test that writes (destroys a root, steps frames, makes views) belongs in a
/// class that starts its own kernel.
/// </summary>
public sealed class StartedKernel : KernelFixture
{
    public StartedKernel()
    {
        ShippedContent();
        StartKernel();
    }

    public GameApplication Application => GameApplication.Instance!;

    public InjectionBinder FrameworkBinder => Framework;

    public InjectionBinder GameBinder => Game;
}
