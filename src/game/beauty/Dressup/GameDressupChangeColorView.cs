/*
 * Lets a row of colour buttons act as one group through two signals. changeColorButtonSignal
 * carries commands that each registered button answers in OnChangeStatusEvent, and
 * changeColorSignal carries the picked colour out. Registration shrinks parentTrans to zero, so
 * the bar stays out of sight until an Appear command scales it up.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>A button of the colour bar: selects itself alone and sends its colour; every button follows the bar's
/// commands (show, hide, deselect, back to white).</summary>
public class GameDressupChangeColorView : GameView, IPointerClickHandler
{
    public const float BarTweenTime = 0.2f;

    [Inject]
    public ChangeColorSignal changeColorSignal = null!;

    [Inject]
    public ChangeColorButtonSignal changeColorButtonSignal = null!;

    public ChangeColorType targetColorType = ChangeColorType.White;
    public bool isSelect;
    public SceneObject? selectEffectObj;
    public SceneObject? parentTrans;
    public Color targetChangeColor = Color.White;

    protected override void OnRegister()
    {
        base.OnRegister();
        selectEffectObj?.SetActive(isSelect);
        // An assigned parentTrans wins. Otherwise the button scales its own parent, and sibling
        // buttons then run the same tween on that one object.
        parentTrans ??= SceneObject.Parent;
        if (parentTrans is not null)
        {
            parentTrans.LocalScale = Vector3.Zero;
        }
    }

    protected override void AddListeners() => changeColorButtonSignal.AddListener(OnChangeStatusEvent);

    protected override void RemoveListeners() => changeColorButtonSignal.RemoveListener(OnChangeStatusEvent);

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void Press()
    {
        // The order matters: this button listens to the same signal, so UnSelect clears it too,
        // and SetSelect(true) has to follow for its marker to stay lit.
        changeColorButtonSignal.Dispatch(ChangeColorType.UnSelect);
        SetSelect(true);
        changeColorSignal.Dispatch(targetChangeColor);
    }

    public void OnChangeStatusEvent(ChangeColorType type)
    {
        switch (type)
        {
            case ChangeColorType.Appear:
                if (parentTrans is not null)
                {
                    Tween.Scale(parentTrans, Vector3.One, BarTweenTime).SetEase(TweenType.EaseOutBack);
                }

                break;
            case ChangeColorType.Disappear:
                if (parentTrans is not null)
                {
                    Tween.Scale(parentTrans, Vector3.Zero, BarTweenTime).SetEase(TweenType.EaseInBack);
                }

                break;
            case ChangeColorType.UnSelect:
                SetSelect(false);
                break;
            // Moves only the marker: the White button lights up, a button of another type goes
            // dark, and no colour is sent.
            case ChangeColorType.BeDefault:
                SetSelect(targetColorType == ChangeColorType.White);
                break;
        }
    }

    private void SetSelect(bool selected)
    {
        isSelect = selected;
        selectEffectObj?.SetActive(selected);
    }
}
