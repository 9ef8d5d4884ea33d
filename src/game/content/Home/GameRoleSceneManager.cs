using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Home;

/// <summary>A choice of model on the Home scene.</summary>
public class GameRoleUiSwitchButtonSignal : Signal<GameHomeCharacterView>
{
}

/// <summary>
/// The Home scene: the four models side by side in their design looks, one button per model and a go button.
/// Holds the level switch until the four models are dressed; turns a model by dragging, chooses one by a tap. The
/// main character, made here on a start through the title, wears her saved outfit, as on every other way in.
/// </summary>
public class GameRoleSceneManager : GameView
{
    public const string SceneUiRootTag = "sceneuiroot";

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public TapGestureSignal tapGestureSignal = null!;

    [Inject]
    public GameRoleSignal gameRoleSignal = null!;

    [Inject]
    public GameDelayLoadLevelSignal gameDelayLoadLevelSignal = null!;

    [Inject]
    public GameRoleUiSwitchButtonSignal buttonSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IGameSceneEvents pluginManager = null!;

    /// <summary>Setting: the animator controller given to each model.</summary>
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Setting: the selection effect.</summary>
    public SceneObject? roleSelectedEffect;

    /// <summary>Setting: the scene camera.</summary>
    public Camera? mainCamera;

    public bool isCharacterRootEnable;
    public GameCharacterController? mMainCharacterController;
    public GameHomeCharacterView[] tGameHomeCharacterView = [];
    public GameSceneId mCurSceneId;
    public SceneObject? mTrans;
    public Vector3 mOrignEuler = Vector3.One;
    public bool mHadSelectRole;

    public readonly string[] roleName = ["Ruv", "Diziz", "Dodod", "Zorizi"];
    public readonly GameCharacterTypes[] roleType =
        [GameCharacterTypes.Ruv, GameCharacterTypes.Diziz, GameCharacterTypes.Dodod, GameCharacterTypes.Zorizi];
    public readonly float[] rolePosX = [996.5f, 998.8f, 1001.2f, 1003.8f];

    /// <summary>Degrees each model's root leans towards the camera (about its x axis); whatever is made to lie
    /// flat under her feet turns back by as much.</summary>
    public const float ModelLean = 8f;

    /// <summary>How far from the camera a drag looks for the model to turn.</summary>
    public const float DragPickDistance = 100f;

    /// <summary>Degrees a model turns about her own vertical axis for each pixel of a sideways drag.</summary>
    public const float TurnPerPixel = -0.5f;

    /// <summary>True once the four models are dressed and the level switch was released.</summary>
    public bool ModelsReady { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.RoomBgMusic, SoundLayer.Music, true);
        gameDelayLoadLevelSignal.Dispatch(true);
        if (dressController.mCharacterRootTrans is null && dressController.CreateMainCharacter(false) is { } main)
        {
            // She is dressed in her saved outfit (the current model's design look on a first start): the record
            // and her look change only when the player chooses another model here.
            gameRoleSignal.Dispatch(gameData.curRole, main, true);
        }

        if (dressController.mCharacterRootTrans is { } root)
        {
            isCharacterRootEnable = root.ActiveSelf;
            root.SetActive(true);
        }

        dressController.mCharacterTrans?.SetActive(true);
        mMainCharacterController = dressController.mCurCharacterController;
        if (mMainCharacterController?.GetComponent<GameAnimtorController>() is { } animation)
        {
            animation.Enabled = false;
        }

        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void AddListeners()
    {
        dragGestureSignal.AddListener(ProcessDragGesture);
        tapGestureSignal.AddListener(ProcessTapGesture);
    }

    protected override void RemoveListeners()
    {
        dragGestureSignal.RemoveListener(ProcessDragGesture);
        tapGestureSignal.RemoveListener(ProcessTapGesture);
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        StartRoutine(CreateCharacter());
        var uiRoot = SceneObject.FindWithTag(SceneUiRootTag);
        tGameHomeCharacterView = uiRoot?.GetComponentsInChildren<GameHomeCharacterView>().ToArray() ?? [];
    }

    protected override void OnUnRegister()
    {
        foreach (var name in roleName)
        {
            dressController.RemoveCharacterController(name);
        }

        if (dressController.mCharacterRootTrans is { } root && Alive(root))
        {
            root.SetActive(isCharacterRootEnable);
        }

        if (mMainCharacterController is { } main && Alive(main) && main.GetComponent<GameAnimtorController>() is { } animation)
        {
            animation.Enabled = true;
        }

        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    public IEnumerator CreateCharacter()
    {
        while (dressController.mCurCharacterController is { } current && Alive(current) && !current.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        var created = 0;
        for (var i = 0; i < roleName.Length; i++)
        {
            StartRoutine(CreateRole(i, () => created++));
        }

        while (created <= 3)
        {
            yield return WaitEndOfFrame.Instance;
        }

        dressController.mCurCharacterController = mMainCharacterController;
        gameDelayLoadLevelSignal.Dispatch(false);
        ModelsReady = true;
    }

    public IEnumerator CreateRole(int index, Action done)
    {
        var controller = dressController.CreateNewCharaterTrans(roleName[index], DressPersonType.mirl, 0);
        if (controller?.mCharacterRootTrans is not { } root)
        {
            done();
            yield break;
        }

        root.LocalPosition = new Vector3(rolePosX[index], -2, 8);
        root.LocalScale = new Vector3(70);
        if (mainCamera is not null)
        {
            root.LookAt(mainCamera.SceneObject.Position);
            var euler = root.LocalEulerAngles;
            root.LocalEulerAngles = new Vector3(ModelLean, euler.Y, euler.Z);
        }

        gameRoleSignal.Dispatch(roleType[index], controller, false);
        while (Alive(controller) && !controller.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (Alive(controller))
        {
            if (controller.GetComponent<Animator>() is { } animator && runtimeAnimatorController is not null)
            {
                animator.RuntimeAnimatorController = runtimeAnimatorController;
            }

            if (controller.GetComponent<GameAnimtorController>() is { } animation)
            {
                animation.Enabled = false;
            }

            var view = controller.SceneObject.AddComponent<GameRoleAnimControllerView>();
            view.gameCharacterTypes = roleType[index];
            view.roleSelectEffect = roleSelectedEffect;
        }

        done();
    }

    public void ProcessTapGesture(TapGesture gesture)
    {
        if (mHadSelectRole || mainCamera is null)
        {
            return;
        }

        var ray = mainCamera.ScreenPointToRay(gesture.Position);
        if (!Physics.Raycast(ray, out var hit) ||
            hit.Collider.SceneObject.GetComponent<GameRoleAnimControllerView>() is not { } model ||
            model.gameCharacterTypes == gameData.curRole)
        {
            return;
        }

        gameData.curRole = model.gameCharacterTypes;
        if (tGameHomeCharacterView.FirstOrDefault(v => v.characterType == gameData.curRole) is { } button)
        {
            mHadSelectRole = true;
            buttonSignal.Dispatch(button);
        }
    }

    public void ProcessDragGesture(DragGesture gesture)
    {
        if (mainCamera is null)
        {
            return;
        }

        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                // The model under the finger: the camera looks at the stage in perspective, so the line goes from
                // the camera through the finger (a line straight along +z would only ever meet what stands in
                // front of the camera itself, which is no model).
                if (Physics.Raycast(mainCamera.ScreenPointToRay(gesture.Position), out var hit, DragPickDistance))
                {
                    mTrans = hit.Collider.SceneObject;
                    mOrignEuler = mTrans.LocalEulerAngles;
                }

                break;
            case ContinuousGesturePhase.Updated:
                if (mTrans is not null && Alive(mTrans))
                {
                    mTrans.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, gesture.DeltaMove.X * TurnPerPixel * MathF.PI / 180f);
                }

                break;
            case ContinuousGesturePhase.Ended:
                if (mTrans is not null && Alive(mTrans) && mOrignEuler != Vector3.One)
                {
                    Tween.RotateLocal(mTrans, mOrignEuler, 0.2f);
                }

                mTrans = null;
                mOrignEuler = Vector3.One;
                break;
        }
    }
}
