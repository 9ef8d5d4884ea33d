using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>The second command of the start-up chain: sets the publishing SDK up and holds the chain until the
/// SDK has reported; a failed set-up lets the start-up go on.</summary>
public class SetupWexaCommand : GameCommand
{
    [Inject]
    public IWexaCoreInitializer coreInitializer = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        Retain();
        coreInitializer.Initialize(success =>
        {
            if (!success)
            {
                logger.LogWarning(Tag, "the publishing SDK set-up failed; the start-up goes on");
            }

            Release();
        });
    }
}
