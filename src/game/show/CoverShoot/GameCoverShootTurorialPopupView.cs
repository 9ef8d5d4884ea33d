/*
 * Plays a short entrance on the first frame, using the move helper of the photo popup and the
 * steps shared by the show's popups. It takes no input and reports nothing back.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Show.TShow;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>The cover shoot's first-visit tutorial: the presenter and her bubble slide in.</summary>
public class GameCoverShootTurorialPopupView : GameView
{
    public SceneObject? mCharacter;
    public SceneObject? mTalk;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        popupViewAppear();
    }

    public void popupViewAppear() => StartRoutine(Appear());

    public void popupViewDisAppear() => StartRoutine(ShowPopupSteps.DisAppear(SceneObject));

    private IEnumerator Appear()
    {
        GameCoverShootPhotoPopupView.MoveY(mCharacter, 95, 0.2f, easeOutBack: false);
        // As long as the character's move, so the bubble starts when she has arrived.
        yield return new WaitSeconds(0.2f);
        ShowPopupSteps.Slide(mTalk, 40, Vector3.One);
        yield return new WaitSeconds(0.2f);
    }
}
