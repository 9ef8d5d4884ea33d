/*
 * Drives the map hub as a small state machine around mPlayStatus, whose setter also switches the
 * button block, the phone and the idle count. Registering subscribes the handlers, holds the level
 * switch and gets the main character ready; OnCharacterReady then releases the switch, and
 * OnLoadLevelFinished starts the intro. StartSceneAnim ends in one of three states: the rate
 * prompt, a phone message or Play. SwitchScene runs the way out, waiting for EndSceneAnim to set
 * ChangeLevle before it loads the building's level. HandleUpdate reads the same state each frame
 * to decide who moves the camera.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Phone;
using Mirlix.Game.Shell.Rate;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Map;

/// <summary>
/// The scene manager of the map hub. It holds the level switch while the main character is made ready and hidden,
/// plays an intro chosen by the scene the player came from, then offers the rate prompt, shows a message of the
/// first-play series, or lets the player play: drag and pinch move the camera within bounds, a tap on a building
/// plays its exit and switches to its scene, and after 10 s without anything pending the phone gets an idle message.
/// </summary>
public partial class GameMapSceneManager : GameView
{
    public const string MapItemsName = "map_items";
    public const float IdleSeconds = 10f;
    /// <summary>
    /// Seconds loaded into _DelayPlayTime each time the state is set to Play.
    /// </summary>
    public const float TapDelay = 0.3f;

    /// <summary>Seconds the map waits for the main character to be dressed before it opens anyway.</summary>
    public const float CharacterReadyTimeout = 8f;

    [Inject]
    public TapGestureSignal tapGestureSignal = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public PinchGestureSignal pinchGestureSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameDelayLoadLevelSignal gameDelayLoadLevelSignal = null!;

    [Inject]
    public GameRoleSignal gameRoleSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameDesignCharacterFinishedSignal createCharacterFinishedSignal = null!;

    [Inject]
    public GameMainController gameMainController = null!;

    /// <summary>
    /// Hosts the intro, exit and label routines. They run on this controller and not on the view,
    /// so they check that the view is still alive after they have waited.
    /// </summary>
    [Inject]
    public GameMainController mainCtrl = null!;

    [Inject]
    public GameLoadLevelFinishedSignal loadLevelFishedSignal = null!;

    [Inject]
    public ForbidButtonUITouchSignal forbidUITouchSignal = null!;

    [Inject]
    public GameShowRateUsSignal rateUsSignal = null!;

    [Inject]
    public RateUsCloseSignal rateUsClosesignal = null!;

    [Inject]
    public GamePhoneMessageDestorySignal msgDestorySignal = null!;

    [Inject]
    public GamePhoneMessageSignal msgShowSignal = null!;

    [Inject]
    public GameRecordStateModel gameRecord = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginMgr = null!;

    public bool isCanvasTouched;
    /// <summary>
    /// Looked up by sceneId for both the intro and the exit; with two entries for one scene the
    /// first wins.
    /// </summary>
    public MapAnimData[] animData = [];
    public Camera? mMainCamera;
    public Map3DUI[] danceTagUI = [];
    public UIMessageButtonView? msgBtnView;

    /// <summary>
    /// Backing field of mPlayStatus. Writing it directly skips the button block, the phone switch
    /// and the idle reset, so state changes go through the property.
    /// </summary>
    public MapSceneStatus _PlayStatus = MapSceneStatus.None;
    /// <summary>
    /// Seconds left of the pause after entering Play. It counts down in every state and ends at or
    /// just below zero, so test it with "&gt; 0".
    /// </summary>
    public float _DelayPlayTime;
    /// <summary>
    /// The scene id taken at registration, kept so that the duration log is ended with the same id
    /// it was started with, even if gameData.currentSceneId has moved on.
    /// </summary>
    public GameSceneId mCurSceneId;
    public MapAnimData? mCurMapAnimData;
    /// <summary>
    /// Seconds counted in Play with no message pending; each assignment to mPlayStatus, even of the
    /// same value, sets it back to 0.
    /// </summary>
    public float idleTime;
    public bool mIsDragCameraToMove;
    /// <summary>
    /// The three mLerpPos values are a target in the camera's local space. Changing them does not
    /// move the camera at once; HandleUpdate eases towards them in Play.
    /// </summary>
    public float mLerpPosX = 0.01107824f;
    public float mLerpPosY = 0.5524555f;
    public float mLerpPosZ = 0.83312f;
    public float mCameraLerpSpeed = 10f;

    /// <summary>
    /// Set once the switch has been released, so that a late ready signal and the timeout cannot
    /// both open the map.
    /// </summary>
    private bool _characterReady;

    /// <summary>The hub's state; entering Play unblocks the buttons and lets the phone ring, any other state
    /// blocks the UI buttons and silences the phone.</summary>
    public MapSceneStatus mPlayStatus
    {
        get => _PlayStatus;
        set
        {
            _PlayStatus = value;
            if (value == MapSceneStatus.Play)
            {
                _DelayPlayTime = TapDelay;
                if (msgBtnView is not null)
                {
                    msgBtnView.canUpdateMsg = true;
                }

                forbidUITouchSignal.Dispatch(ButtonLayerType.None);
            }
            else
            {
                if (msgBtnView is not null)
                {
                    msgBtnView.canUpdateMsg = false;
                }

                forbidUITouchSignal.Dispatch(ButtonLayerType.UI);
            }

            idleTime = 0f;
        }
    }

    /// <summary>The camera's target local position.</summary>
    public Vector3 LerpTarget => new(mLerpPosX, mLerpPosY, mLerpPosZ);

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(ShellSounds.MapBgMusic, SoundLayer.Music, true);

        // The listeners are added before the dispatches below, because a character that already
        // exists is reported ready within this same method and OnCharacterReady has to hear it.
        tapGestureSignal.AddListener(ProcessTapGesture);
        dragGestureSignal.AddListener(ProcessDragGesture);
        pinchGestureSignal.AddListener(ProcessPinchGesture);
        loadLevelFishedSignal.AddListener(OnLoadLevelFinished);
        createCharacterFinishedSignal.AddListener(OnCharacterReady);
        rateUsClosesignal.AddListener(OnRateUsClosed);
        msgDestorySignal.AddListener(OnPhoneMessageDestroyed);
        msgShowSignal.AddListener(OnPhoneMessageShown);

        // The hold must come before the character is checked: OnCharacterReady sends false, and a
        // true sent after it would leave the switch held.
        gameDelayLoadLevelSignal.Dispatch(true);
        // There are three cases: an existing character counts as ready at once, a newly created
        // one is awaited with a timeout, and if none can be made the ready signal is sent anyway
        // so the switch is not held.
        if (dressController.mCharacterRootTrans is not null)
        {
            createCharacterFinishedSignal.Dispatch();
        }
        else if (dressController.CreateMainCharacter(false) is { } character)
        {
            gameRoleSignal.Dispatch(gameData.curRole, character, true);
            StartRoutine(ReleaseWhenCharacterIsLate());
        }
        else
        {
            EngineLog.Warning("GameMapSceneManager: no main character can be made; the map opens without her");
            createCharacterFinishedSignal.Dispatch();
        }

        mIsDragCameraToMove = true;
        mCurSceneId = gameData.currentSceneId;
        pluginMgr.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void OnUnRegister()
    {
        tapGestureSignal.RemoveListener(ProcessTapGesture);
        dragGestureSignal.RemoveListener(ProcessDragGesture);
        pinchGestureSignal.RemoveListener(ProcessPinchGesture);
        loadLevelFishedSignal.RemoveListener(OnLoadLevelFinished);
        createCharacterFinishedSignal.RemoveListener(OnCharacterReady);
        rateUsClosesignal.RemoveListener(OnRateUsClosed);
        msgDestorySignal.RemoveListener(OnPhoneMessageDestroyed);
        msgShowSignal.RemoveListener(OnPhoneMessageShown);
        // Undoes the hiding done in OnCharacterReady, so the characters are visible again once the
        // map is left.
        dressController.ShowOrHideCharacters(true);
        mIsDragCameraToMove = false;
        pluginMgr.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mMainCamera = Camera.Main;
        // Labels start at scale zero because Dance3DUIController grows them from whatever scale
        // they have.
        foreach (var label in danceTagUI)
        {
            if (label.text is not null)
            {
                label.text.LocalScale = Vector3.Zero;
            }

            if (label.background is not null)
            {
                label.background.LocalScale = Vector3.Zero;
            }
        }

        if (msgBtnView is not null)
        {
            msgBtnView.canUpdateMsg = false;
        }

        // Until the intro ends the map does not play, so its screen buttons take no taps yet either.
        forbidUITouchSignal.Dispatch(ButtonLayerType.UI);
    }

    protected override void HandleUpdate()
    {
        var camera = mMainCamera?.SceneObject;
        if (_PlayStatus == MapSceneStatus.Play)
        {
            if (mIsDragCameraToMove && camera is not null)
            {
                // The share of the remaining distance covered this frame: at speed 10, a frame of
                // 0.02 s covers 0.2 of it. Frames of 0.1 s or longer clamp to 1 and land on the
                // target without overshooting.
                var factor = System.Math.Clamp(Time.DeltaTime * mCameraLerpSpeed, 0f, 1f);
                camera.LocalPosition = Vector3.Lerp(camera.LocalPosition, LerpTarget, factor);
            }

            // A pending message pauses the count without clearing it: 6 s before the message and 4
            // s after it make the 10 s, unless the state is set in between.
            if (idleTime < IdleSeconds && !gameData.hasMsg)
            {
                idleTime += Time.DeltaTime;
            }

            if (idleTime >= IdleSeconds)
            {
                gameData.curMsg = PhoneMsgType.Idle;
            }
        }
        else if (_PlayStatus == MapSceneStatus.PlayAnim && camera is not null && mCurMapAnimData is { animPos: { } pos, animTarget: { } target })
        {
            // During intro and exit the camera is placed anew each frame in world space, so it
            // follows the two anchor objects if they move. Back in Play it eases from there to the
            // local LerpTarget.
            camera.Position = pos.Position;
            camera.LookAt(target.Position);
        }

        if (_DelayPlayTime > 0f)
        {
            _DelayPlayTime -= Time.DeltaTime;
        }
    }

    // ---- the switch into the map and the intro ----

    /// <summary>A character whose dressing never reports ready must not hold the switch for ever.</summary>
    private IEnumerator ReleaseWhenCharacterIsLate()
    {
        yield return new WaitSeconds(CharacterReadyTimeout);
        if (!_characterReady)
        {
            EngineLog.Warning("GameMapSceneManager: the main character did not report ready in " + CharacterReadyTimeout + " s; the map opens");
            OnCharacterReady();
        }
    }

    private void OnCharacterReady()
    {
        // Reached by the ready signal or by the timeout; only the first call has an effect.
        if (_characterReady)
        {
            return;
        }

        _characterReady = true;
        gameDelayLoadLevelSignal.Dispatch(false);
        dressController.ShowOrHideCharacters(false);
        // With no previous scene the view sends the finished signal itself to start the intro;
        // otherwise the intro waits for that signal to come from the level switch.
        if (gameData.lastSceneId == GameSceneId.None)
        {
            loadLevelFishedSignal.Dispatch();
        }
    }

    private void OnLoadLevelFinished()
    {
        // None and Home have no intro of their own here and use the CoverPage entry; a return from
        // any other scene looks up that scene's own entry.
        var key = gameData.lastSceneId is GameSceneId.None or GameSceneId.Home ? GameSceneId.CoverPage : gameData.lastSceneId;
        var entry = animData.FirstOrDefault(a => a.sceneId == key);
        if (entry is null)
        {
            return;
        }

        // PlayAnim is set before the routine starts, which blocks the buttons and, with the entry
        // set next, hands the camera to the animation's anchors.
        mPlayStatus = MapSceneStatus.PlayAnim;
        mCurMapAnimData = entry;
        mainCtrl.StartRoutine(StartSceneAnim(entry.animGo));
    }

    /// <summary>
    /// Plays the "end" clip to its finish, then picks the next state. Without an object or an
    /// Animation on it there is no wait and the choice follows at once.
    /// </summary>
    public IEnumerator StartSceneAnim(SceneObject? animGo)
    {
        var animation = animGo?.GetComponent<Animation>();
        animation?.Play("end");
        while (animation is not null && EngineObject.Alive(animation) && animation.IsPlaying)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (!EngineObject.Alive(this))
        {
            yield break;
        }

        mainCtrl.StartRoutine(Dance3DUIController(true, 0f));
        // The rate prompt takes precedence: this branch ends the routine, so no phone message is
        // started and firstMsgShowed keeps its value.
        if (mainCtrl.canShowRateus)
        {
            mPlayStatus = MapSceneStatus.ShowRateUs;
            gameData.ClearRateusLimitData();
            rateUsSignal.Dispatch();
            yield break;
        }

        if (gameRecord.firstMsgShowed)
        {
            // After the first message has been shown, only a waiting FirstPlayNextTwo holds up
            // play; with any other curMsg the map goes straight to Play.
            if (gameData.curMsg == PhoneMsgType.FirstPlayNextTwo)
            {
                mPlayStatus = MapSceneStatus.ShowPhoneMsg;
                yield return new WaitSeconds(0.1f);
                if (EngineObject.Alive(this))
                {
                    msgShowSignal.Dispatch();
                }
            }
            else
            {
                mPlayStatus = MapSceneStatus.Play;
            }

            yield break;
        }

        mPlayStatus = MapSceneStatus.ShowPhoneMsg;
        // The show signal carries no argument, so the kind of message is put into gameData before
        // it is dispatched.
        gameData.curMsg = PhoneMsgType.FirstPlay;
        gameRecord.firstMsgShowed = true;
        yield return new WaitSeconds(0.5f);
        if (EngineObject.Alive(this))
        {
            msgShowSignal.Dispatch();
        }
    }

    // ---- leaving the map through a building ----

    public IEnumerator SwitchScene(GameLoadLevelModelView building)
    {
        var entry = animData.FirstOrDefault(a => a.sceneId == building.bulidSceneId);
        if (entry is not null)
        {
            mPlayStatus = MapSceneStatus.PlayAnim;
            mCurMapAnimData = entry;
            mainCtrl.StartRoutine(EndSceneAnim(entry.animGo));
        }

        // Waits on the state and not on the routine: EndSceneAnim sets ChangeLevle when the exit
        // clip is over, and only then is the level loaded.
        while (_PlayStatus != MapSceneStatus.ChangeLevle)
        {
            yield return WaitEndOfFrame.Instance;
        }

        building.LoadLevel();
    }

    /// <summary>
    /// Plays the "start" clip while the labels shrink, then sets ChangeLevle, which lets the loop
    /// in SwitchScene go on.
    /// </summary>
    public IEnumerator EndSceneAnim(SceneObject? animGo)
    {
        var animation = animGo?.GetComponent<Animation>();
        animation?.Play("start");
        mainCtrl.StartRoutine(Dance3DUIController(false, 0f));
        while (animation is not null && EngineObject.Alive(animation) && animation.IsPlaying)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (EngineObject.Alive(this))
        {
            mPlayStatus = MapSceneStatus.ChangeLevle;
        }
    }

    /// <summary>Grows (or shrinks) the building labels one after the other.</summary>
    public IEnumerator Dance3DUIController(bool show, float delay)
    {
        if (danceTagUI.Length == 0)
        {
            yield break;
        }

        // This wait matters even with a delay of 0: StartSceneAnim starts the routine while the
        // state is still PlayAnim and changes it right after, and the check below would otherwise
        // stop the labels from growing.
        yield return new WaitSeconds(delay);
        var target = show ? new Vector3(1.5f, 1f, 1f) : Vector3.Zero;
        foreach (var label in danceTagUI)
        {
            // Growing stops once an animation takes over the map, and shrinking stops once the
            // state is no longer PlayAnim, so two runs do not pull the labels in opposite
            // directions.
            if (!EngineObject.Alive(this) || (show && _PlayStatus == MapSceneStatus.PlayAnim) || (!show && _PlayStatus != MapSceneStatus.PlayAnim))
            {
                yield break;
            }

            if (label.text is not null && EngineObject.Alive(label.text))
            {
                Tween.Scale(label.text, target, 1f).SetEase(TweenType.EaseOutElastic);
            }

            if (label.background is not null && EngineObject.Alive(label.background))
            {
                Tween.Scale(label.background, target, 1f).SetEase(TweenType.EaseOutElastic);
            }

            yield return new WaitSeconds(delay);
        }
    }
}
