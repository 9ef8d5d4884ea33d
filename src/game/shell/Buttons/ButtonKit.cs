using Mirlix.Game.Shell.Localization;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>The ids that id buttons announce.</summary>
public enum GameButtonID
{
    None = 0,
    Photo_PickImageByAlbum = 20,
    Photo_ChangeCamera = 21,
    Photo_SwitchToCamera = 22,
    Photo_SwitchToImageBg = 23,
    Photo_ParticleEffect = 24,
    Photo_ScreenShot = 25,
    Photo_SavePhoto = 26,
    TShow_Pause = 30,
    TShow_Pause_Continue = 31,
    TShow_Pause_Map = 32,
    TShow_Finish_OK = 33,
    TShow_Turital_OK = 34,
    CoverShoot_SavePhoto = 40,
}

/// <summary>The layers of buttons that touch blocking addresses; <see cref="All"/> is UI and Popup together.</summary>
[Flags]
public enum ButtonLayerType
{
    None = 1,
    UI = 2,
    Popup = 4,
    All = 6,
}

/// <summary>A button that takes part in layer blocking.</summary>
public interface IUIButton
{
    /// <summary>The button's own layer.</summary>
    ButtonLayerType type { get; set; }

    /// <summary>Scales on press through the touch-animation signals.</summary>
    bool useAnimation { get; set; }

    /// <summary>Reacts to touches.</summary>
    bool allowTouch { get; set; }
}

/// <summary>The rule every layered button applies on <see cref="ForbidButtonUITouchSignal"/>.</summary>
public static class ButtonLayers
{
    /// <summary>None re-enables the button; a value holding every bit of the button's layer blocks it; any other
    /// value leaves it alone (so a button of layer None is never blocked).</summary>
    public static void Apply(IUIButton button, ButtonLayerType layer)
    {
        if (layer == ButtonLayerType.None)
        {
            button.allowTouch = true;
        }
        else if ((layer & button.type) == button.type)
        {
            button.allowTouch = false;
        }
    }
}

/// <summary>An id button was clicked.</summary>
public class GameCommonIdButtonSignal : Signal<GameButtonID>
{
}

/// <summary>Sets the state of the switch buttons of an id.</summary>
public class ChangeSwitchButtonStatusSignal : Signal<bool, GameButtonID>
{
}

/// <summary>A named button was clicked.</summary>
public class GameCommonNameButtonSignal : Signal<string>
{
}

/// <summary>Clicks the listening named buttons of that name.</summary>
public class HandleCommonNameButtonSignal : Signal<string>
{
}

/// <summary>Blocks (or with None unblocks) the buttons of a layer.</summary>
public class ForbidButtonUITouchSignal : Signal<ButtonLayerType>
{
}

/// <summary>A control was pressed: its object grows.</summary>
public class GameUITouchDownAnimationSignal : Signal<SceneObject>
{
}

/// <summary>A control was released: its object returns to its size.</summary>
public class GameUITouchUpAnimationSignal : Signal<SceneObject>
{
}

/// <summary>Grows a pressed control to 1.1.</summary>
public class GameUITouchDownAnimationCommand : Command
{
    [Inject]
    public SceneObject transform = null!;

    public override void Execute() => transform.LocalScale = new System.Numerics.Vector3(1.1f);
}

/// <summary>Puts a released control back to its size.</summary>
public class GameUITouchUpAnimationCommand : Command
{
    [Inject]
    public SceneObject transform = null!;

    public override void Execute() => transform.LocalScale = System.Numerics.Vector3.One;
}
