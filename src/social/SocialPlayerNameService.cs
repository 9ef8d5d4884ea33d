using Mirlix.Economy;
using Mirlix.Social.Teams;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The player's name for the live events is the social state's player name; a new name is saved there.</summary>
public class SocialPlayerNameService : IPlayerNameService
{
    [Inject]
    public SocialStateModel socialStateModel = null!;

    public string GetPlayerName() => socialStateModel.GetPlayerName();

    public void SetPlayerName(string name) => socialStateModel.SetPlayerName(name ?? "");
}
