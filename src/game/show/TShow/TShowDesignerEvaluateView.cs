using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>The designer's comment on the show, drawn at random among the keys that fit the total.</summary>
public class TShowDesignerEvaluateView : GameView
{
    [Inject]
    public GameData gameData = null!;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        var total = gameData.TotalScore;
        var key = ShowResult.CommentKey(total, RandomSource.Shared.Next(0, total >= 7000 ? 2 : 3));
        if (GetComponent<Text>() is { } text)
        {
            text.Value = GameLocalization.Get(key);
        }
    }
}
