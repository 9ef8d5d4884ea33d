namespace Mirlix.Data.Store;

/// <summary>Start-up found a file the game ships with missing or unusable (the installation is incomplete): the store
/// cannot be made, and the message says so to the player.</summary>
public sealed class GameFilesIncompleteException : IOException
{
    public GameFilesIncompleteException(string message)
        : base(message)
    {
    }
}
