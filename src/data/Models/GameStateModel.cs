namespace Mirlix.Data;

/// <summary>The in-memory state of the run: whether the game has started and which scene runs. Not stored.</summary>
public class GameStateModel
{
    private bool _gameStarted;
    private string _currentSceneName = "";

    public bool GameStarted => _gameStarted;

    public string CurrentSceneName => _currentSceneName;

    /// <summary>Sets the started flag; nothing clears it.</summary>
    public void StartGame() => _gameStarted = true;

    public void StartScene(string sceneName) => _currentSceneName = sceneName;
}
