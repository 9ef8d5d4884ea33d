using Mirlix.Game.Shell.Buttons;
using Mirlix.Kernel;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Parents;

/// <summary>
/// The common part of the "for parents" and terms-of-use buttons: a layered button that scales through the touch
/// animation signals and, when it may be touched, plays the click sound and sends its request.
/// </summary>
public abstract class ParentPageButtonView : UIButtonView, IPointerClickHandler
{
    [Inject]
    public SoundManager soundManager = null!;

    public void OnPointerClick(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerClick");
        if (allowTouch)
        {
            ShellSounds.PlayClick(soundManager);
            SendRequest();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerDown");
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerUp");
        base.OnPointerUp(eventData);
    }

    protected abstract void SendRequest();
}

/// <summary>The "for parents" button: opens the privacy-policy page.</summary>
public class GameForParentButtonView : ParentPageButtonView
{
    [Inject]
    public Mirlix.Game.Shell.Parents.GameForParentSignal forParentSignal = null!;

    protected override void SendRequest() => forParentSignal.Dispatch();
}

/// <summary>The terms-of-use button: opens the terms page.</summary>
public class GameTermsOfUseButtonView : ParentPageButtonView
{
    [Inject]
    public Mirlix.Game.Shell.Parents.GameTermsOfUseSignal termsOfUseSignal = null!;

    protected override void SendRequest() => termsOfUseSignal.Dispatch();
}
