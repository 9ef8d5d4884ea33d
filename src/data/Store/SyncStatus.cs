using Mirlix.Data.Inventory;
using Mirlix.Data.Models;

namespace Mirlix.Data.Store;

/// <summary>The sync flag of every state and shared-state row, stored as its number.</summary>
public enum SyncStatus
{
    /// <summary>The row equals what the server has.</summary>
    Updated = 0,

    /// <summary>Changed on the device, to be uploaded.</summary>
    Outdated = 1,

    /// <summary>Collected for an upload whose answer has not arrived.</summary>
    InProgress = 2,

    /// <summary>Defined for the protocol; the store never writes it.</summary>
    NoChange = 3,
}
