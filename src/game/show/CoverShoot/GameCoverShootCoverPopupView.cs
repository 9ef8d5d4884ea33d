/*
 * Runs the cover choice as timed routines: the first frame starts the fly-in, and confirming
 * closes the modal and dispatches the signal on which the scene manager may open the tutorial.
 * IsCanClick is the lock shared with the cover cards, which read it at each tap; both routines
 * clear it at their start and set it at their end.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Show.TShow;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>The cover shoot's cover choice: three cover cards fly in, the player taps one and confirms.</summary>
/// <remarks>
/// The popup's template holds no cover picture: each shown card puts its own on, so the covers go with the cover shoot.
/// </remarks>
public class GameCoverShootCoverPopupView : GameView
{
    [Inject]
    public CoverShootSelectCoverSignal coverShootSelectCoverSignal = null!;

    public bool IsCanClick = true;
    public SceneObject? mCoverBG1;
    public SceneObject? mCoverBG2;
    public SceneObject? mCoverBG3;
    public SceneObject? mCharacter;
    public SceneObject? mTalk;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        popupViewAppear();
    }

    public void popupViewAppear() => StartRoutine(Appear());

    public void popupViewDisAppear() => StartRoutine(ShowPopupSteps.DisAppear(SceneObject));

    public void selectCoverShoot() => StartRoutine(Confirm());

    /// <summary>
    /// Taps are locked for the whole second before closing, so the cover cannot be changed by a
    /// card once it is confirmed.
    /// </summary>
    private IEnumerator Confirm()
    {
        IsCanClick = false;
        yield return new WaitSeconds(1f);
        (GetComponent<AppModalView>() ?? GetComponentInParent<AppModalView>())?.Close();
        // Sent after Close is called, because a listener may add the next modal at once, as the
        // scene manager does with the tutorial.
        coverShootSelectCoverSignal.Dispatch();
        IsCanClick = true;
    }

    /// <summary>
    /// Cards start at 0, 0.2 and 0.4 s in the order 1, 3, 2. The last one needs 0.8 s, so the
    /// character starts at 1.2 s, the bubble at 1.4 s, and taps open at 1.6 s.
    /// </summary>
    private IEnumerator Appear()
    {
        IsCanClick = false;
        GameCoverShootPhotoPopupView.MoveY(mCoverBG1, 50, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.2f);
        GameCoverShootPhotoPopupView.MoveY(mCoverBG3, 50, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.2f);
        GameCoverShootPhotoPopupView.MoveY(mCoverBG2, 50, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.8f);
        GameCoverShootPhotoPopupView.MoveY(mCharacter, 95, 0.2f, easeOutBack: false);
        yield return new WaitSeconds(0.2f);
        ShowPopupSteps.Slide(mTalk, 40, Vector3.One);
        yield return new WaitSeconds(0.2f);
        IsCanClick = true;
    }
}
