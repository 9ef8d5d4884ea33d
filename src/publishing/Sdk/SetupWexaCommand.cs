using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Sdk;

/// <summary>The second command of the start-up chain: sets the publishing SDK up and holds the chain until the
/// core initializer's promise resolves, which it does also when the set-up failed.</summary>
public class SetupWexaCommand : GameCommand
{
    [Inject]
    public IWexaCoreInitializer wexaCoreInitializer = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        StartTimeline.Mark("wexa setup command");
        Retain();
        wexaCoreInitializer.Init().Then(Release);
    }
}
