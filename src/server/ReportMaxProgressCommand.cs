using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>Stores the highest level reached so that the next download or upload carries it to the server.</summary>
public class ReportMaxProgressCommand : Norvane.Injection.Command
{
    [Norvane.Injection.Inject]
    public int levelReached;

    [Norvane.Injection.Inject]
    public ISyncService syncService = null!;

    public override void Execute()
    {
        EngineLog.Log("ReportMaxProgressCommand.Execute : reporting max progress for new level reached - " + levelReached);
        syncService.ReportMaxProgress(levelReached);
    }
}
