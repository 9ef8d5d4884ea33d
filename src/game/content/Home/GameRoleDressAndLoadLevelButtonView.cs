/*
 * Loads the target scene from the Home scene by one of two routes. If the role is unchanged, a
 * click requests the level directly. If the role differs from the one held at registration,
 * HandleUpdate sets _HadClicked, which blocks clicks, and the next design-finished signal makes
 * the request instead. Both routes end in RequestLevel, which lets only the first request through.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Home;

/// <summary>The Home scene's go button: leaves for its scene at once, or, once the current model has changed, when
/// the main model is dressed in her look (once, however many design-finished signals follow).</summary>
public class GameRoleDressAndLoadLevelButtonView : GameView, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameDesignCharacterFinishedSignal gameDesignSkinColorFinishedSignal = null!;

    public GameSceneId targetSceneId = GameSceneId.Map;
    public bool useScale = true;
    public Vector3 scaleTo = new(1.1f);
    public bool handleButtonClick = true;
    public Vector3 recordScale;
    public GameCharacterTypes roleAtRegistration;
    /// <summary>
    /// Set by a real click or by a change of role; either way, clicks and press scaling are off
    /// from then on.
    /// </summary>
    public bool _HadClicked;
    private bool _levelRequested;

    protected override void OnRegister()
    {
        base.OnRegister();
        recordScale = SceneObject.LocalScale;
        roleAtRegistration = gameData.curRole;
    }

    protected override void AddListeners() => gameDesignSkinColorFinishedSignal.AddListener(RoleSignalCallBack);

    protected override void RemoveListeners() => gameDesignSkinColorFinishedSignal.RemoveListener(RoleSignalCallBack);

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        // Compared on each update, and the flag is not cleared if the role later returns to its
        // first value.
        if (gameData.curRole != roleAtRegistration)
        {
            _HadClicked = true;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Turning handleButtonClick off stops pointer clicks only; a direct call to OnButtonClick
        // still works.
        if (handleButtonClick)
        {
            OnButtonClick();
        }
    }

    public void OnButtonClick()
    {
        if (_HadClicked)
        {
            return;
        }

        _HadClicked = true;
        soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        RequestLevel();
    }

    public void RoleSignalCallBack()
    {
        // A finished signal that arrives with no click and no change of role is ignored, so
        // dressing alone does not leave the scene.
        if (_HadClicked)
        {
            RequestLevel();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (useScale && !_HadClicked)
        {
            SceneObject.LocalScale = scaleTo;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (useScale && !_HadClicked)
        {
            SceneObject.LocalScale = recordScale;
        }
    }

    private void RequestLevel()
    {
        // A click followed by two finished signals calls this three times but dispatches the level
        // once.
        if (_levelRequested)
        {
            return;
        }

        _levelRequested = true;
        loadLevelSignal.Dispatch(targetSceneId);
    }
}
