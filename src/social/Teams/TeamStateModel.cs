using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Social.Teams;

/// <summary>The player's team membership, the state "teamState"; every change saves at once.</summary>
/// <remarks>
/// It hands out copies.
/// </remarks>
public class TeamStateModel : StateModel<TeamStateData>
{
    [Inject]
    public TeamStateUpdatedSignal teamStateUpdatedSignal = null!;

    public bool PlayerHasATeam() => !string.IsNullOrEmpty(_data?.teamInfo?.id);

    public string GetTeamId() => _data?.teamInfo?.id ?? "";

    public string GetTeamCountry() => _data?.teamInfo?.countryId ?? "";

    public string GetTeamName() => _data?.teamInfo?.name ?? "";

    public int GetScore() => _data?.score ?? 0;

    public string GetPlayerName() => _data?.playerName ?? "";

    /// <summary>Stores and saves the score only when it is higher than the stored one.</summary>
    public bool SetScore(int score) => score > GetScore() && SaveChange(nameof(SetScore), d => d.score = score);

    public bool SetPlayerName(string name) => SaveChange(nameof(SetPlayerName), d => d.playerName = name);

    /// <summary>Replaces the record with a copy of the given one, saves it and tells of the change.</summary>
    public bool SetState(TeamStateData state)
    {
        _data = state.Clone();
        var saved = Save();
        teamStateUpdatedSignal.Dispatch();
        return saved;
    }

    public override void PerformAfterSync() => teamStateUpdatedSignal.Dispatch();
}
