namespace Mirlix.Economy;

/// <summary>The name the player takes part in live events with.</summary>
public interface IPlayerNameService
{
    string GetPlayerName();

    void SetPlayerName(string name);
}

/// <summary>A player name kept for the run only: the live events use it until the social account provides one.</summary>
public class SessionPlayerNameService : IPlayerNameService
{
    private string _name = "";

    public string GetPlayerName() => _name;

    public void SetPlayerName(string name) => _name = name ?? "";
}
