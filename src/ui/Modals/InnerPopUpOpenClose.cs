using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.UI.Modals;

/// <summary>A panel inside a popup that opens and closes with the "openPanel" and "closePanel" animations, with an
/// optional mask behind it, and may ask the HUD to hide while it is open.</summary>
public class InnerPopUpOpenClose : View
{
    private ITriggerAnimator? _animator;

    /// <summary>A mask behind the panel, shown while it is open.</summary>
    public Norvane.Engine.SceneObject? maskSceneObject;

    public bool hideHudElements;

    [Inject]
    public InnerPopUpHideHudElementsSignal hideHudElementsSignal = null!;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        _animator = TriggerAnimators.Of(SceneObject);
    }

    public void OpenPanel()
    {
        _animator?.SetTrigger(GameModalView.OPEN_TRIGGER);
        maskSceneObject?.SetActive(true);
        if (hideHudElements)
        {
            hideHudElementsSignal?.Dispatch(true);
        }
    }

    public void ClosePanel()
    {
        _animator?.SetTrigger(GameModalView.CLOSE_TRIGGER);
        maskSceneObject?.SetActive(false);
        if (hideHudElements)
        {
            hideHudElementsSignal?.Dispatch(false);
        }
    }
}
