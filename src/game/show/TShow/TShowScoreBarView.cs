using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>The paragraph's score bar: fills with the points of the current paragraph and reports once when it is
/// full; it ignores points from then until the next paragraph empties it.</summary>
public class TShowScoreBarView : GameView
{
    /// <summary>Points that fill the whole bar.</summary>
    public const int ScoreValueCount = 100;

    [Inject]
    public TShowSendScoreSignal mTShowSendScoreSignal = null!;

    [Inject]
    public ScoreValueResetSignal mScoreValueResetSignal = null!;

    [Inject]
    public ScoreBarFullSignal mScoreBarFullSignal = null!;

    public Image? mScoreBarImage;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill => mScoreBarImage?.FillAmount ?? 0f;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mScoreBarImage = GetComponent<Image>();
        if (mScoreBarImage is not null)
        {
            mScoreBarImage.FillAmount = 0f;
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        mTShowSendScoreSignal.AddListener(addScore);
        mScoreValueResetSignal.AddListener(resetValue);
    }

    protected override void OnUnRegister()
    {
        mTShowSendScoreSignal.RemoveListener(addScore);
        mScoreValueResetSignal.RemoveListener(resetValue);
        base.OnUnRegister();
    }

    public void addScore(int pScore)
    {
        if (mScoreBarImage is null || mScoreBarImage.FillAmount >= 1f)
        {
            return;
        }

        var fill = (float)pScore / ScoreValueCount + mScoreBarImage.FillAmount;
        if (fill >= 1f)
        {
            mScoreBarImage.FillAmount = 1f;
            mScoreBarFullSignal.Dispatch();
        }
        else
        {
            mScoreBarImage.FillAmount = fill;
        }
    }

    public void resetValue()
    {
        if (mScoreBarImage is not null)
        {
            mScoreBarImage.FillAmount = 0f;
        }
    }
}
