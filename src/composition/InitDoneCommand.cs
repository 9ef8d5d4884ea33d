using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>Tells the application that the context services are ready.</summary>
public class InitDoneCommand : Command
{
    public override void Execute() => GameApplication.Instance!.ContextServicesInitDone = true;
}
