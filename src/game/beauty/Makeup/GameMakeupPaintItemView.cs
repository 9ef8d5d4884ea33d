/*
 * A press is broadcast as a selection, and the handler of that same broadcast marks the chosen
 * item and unmarks the others of its category. The camera move and the hand-over to the drag tool
 * follow only when this item changes from unselected to selected.
 */
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>A painted makeup item (eye line to blush): a press selects it and hands it to the drag tool.</summary>
public class GameMakeupPaintItemView : GameMakeupItemView
{
    [Inject]
    public UICategoryItemButtonSelectSignal itemSelectSignal = null!;

    [Inject]
    public InitMakeupDragToolViewSignal initMakeupDragToolSignal = null!;

    public bool isSelect;

    protected override void OnRegister()
    {
        base.OnRegister();
        ShowMarker(false);
    }

    protected override void AddListeners() => itemSelectSignal.AddListener(ItemButtonSelectEvent);

    protected override void RemoveListeners() => itemSelectSignal.RemoveListener(ItemButtonSelectEvent);

    protected override void Pressed() => itemSelectSignal.Dispatch(makeupAssetData);

    public void ItemButtonSelectEvent(MirlAssetData asset)
    {
        if (!IsOwn(asset))
        {
            return;
        }

        var selected = asset.targetAssetId == makeupAssetData.targetAssetId;
        // Pressing the selected item again stops here, so the camera move and the drag tool are
        // not started a second time.
        if (selected == isSelect)
        {
            return;
        }

        isSelect = selected;
        ShowMarker(selected);
        if (selected)
        {
            MoveCameraAndFace();
            initMakeupDragToolSignal.Dispatch(makeupAssetData);
        }
    }
}
