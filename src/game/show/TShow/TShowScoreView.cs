/*
 * Writes each score the signal brings into the object's text and restarts its animation, from
 * registration until unregistration.
 */
using System.Globalization;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>The show score: a number that follows the game data's show score and replays its animation on every
/// change.</summary>
public class TShowScoreView : GameView
{
    [Inject]
    public TShowScoreChangeSignal tShowScoreChangeSignal = null!;

    public Text? mScoreText;

    public Animation? mScoreAni;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mScoreText = GetComponent<Text>();
        mScoreAni = GetComponent<Animation>();
        if (mScoreText is not null)
        {
            // Stands until the next signal, and replaces the text whatever score was sent before
            // the first frame.
            mScoreText.Value = "0";
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        tShowScoreChangeSignal.AddListener(ScoreChange);
    }

    protected override void OnUnRegister()
    {
        tShowScoreChangeSignal.RemoveListener(ScoreChange);
        base.OnUnRegister();
    }

    /// <summary>
    /// The value replaces the text, so it must be the whole score, not the points gained: 500 and
    /// then 800 shows "800".
    /// </summary>
    public void ScoreChange(int pScore)
    {
        if (mScoreText is not null)
        {
            mScoreText.Value = pScore.ToString(CultureInfo.InvariantCulture);
        }

        // Stopping first lets a change that arrives in mid-clip play it from the start.
        mScoreAni?.Stop();
        mScoreAni?.Play();
    }
}
