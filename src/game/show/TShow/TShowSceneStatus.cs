namespace Mirlix.Game.Show.TShow;

/// <summary>Where the fashion show is: before the switch is over, the entrance, the paragraphs, the result.</summary>
public enum TShowSceneStatus
{
    None = 0,
    Enter = 1,
    Show = 2,
    Finished = 3,
}
