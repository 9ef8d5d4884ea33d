namespace Mirlix.Server;

/// <summary>The synchronisation service as its clients see it.</summary>
public interface ISyncService
{
    /// <summary>The sync key "maxProgress" as a number (0 when it is not one).</summary>
    int GetMaxProgress();

    /// <summary>Stores the highest level reached; the next download or upload carries it.</summary>
    void ReportMaxProgress(int maxProgress);

    /// <summary>An upload on demand.</summary>
    void SyncData();

    /// <summary>Starts a server-time request; the answer is given to the server clock.</summary>
    void GetServerTime();
}
