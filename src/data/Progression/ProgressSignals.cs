using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Settings;
using Norvane.Injection;

namespace Mirlix.Data.Progression;

/// <summary>Sent with the new highest level when a level above it is won.</summary>
public class FirstWinInLevelSignal : Signal<int>
{
}

/// <summary>Sent with the new rank index when experience earns a higher rank.</summary>
public class RankUpSignal : Signal<int>
{
}

/// <summary>Sent with a new top score, when its reporter asks for it.</summary>
public class TopScoreSignal : Signal<int>
{
}

/// <summary>Sent after a server synchronisation has reloaded the progress record.</summary>
public class SocialProgressUpdatedSignal : Signal
{
}
