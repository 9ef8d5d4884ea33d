using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Lists;

/// <summary>
/// A view list with one selected item at a time. The selection index always names an item or is -1: removing an
/// item moves the index with the items after it, and removing the selected item clears it.
/// </summary>
public abstract class SelectionViewList<TItem, TData, TDataId> : GenericViewList<TItem, TData, TDataId>
    where TItem : class
{
    protected int _selectedIndex = -1;

    public int SelectedIndex => _selectedIndex;

    /// <summary>The selected item's view, or none when nothing is selected.</summary>
    public TItem? SelectedItem => _selectedIndex >= 0 && _selectedIndex < ItemList.Count ? ItemList[_selectedIndex] : null;

    /// <summary>Selects the item at <paramref name="value"/>; an index outside the items changes nothing.</summary>
    public abstract void SelectItemByIndex(int value, bool allowEventDispatch);

    /// <summary>Selects the item with the id; an id that no item has changes nothing.</summary>
    public void SelectItemById(TDataId id, bool allowEventDispatch)
    {
        var index = GetItemIndexById(id);
        if (index != -1)
        {
            SelectItemByIndex(index, allowEventDispatch);
        }
    }

    protected override void OnItemRemoved(TItem? itemView, SceneObject itemGo)
    {
        base.OnItemRemoved(itemView, itemGo);
        var removed = IndexOfItem(itemGo);
        if (removed < 0 || _selectedIndex < 0)
        {
            return;
        }

        _selectedIndex = removed == _selectedIndex ? -1 : removed < _selectedIndex ? _selectedIndex - 1 : _selectedIndex;
    }

    protected bool IsItemIndex(int value) => value >= 0 && value < ItemList.Count;
}
