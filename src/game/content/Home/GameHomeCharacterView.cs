/*
 * Runs one model button of the Home scene, with the choice shared between the buttons through
 * buttonSignal. A click stores the model in GameData.curRole and dispatches the signal with this
 * button as its argument. Each registered button then handles it in OnButtonClicked, locking
 * itself and comparing itself with the chosen one. The scene manager dispatches the same signal
 * when a model is tapped, so both ways of choosing end in the same handler.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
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

/// <summary>The Home scene's button of one model: choosing it makes her the current model; after the first choice
/// every model button is closed and only the chosen one shows as selected.</summary>
public class GameHomeCharacterView : GameView, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GameData gamedata = null!;

    [Inject]
    public GameRoleUiSwitchButtonSignal buttonSignal = null!;

    [Inject]
    public IGameSceneEvents pluginMgr = null!;

    public GameCharacterTypes characterType;
    public bool useScale = true;
    /// <summary>
    /// An absolute local scale for the pressed button, not a factor applied to recordScale.
    /// </summary>
    public Vector3 scaleTo = new(1.1f);
    public Vector3 recordScale;
    public UiSprite? sourceImageNormal;
    public UiSprite? sourceImageSelected;
    public Image? image;
    public bool mAllowUITouch = true;

    public bool _Select { get; set; }

    /// <summary>The selected state, shown by the button's picture.</summary>
    public bool mSelect
    {
        get => _Select;
        set
        {
            _Select = value;
            // The state is stored even when there is no image or no sprite for it; the old picture
            // then simply stays.
            if (image is not null && (value ? sourceImageSelected : sourceImageNormal) is { } sprite)
            {
                image.Sprite = sprite;
            }
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        recordScale = SceneObject.LocalScale;
        image = GetComponent<Image>();
        // Needs image to be set first, since the setter draws through it. The current model's
        // button starts as selected.
        mSelect = gamedata.curRole == characterType;
    }

    protected override void AddListeners() => buttonSignal.AddListener(OnButtonClicked);

    protected override void RemoveListeners() => buttonSignal.RemoveListener(OnButtonClicked);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!mAllowUITouch)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        // Must come before the dispatch: the handler logs CurRoleName, which should already be
        // that of the new choice.
        gamedata.curRole = characterType;
        buttonSignal.Dispatch(this);
    }

    public void OnButtonClicked(GameHomeCharacterView chosen)
    {
        if (!mAllowUITouch)
        {
            return;
        }

        // Nothing in this class sets it back to true, so the first choice is final for this button
        // and later signals are ignored.
        mAllowUITouch = false;
        mSelect = chosen == this;
        if (mSelect)
        {
            pluginMgr.LogEvent("Character_Selection", "Free", gamedata.CurRoleName(true));
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A selected or locked button does not grow when pressed.
        if (useScale && mAllowUITouch && !_Select)
        {
            SceneObject.LocalScale = scaleTo;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (useScale && mAllowUITouch && !_Select)
        {
            SceneObject.LocalScale = recordScale;
        }
    }
}
