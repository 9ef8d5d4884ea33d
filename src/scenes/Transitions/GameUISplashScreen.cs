using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Scenes.Transitions;

/// <summary>A full-screen UI element that fades to a colour on <see cref="ShowUISplashScreenSignal"/> and back to
/// clear on <see cref="HideUISplashScreenSignal"/> (the camera flash of the cover shoot).</summary>
public class GameUISplashScreen : GameView
{
    [Inject]
    public ShowUISplashScreenSignal showUISplashScreenSignal = null!;

    [Inject]
    public HideUISplashScreenSignal hideUISplashScreenSignal = null!;

    protected override void OnRegister()
    {
        base.OnRegister();
        showUISplashScreenSignal.AddListener(Show);
        hideUISplashScreenSignal.AddListener(Hide);
    }

    protected override void OnUnRegister()
    {
        showUISplashScreenSignal.RemoveListener(Show);
        hideUISplashScreenSignal.RemoveListener(Hide);
        base.OnUnRegister();
    }

    public void Show(Color endColor, float duration)
    {
        if (GetComponent<Graphic>() is { } graphic)
        {
            Tween.Color(graphic, endColor, duration);
        }
    }

    public void Hide(float duration)
    {
        if (GetComponent<Graphic>() is { } graphic)
        {
            Tween.Color(graphic, new Color(1f, 1f, 1f, 0f), duration);
        }
    }
}
