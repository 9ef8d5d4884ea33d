using Mirlix.Data.Store;

namespace Mirlix.Data.Progression;

/// <summary>The state of a match; stored as its number.</summary>
public enum MatchStatus
{
    Lost = 0,
    Pause = 1,
    Playing = 2,
    Ready = 3,
    Won = 4,
}
