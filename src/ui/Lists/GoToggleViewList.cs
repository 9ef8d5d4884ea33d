using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

/// <summary>
/// A view list whose items carry a <see cref="GoToggle"/>; the list keeps exactly one of them on and reports the
/// selection. Removing items keeps the selection on the same item (or clears it when that item went).
/// </summary>
public class GoToggleViewList<TItem, TData, TDataId> : SelectionViewList<TItem, TData, TDataId>
    where TItem : class
{
    public event Action<TItem?> ToggleSelectedEvent = static _ => { };

    protected override void OnItemAdded(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemAdded(itemView, itemGo);
        if (itemGo.GetComponent<GoToggle>() is { } toggle)
        {
            toggle.ToggleEvent += OnToggle;
        }
    }

    protected override void OnItemRemoved(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemRemoved(itemView, itemGo);
        if (itemGo.GetComponent<GoToggle>() is { } toggle)
        {
            toggle.ToggleEvent -= OnToggle;
        }
    }

    public void OnToggle(GoToggle toggle)
    {
        var index = IndexOfItem(toggle.SceneObject);
        if (index >= 0)
        {
            SelectItemByIndex(index, true);
        }
    }

    /// <summary>Switches the selected item off and the item at <paramref name="value"/> on; an index outside the
    /// items changes nothing.</summary>
    public override void SelectItemByIndex(int value, bool allowEventDispatch)
    {
        if (!IsItemIndex(value))
        {
            return;
        }

        if (IsItemIndex(_selectedIndex) && ToggleAt(_selectedIndex) is { } previous)
        {
            previous.IsOn = false;
        }

        _selectedIndex = value;
        if (ToggleAt(value) is { } toggle)
        {
            toggle.IsOn = true;
        }

        if (allowEventDispatch)
        {
            ToggleSelectedEvent(ItemList[_selectedIndex]);
        }
    }

    public void ResetSelected()
    {
        _selectedIndex = -1;
        foreach (var node in sceneObjectList)
        {
            if (node.GetComponent<GoToggle>() is { } toggle)
            {
                toggle.IsOn = false;
            }
        }
    }

    private GoToggle? ToggleAt(int index) => sceneObjectList[index].GetComponent<GoToggle>();
}

/// <summary>A go-toggle list of any component, any data, text ids.</summary>
public class GoToggleViewList : GoToggleViewList<Component, object, string>
{
}
