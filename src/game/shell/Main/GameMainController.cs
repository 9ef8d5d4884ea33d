using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Main;

/// <summary>
/// The game's persistent main controller on the game shell under the application object, so it lives for the
/// whole run: it hosts the routines that must outlive a scene (the level switch, the map's animations), holds the
/// transition interstitial off for the first two minutes after an install or update, restores the model chosen in
/// an earlier run, answers whether the pointer is over a canvas control and whether the map may offer the rate
/// prompt, and shows a shield mask with the activity indicator over the dialog canvas.
/// </summary>
public partial class GameMainController : GameView
{
    /// <summary>Seconds of game time without the transition interstitial after an install or update.</summary>
    public const float InterstitialHoldOff = 120f;

    public const string ShieldMaskPath = "UIPrefabs/Shield_Mask";
    public const string DialogCanvasName = "DialogCanvas";

    [Inject]
    public GameRecordStateModel gameRecord = null!;

    [Inject]
    public GameData gameData = null!;

    public SceneObject? canvasDialogTrans;
    public bool mIndicatorIsShowing;
    public string indicatorText = "";
    public SceneObject? shieldMaskObj;

    protected override void OnRegister()
    {
        base.OnRegister();
        gameData.AppIsNewInstalled = gameRecord.AppIsNewInstalled;
        EngineLog.Warning("Is App New Installed ? " + (gameData.AppIsNewInstalled ? "True" : "False") + " Current Version : " + gameRecord.AppVersion);
        shouldShowInsterstitial = true;
        if (gameData.AppIsNewInstalled)
        {
            shouldShowInsterstitial = false;
            StartRoutine(LimitInsterstitialShow(), nameof(LimitInsterstitialShow));
        }

        var saved = gameRecord.GetCharacterRecordData.GetRecordCharacterType();
        if (saved != GameCharacterTypes.None)
        {
            gameData.curRole = saved;
        }
    }

    /// <summary>Whether the map may offer the rate prompt: three distinct activities visited in this run, or the
    /// show visited after the first such chance was passed over (which reading marks in the record).</summary>
    public bool canShowRateus
    {
        get
        {
            if (gameData.RateusSceneList.Count >= gameData.rateusSceneNumberLimit)
            {
                return true;
            }

            if (!gameData.RateusSceneList.Contains(GameSceneId.TShow))
            {
                return false;
            }

            if (gameRecord.firstMainEndRateUsUsed)
            {
                return true;
            }

            gameRecord.firstMainEndRateUsUsed = true;
            return false;
        }
    }

    /// <summary>The transition interstitial may be offered.</summary>
    public bool shouldShowInsterstitial { get; set; }

    /// <summary>The current pointer is over a canvas control: the first finger on phones, the mouse elsewhere.</summary>
    public bool IsCanvasTouched
    {
        get
        {
            if (EventSystem.Current is not { } events)
            {
                return false;
            }

            if (AppPlatform.PlatformName is "Android" or "IPhonePlayer")
            {
                return Input.TouchCount > 0 && events.IsPointerOverGameObject(Input.GetTouch(0).FingerId);
            }

            return events.IsPointerOverGameObject();
        }
    }

    /// <summary>Shows the shield mask over the dialog canvas with the activity indicator, or removes both. The
    /// controller holds one mask: showing it again while it is up keeps that one.</summary>
    public void ShowShieldMask(bool enableMask)
    {
        if (enableMask)
        {
            if (!EngineObject.Alive(shieldMaskObj))
            {
                canvasDialogTrans = SceneObject.Parent?.FindChild(DialogCanvasName);
                if (Resources.Load<SceneObject>(ShieldMaskPath) is { } template)
                {
                    var mask = EngineObject.Instantiate(template, canvasDialogTrans);
                    mask.LocalScale = System.Numerics.Vector3.One;
                    shieldMaskObj = mask;
                }
                else
                {
                    EngineLog.Error(ShieldMaskPath + " is not among the resources");
                }
            }

            StartActivityIndicator("");
            return;
        }

        if (shieldMaskObj is not null)
        {
            EngineObject.Destroy(shieldMaskObj);
            shieldMaskObj = null;
        }

        StopActivityIndicator();
    }

    public void StartActivityIndicator(string text)
    {
        if (mIndicatorIsShowing)
        {
            return;
        }

        mIndicatorIsShowing = true;
        indicatorText = text;
        ActivityIndicator.SetStyle(ActivityIndicator.SmallAndroidStyle);
        ActivityIndicator.Start();
    }

    public void StopActivityIndicator()
    {
        if (!mIndicatorIsShowing)
        {
            return;
        }

        mIndicatorIsShowing = false;
        indicatorText = "";
        ActivityIndicator.Stop();
    }

    /// <summary>Holds the interstitial off for <see cref="InterstitialHoldOff"/> seconds of game time.</summary>
    public IEnumerator LimitInsterstitialShow()
    {
        var deadline = Time.GameTime + InterstitialHoldOff;
        yield return WaitEndOfFrame.Instance;
        while (deadline > Time.GameTime)
        {
            yield return WaitEndOfFrame.Instance;
        }

        shouldShowInsterstitial = true;
    }
}

/// <summary>The level switch the controller hosts.</summary>
public partial class GameMainController
{
    /// <summary>The running level switch, or none.</summary>
    public Routine? levelSwitch;

    /// <summary>The running switch has removed its transition screen and is ending: the entered scene shows and
    /// takes presses.</summary>
    public bool levelSwitchEnding;

    /// <summary>The scene asked for while the running switch was ending, carried out once it has ended; none when
    /// nothing waits.</summary>
    public GameSceneId? nextLevel;

    /// <summary>A level switch is under way: further requests are ignored until it finishes, but for one made while
    /// it ends, which waits in <see cref="nextLevel"/>.</summary>
    public bool IsLevelSwitchRunning => levelSwitch is { IsRunning: true };
}
